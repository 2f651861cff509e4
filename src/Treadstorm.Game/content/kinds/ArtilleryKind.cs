/*
 * Turns a legend entry into artillery turrets in two stages. Prepare defines the entry's templates
 * (shell, visible blast, blast damage, warning mark, wreck) and hands them to a Piece, whose AddTo
 * then builds one turret's entity tree on a tile per call. The templates form a chain: the mark
 * refers to the shell and both blasts, and each turret's detection component refers to the mark.
 * The code here sizes, layers and wires the parts, while aiming, firing and landing are left to
 * the attached components. Strike numbers such as damage, delay and reload are put on the turret's
 * Artillery component, not in the templates.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Events;
using Treadstorm.Game.Road;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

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

    private static readonly Setting<float> Score = Setting.NotNegative("score");
    private static readonly Setting<float> Damage = Setting.NotNegative("damage");
    private static readonly Setting<float> ArmPen = Setting.Number("armpen", 0);
    private static readonly Setting<float> Reload = Setting.Positive("reload");
    private static readonly Setting<float> Delay = Setting.Between("delay", 0.2f, 10);
    private static readonly Setting<float> Blast = Setting.Between("blast", 0.1f, 10);
    /// <summary>
    /// May be negative: lead=-2 puts the mark two units behind the tank instead of ahead.
    /// </summary>
    private static readonly Setting<float> Lead = Setting.Between("lead", -10, 10);
    private static readonly Setting<float> Range = Setting.Positive("range");
    private static readonly Setting<float> MinRange = Setting.NotNegative("minrange");
    private static readonly Setting<float> BlastSize = Setting.Between("blastsize", 0.3f, 5);
    private static readonly Setting<float> Ram = Setting.NotNegative("ram");
    private static readonly Setting<int> Decals = Setting.Count("decals", 0, ContentLoader.MaximumPoints, 1);
    private static readonly Setting<float> Size = Setting.Between("size", 0.5f, 3, 1f);

    /// <summary>
    /// Holds each setting this class reads with Of, so a new one needs both a field above and a
    /// place here. The loot settings are appended because AddTo passes the same entry to
    /// LootDrops.Apply.
    /// </summary>
    public override IReadOnlyList<Setting> Settings { get; } =
    [
        Health,
        Armor,
        Score,
        Damage,
        ArmPen,
        Reload,
        // A shell needs time in the air: 0 would land it before it left.
        Delay,
        Blast,
        Lead,
        Range,
        MinRange,
        BlastSize,
        Ram,
        Decals,
        Size,
        .. LootDrops.Settings(),
    ];

    /// <summary>
    /// These orders form one stack with the values below, low to high: mark 6, its countdown 7,
    /// base 11, tower 13, shell shadow 16, blast 29, shell 30. The countdown is computed as
    /// MarkOrder + 1, so changing one value means checking its neighbours.
    /// </summary>
    private const int BaseOrder = 11;
    private const int TowerOrder = 13;
    internal const int MarkOrder = 6;
    private const int ShadowOrder = 16;
    private const int ShellOrder = 30;
    private const int BlastOrder = 29;
    private static readonly Color4 MarkColour = Color4.FromHex("#FF7A1A");

    public override void Check(LegendEntry entry, List<ContentProblem> problems)
    {
        // The turret fires in the band between the two radii, so equal values are refused as well:
        // range 8 with minrange 3 leaves a band 5 wide, while 8 with 8 leaves none. The problem is
        // added to the list at the place of minrange, and nothing is thrown.
        if (MinRange.Of(entry) >= Range.Of(entry))
        {
            var at = entry.PlaceOf(MinRange.Key);
            problems.Add(new(at.File, at.Line, at.Column, $"\"{entry.Name}\" has minrange {MinRange.Of(entry)} not below range {Range.Of(entry)}: it would never fire"));
        }
    }

    /// <summary>
    /// The order matters: the mark's template stores references to the shell and the two blasts, so
    /// those three must be defined before it.
    /// </summary>
    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        var world = context.World;
        // One diameter feeds the mark, the visible blast and the damage sphere, which keeps the
        // warned area equal to the area that hurts.
        float across = BlastSize.Of(entry);
        var shell = DefineShell(world, entry);
        var seen = DefineBlast(world, entry, across);
        var felt = DefineBlastDamage(world, entry, across);
        var mark = DefineMark(world, entry, across, shell, seen, felt);
        return new Piece(entry, mark, EnemyTankKind.Explosion(world, entry.Name, Size.Of(entry)), TurretWreck(world, entry), context);
    }

    // The shell in the air, with its shadow on the road under it.
    private static Entity DefineShell(World world, LegendEntry entry) => world.Templates.Define($"Shell {entry.Name}", root =>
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
        // The component gets the Look child alone, so it can move the shell's picture without
        // dragging along the shadow, which hangs directly from the root.
        move.Look = look.Transform;
    });

    // What the player sees of a blast.
    private static Entity DefineBlast(World world, LegendEntry entry, float across) => world.Templates.Define($"Blast {entry.Name}", root =>
    {
        root.AddComponent<ArtilleryBlast>();
        var r = root.CreateChild("Look").AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Explosion;
        // Drawn 15% wider than the area that hurts: blastsize 2 gives a picture 2.3 across over a
        // damage sphere 2 across.
        r.Size = new Vector2(across * 1.15f);
        r.Order = BlastOrder;
        r.Color = Color4.FromHex("#FFB347");
        root.AddComponent<SoundOnAppear>().Sound = SoundTemplates.OneShot(world, Sounds.ArtilleryBlast, 0.6f);
    });

    // What the tank feels of a blast.
    private static Entity DefineBlastDamage(World world, LegendEntry entry, float across) => world.Templates.Define($"BlastDamage {entry.Name}", root =>
    {
        root.Layer = Layers.EnemyShot;
        var hit = root.AddComponent<SphereCollider>();
        // The setting is a diameter and the collider wants a radius, so blastsize 2 becomes 1. As
        // a trigger it reports overlaps without shoving the tank.
        hit.Radius = across / 2;
        hit.IsTrigger = true;
        root.AddComponent<ArtilleryBlastDamage>();
    });

    private static Entity DefineMark(World world, LegendEntry entry, float across, Entity shell, Entity seen, Entity felt) =>
        world.Templates.Define($"Mark {entry.Name}", root =>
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
            // The countdown is a child of its own, starting as wide as the mark, so ArtilleryMark
            // can change its transform without altering the mark's picture.
            m.Countdown = closing.Transform;
        });

    private static Entity TurretWreck(World world, LegendEntry entry) => world.Templates.Define($"Wreck {entry.Name}", root =>
    {
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.TurretWreck;
        r.Size = new Vector2(Size.Of(entry) * 1.15f);
        r.Order = ObstacleKind.DecalOrder;
        r.Color = new Color4(1, 1, 1, 0.9f);
        root.AddComponent<DriftingThing>();
        // Reads r.Size, so it has to come after the size is set above.
        DriftingThing.Sweepable(root, r.Size);
    });

    /// <summary>
    /// Keeps the templates prepared for one entry. Turrets built from that entry share them, so
    /// values that differ per turret belong on the entities made in AddTo.
    /// </summary>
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
            float size = Size.Of(entry);
            var e = tile.CreateChild(entry.Name);
            e.Transform.LocalPosition = at;
            e.Layer = Layers.Enemy;

            var stat = e.AddComponent<Artillery>();
            // Scaled by the turrets' difficulty: damage, health and the reload between shells.
            var intake = e.AddComponent<TurretDamage>();
            intake.SoundHit = UnitHitSound(e);
            e.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);

            var skin = e.CreateChild("Base");
            var baseSprite = skin.AddComponent<SpriteRenderer>();
            baseSprite.Sprite = Sprites.ArtilleryBase;
            baseSprite.Size = new Vector2(size);
            baseSprite.Order = BaseOrder;
            baseSprite.CastShadow = true;

            var tower = e.CreateChild("Tower");
            // The half turn makes the tower's local forward point along the turret's negative Z.
            // With size 1 the muzzle, 0.55 forward on the tower, starts at Z -0.55 from the
            // turret's centre. Picture and muzzle are children of the tower, so they turn with it.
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

            // The range trigger sits on its own child, apart from the turret's solid box, so its
            // overlaps belong to ArtilleryDetection rather than to the body.
            var detectEntity = e.CreateChild("Detect");
            detectEntity.Layer = Layers.Enemy;
            var detectVolume = detectEntity.AddComponent<SphereCollider>();
            detectVolume.Radius = Range.Of(entry);
            detectVolume.IsTrigger = true;
            var detect = detectEntity.AddComponent<ArtilleryDetection>();
            var point = e.CreateChild("AimPoint");
            point.SetActive(false);
            detect.ArtTurret = stat;
            detect.ArtTurretPoint = point;
            detect.WarningDecal = _mark;
            detect.AimingOffset = Lead.Of(entry);

            // With minrange=0 no inner trigger is built and detect.MinRange stays unset. Otherwise
            // the link runs both ways: the inner volume knows the detection, and the detection
            // knows the inner entity.
            if (MinRange.Of(entry) > 0)
            {
                var near = e.CreateChild("MinRange");
                near.Layer = Layers.Enemy;
                var nearVolume = near.AddComponent<SphereCollider>();
                nearVolume.Radius = MinRange.Of(entry);
                nearVolume.IsTrigger = true;
                near.AddComponent<ArtilleryInnerRange>().Detect = detect;
                detect.MinRange = near;
            }

            var sound = e.CreateChild("Launch").AddComponent<AudioSource>();
            sound.Clip = Sounds.ArtilleryLaunch;
            sound.Volume = 0.5f;

            float health = Health.Of(entry);
            // Maximum and current health are set together so that the turret starts at full
            // health.
            stat.MaxHealth = health;
            stat.CurrentHealth = health;
            stat.GunDmg = Damage.Of(entry);
            stat.ArmPen = ArmPen.Of(entry);
            stat.FireTick = Reload.Of(entry);
            stat.QuantityBullets = 1;
            stat.DamageDelay = Delay.Of(entry);
            stat.BlastLifeTime = Blast.Of(entry);
            stat.CollisionCoef = Ram.Of(entry);
            stat.EmitterPoint = muzzle.Transform;
            // Closes the loop opened by detect.ArtTurret above: the detection and the turret each
            // hold the other, so replacing either means updating both.
            stat.Detect = detect;
            stat.Tower = tower;
            stat.TowerAim = aim;
            stat.SoundShot = sound;
            stat.ExplosionTemplate = _explosion;
            LootDrops.Apply(stat, entry, _context);

            intake.Unit = stat;
            intake.Skin = skin;
            intake.TowerSkin = towerSkin;
            intake.Armor = Armor.Of(entry);
            intake.DeathScore = Score.Of(entry);
            // At decals=0 the wreck is left out of the list, although Prepare has defined its
            // template all the same.
            if (Decals.Of(entry) > 0) intake.Decal.Add(_wreck);

            // Must stay last: MissingParts looks at what stat holds at this moment, so a part
            // assigned after this line would count as missing.
            EnemyTankKind.Refuse(entry, stat.MissingParts());
        }
    }
}
