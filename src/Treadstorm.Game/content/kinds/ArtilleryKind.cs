using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Events;
using Treadstorm.Game.Road;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// An artillery turret: while the tank is within range= (and farther than minrange=) it lobs a shell
/// every reload= seconds at a warning mark laid lead= units ahead of the tank; the shell lands
/// delay= seconds later and the mark blasts (blastsize= across, costing damage=), shows the blast
/// for blast= seconds and blasts again every delay= seconds until it goes, half a second before its
/// first blast's end. Mark, shell and blast drift with the ground, so a tank that keeps moving
/// leaves the strike behind.
/// </summary>
public sealed class ArtilleryKind : ContentKind
{
    public override string Name => "artillery";

    public override IReadOnlyList<Setting> Settings { get; } =
    [
        Setting.Positive("health"),
        Setting.Number("armor"),
        Setting.NotNegative("score"),
        Setting.NotNegative("damage"),
        Setting.Number("armpen", 0),
        Setting.Positive("reload"),
        // A shell needs time in the air: 0 would land it before it left.
        Setting.Between("delay", 0.2f, 10),
        Setting.Between("blast", 0.1f, 10),
        Setting.Between("lead", -10, 10),
        Setting.Positive("range"),
        Setting.NotNegative("minrange"),
        Setting.Between("blastsize", 0.3f, 5),
        Setting.NotNegative("ram"),
        Setting.Count("decals", 0, ContentLoader.MaximumPoints, 1),
        Setting.Between("size", 0.5f, 3, 1f),
        .. LootDrops.Settings(),
    ];

    private const int BaseOrder = 11;
    private const int TowerOrder = 13;
    internal const int MarkOrder = 6;
    private const int ShadowOrder = 16;
    private const int ShellOrder = 30;
    private const int BlastOrder = 29;
    private static readonly Color4 MarkColour = Color4.FromHex("#FF7A1A");

    public override void Check(LegendEntry entry, List<ContentProblem> problems)
    {
        if (entry.Number("minrange") >= entry.Number("range"))
        {
            var at = entry.PlaceOf("minrange");
            problems.Add(new(at.File, at.Line, at.Column, $"\"{entry.Name}\" has minrange {entry.Number("minrange")} not below range {entry.Number("range")}: it would never fire"));
        }
    }

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        var world = context.World;
        float across = entry.Number("blastsize");
        var shell = world.Templates.Define($"Shell {entry.Name}", root =>
        {
            DriftingThing.Sweepable(root, new Vector2(0.3f));
            var move = root.AddComponent<ArtilleryShell>();
            var shadow = root.CreateChild("Shadow").AddComponent<SpriteRenderer>();
            shadow.Sprite = Sprites.ShellShadow;
            shadow.Size = new Vector2(0.34f);
            shadow.Order = ShadowOrder;
            shadow.Color = new Color4(1, 1, 1, 0.45f);
            var look = root.CreateChild("Look");
            var r = look.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.ArtilleryShell;
            r.Size = new Vector2(0.34f);
            r.Order = ShellOrder;
            move.Look = look.Transform;
        });
        var seen = world.Templates.Define($"Blast {entry.Name}", root =>
        {
            root.AddComponent<ArtilleryBlast>();
            var r = root.CreateChild("Look").AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.Explosion;
            r.Size = new Vector2(across * 1.15f);
            r.Order = BlastOrder;
            r.Color = Color4.FromHex("#FFB347");
            root.AddComponent<SoundOnAppear>().Sound = SoundTemplates.OneShot(world, Sounds.ArtilleryBlast, 0.6f);
        });
        var felt = world.Templates.Define($"BlastDamage {entry.Name}", root =>
        {
            root.Layer = Layers.EnemyShot;
            var hit = root.AddComponent<SphereCollider>();
            hit.Radius = across / 2;
            hit.IsTrigger = true;
            root.AddComponent<ArtilleryBlastDamage>();
        });
        var mark = world.Templates.Define($"Mark {entry.Name}", root =>
        {
            DriftingThing.Sweepable(root, new Vector2(across));
            var m = root.AddComponent<ArtilleryMark>();
            m.Bullet = shell;
            m.VisualDamageSphere = seen;
            m.DamageSphere = felt;
            // Hot orange, apart from the amber of the sights: this is where a shell comes down.
            var r = root.CreateChild("Look").AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.ArtilleryMark;
            r.Size = new Vector2(across);
            r.Order = MarkOrder;
            r.Color = MarkColour;
            root.AddComponent<WarningBlink>().Period = 0.3f;
            var closing = root.CreateChild("Countdown");
            var cr = closing.AddComponent<SpriteRenderer>();
            cr.Sprite = Sprites.ArtilleryCountdown;
            cr.Size = new Vector2(across);
            cr.Order = MarkOrder + 1;
            cr.Color = MarkColour;
            m.Countdown = closing.Transform;
        });
        return new Piece(entry, mark, EnemyTankKind.Explosion(world, entry.Name, entry.Number("size")), TurretWreck(world, entry), context);
    }

    private static Entity TurretWreck(World world, LegendEntry entry) => world.Templates.Define($"Wreck {entry.Name}", root =>
    {
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.TurretWreck;
        r.Size = new Vector2(entry.Number("size") * 1.15f);
        r.Order = ObstacleKind.DecalOrder;
        r.Color = new Color4(1, 1, 1, 0.9f);
        root.AddComponent<DriftingThing>();
        DriftingThing.Sweepable(root, r.Size);
    });

    private sealed class Piece : KindPiece
    {
        private readonly LegendEntry _entry;
        private readonly Entity _mark, _explosion, _wreck;
        private readonly KindContext _context;

        public Piece(LegendEntry entry, Entity mark, Entity explosion, Entity wreck, KindContext context)
        {
            _entry = entry;
            _mark = mark;
            _explosion = explosion;
            _wreck = wreck;
            _context = context;
        }

        public override void AddTo(Entity tile, Vector3 at, float facing)
        {
            var entry = _entry;
            float size = entry.Number("size");
            var e = tile.CreateChild(entry.Name);
            e.Transform.LocalPosition = at;
            e.Layer = Layers.Enemy;

            var stat = e.AddComponent<Artillery>();
            // Scaled by the turrets' difficulty: damage, health and the reload between shells.
            var intake = e.AddComponent<TurretDamage>();
            e.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);

            var skin = e.CreateChild("Base");
            var baseSprite = skin.AddComponent<SpriteRenderer>();
            baseSprite.Sprite = Sprites.ArtilleryBase;
            baseSprite.Size = new Vector2(size);
            baseSprite.Order = BaseOrder;
            baseSprite.CastShadow = true;

            var tower = e.CreateChild("Tower");
            tower.Transform.LocalRotation = MathX.Yaw(180);
            var aim = tower.AddComponent<TowerAim>();
            var towerSkin = tower.CreateChild("TowerSkin");
            var towerSprite = towerSkin.AddComponent<SpriteRenderer>();
            towerSprite.Sprite = Sprites.ArtilleryTower;
            towerSprite.Size = new Vector2(size * 0.7f, size * 0.95f);
            towerSprite.Order = TowerOrder;
            towerSprite.CastShadow = true;
            towerSkin.Transform.LocalPosition = new Vector3(0, 0, size * 0.12f);
            var muzzle = tower.CreateChild("Muzzle");
            muzzle.Transform.LocalPosition = new Vector3(0, 0, size * 0.55f);

            var detectEntity = e.CreateChild("Detect");
            detectEntity.Layer = Layers.Enemy;
            var detectVolume = detectEntity.AddComponent<SphereCollider>();
            detectVolume.Radius = entry.Number("range");
            detectVolume.IsTrigger = true;
            var detect = detectEntity.AddComponent<ArtilleryDetection>();
            var point = e.CreateChild("AimPoint");
            point.SetActive(false);
            detect.ArtTurret = stat;
            detect.ArtTurretPoint = point;
            detect.WarningDecal = _mark;
            detect.AimingOffset = entry.Number("lead");

            if (entry.Number("minrange") > 0)
            {
                var near = e.CreateChild("MinRange");
                near.Layer = Layers.Enemy;
                var nearVolume = near.AddComponent<SphereCollider>();
                nearVolume.Radius = entry.Number("minrange");
                nearVolume.IsTrigger = true;
                near.AddComponent<ArtilleryInnerRange>().Detect = detect;
                detect.MinRange = near;
            }

            var sound = e.CreateChild("Launch").AddComponent<AudioSource>();
            sound.Clip = Sounds.ArtilleryLaunch;
            sound.Volume = 0.5f;

            float health = entry.Number("health");
            stat.MaxHealth = health;
            stat.CurrentHealth = health;
            stat.CurrentDmg = entry.Number("damage");
            stat.CurrentArmPen = entry.Number("armpen");
            stat.ReloadTime = entry.Number("reload");
            stat.RoundCapacity = 1;
            stat.DamageDelay = entry.Number("delay");
            stat.LifeTimeDamageShpere = entry.Number("blast");
            stat.CollisionCoef = entry.Number("ram");
            stat.EmitterPoint = muzzle.Transform;
            stat.Detect = detect;
            stat.Tower = tower;
            stat.TowerAim = aim;
            stat.SoundShot = sound;
            stat.ExplosionPref = _explosion;
            LootDrops.Apply(stat, entry, _context);

            intake.Unit = stat;
            intake.Skin = skin;
            intake.TowerSkin = towerSkin;
            intake.Armor = entry.Number("armor");
            intake.DeathScore = entry.Number("score");
            if (entry.Count("decals") > 0) intake.Decal.Add(_wreck);

            EnemyTankKind.Refuse(entry, stat.MissingParts());
        }
    }
}
