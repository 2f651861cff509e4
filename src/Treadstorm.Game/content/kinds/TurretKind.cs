using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// A gun turret on a tile: a base with a tower that fires volleys of bullets at the tank in one of
/// three modes: precise (straight at the tank, or along its facing with aim=no), spread (a random
/// angle off the line, optionally leading the tank) or spin (the tower turns round and fires as it
/// goes). Clips of several volleys come with clip= and cooldown=; reload= is the pause between.
/// </summary>
public sealed class TurretKind : ContentKind
{
    public override string Name => "turret";
    public override bool Aims => true;

    public override IReadOnlyList<Setting> Settings { get; } =
    [
        Setting.Positive("health"),
        Setting.Number("armor"),
        Setting.NotNegative("score"),
        Setting.NotNegative("damage"),
        Setting.Number("armpen", 0),
        Setting.BulletSpeed(6),
        Setting.Positive("bulletlife"),
        Setting.Positive("reload"),
        Setting.Between("clip", 1, 50, 1),
        Setting.NotNegative("cooldown", 0.2f),
        Setting.Choice("mode", "precise", "spread", "spin"),
        Setting.YesNo("aim", true),
        Setting.Between("lead", -10, 10, 0),
        Setting.Between("spreadmin", 0, 180, 0),
        Setting.Between("spreadmax", 0, 180, 0),
        Setting.Between("spin", 0, 1440, 90),
        Setting.YesNo("clockwise", true),
        Setting.Positive("range"),
        Setting.Count("muzzles", 1, 8, 1),
        Setting.Between("fan", 0, 180, 0),
        Setting.NotNegative("ram"),
        Setting.Count("decals", 0, ContentLoader.MaximumPoints, 1),
        Setting.Between("size", 0.3f, 3, 0.9f),
        FacingSetting(),
        .. LootDrops.Settings(),
    ];

    private const int BaseOrder = 11;
    private const int TowerOrder = 13;
    private const int FlashOrder = 14;
    private const int BulletOrder = 15;
    private static readonly Color4 BulletTint = Color4.FromHex("#FF8A70");

    public override void Check(LegendEntry entry, List<ContentProblem> problems)
    {
        if (entry.Number("spreadmin") > entry.Number("spreadmax"))
        {
            var at = entry.PlaceOf("spreadmin");
            problems.Add(new(at.File, at.Line, at.Column, $"\"{entry.Name}\" has spreadmin {entry.Number("spreadmin")} above spreadmax {entry.Number("spreadmax")}"));
        }
        if (entry.Text("mode") == "spin" && entry.Written("aim") && entry.YesNo("aim"))
        {
            var at = entry.PlaceOf("aim");
            problems.Add(new(at.File, at.Line, at.Column, $"\"{entry.Name}\" spins, so it cannot aim at the tank as well; leave aim= out or write aim=no"));
        }
    }

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        var world = context.World;
        float size = entry.Number("size");
        var bullet = world.Templates.Define($"Bullet {entry.Name}", root =>
        {
            root.Layer = Layers.EnemyShot;
            var hit = root.AddComponent<SphereCollider>();
            hit.Radius = 0.12f;
            hit.IsTrigger = true;
            root.AddComponent<Body>().Mass = 1f;
            root.AddComponent<TurretBullet>().LifeTime = entry.Number("bulletlife");
            var look = root.CreateChild("Look").AddComponent<SpriteRenderer>();
            look.Sprite = Sprites.EnemyBullet;
            look.Size = new Vector2(0.22f, 0.46f);
            look.Color = BulletTint;
            look.Order = BulletOrder;
        });
        var explosion = world.Templates.Define($"Explosion {entry.Name}", root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.Explosion;
            r.Size = new Vector2(size * 1.8f + 0.4f);
            r.Order = ObstacleKind.ExplosionOrder;
            r.Color = Color4.FromHex("#FFB347");
            root.AddComponent<ExplosionPuff>().Lifetime = 0.7f;
            root.AddComponent<SoundOnAppear>().Sound = SoundTemplates.OneShot(world, Sounds.Explosion, 0.7f);
        });
        var wreck = world.Templates.Define($"Wreck {entry.Name}", root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.TurretWreck;
            r.Size = new Vector2(size * 1.15f);
            r.Order = ObstacleKind.DecalOrder;
            r.Color = new Color4(1, 1, 1, 0.9f);
            root.AddComponent<DriftingThing>();
            DriftingThing.Sweepable(root, r.Size);
        });
        return new Piece(entry, bullet, explosion, wreck, context);
    }

    private sealed class Piece : KindPiece
    {
        private readonly LegendEntry _entry;
        private readonly Entity _bullet, _explosion, _wreck;
        private readonly KindContext _context;

        public Piece(LegendEntry entry, Entity bullet, Entity explosion, Entity wreck, KindContext context)
        {
            _context = context;
            _entry = entry;
            _bullet = bullet;
            _explosion = explosion;
            _wreck = wreck;
        }

        public override void AddTo(Entity tile, Vector3 at, float facing)
        {
            var entry = _entry;
            float size = entry.Number("size");
            var e = tile.CreateChild(entry.Name);
            e.Transform.LocalPosition = at;
            e.Layer = Layers.Enemy;

            var stat = e.AddComponent<GunTurret>();
            var intake = e.AddComponent<TurretDamage>();
            // Solid, so the tank that drives into it rams it.
            e.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);

            var skin = e.CreateChild("Base");
            var baseSprite = skin.AddComponent<SpriteRenderer>();
            baseSprite.Sprite = Sprites.TurretBase;
            baseSprite.Size = new Vector2(size);
            baseSprite.Order = BaseOrder;
            baseSprite.CastShadow = true;

            var tower = e.CreateChild("Tower");
            tower.Transform.LocalRotation = MathX.Yaw(facing);
            var aim = tower.AddComponent<TowerAim>();
            var towerSkin = tower.CreateChild("TowerSkin");
            var towerSprite = towerSkin.AddComponent<SpriteRenderer>();
            towerSprite.Sprite = Sprites.TurretTower;
            towerSprite.Size = new Vector2(size * 0.62f, size * 1.05f);
            towerSprite.Order = TowerOrder;
            towerSprite.CastShadow = true;
            // The sprite's barrel reaches forward of the tower's middle.
            towerSkin.Transform.LocalPosition = new Vector3(0, 0, size * 0.22f);

            int muzzles = entry.Count("muzzles");
            float fan = entry.Number("fan"), muzzleZ = size * 0.72f;
            for (int k = 0; k < muzzles; k++)
            {
                var m = tower.CreateChild($"Muzzle{k + 1}");
                m.Transform.LocalPosition = new Vector3(0, 0, muzzleZ);
                float turn = muzzles == 1 ? 0 : -fan / 2 + fan * k / (muzzles - 1);
                m.Transform.LocalRotation = MathX.Yaw(turn);
                stat.EmitterPointsList.Add(m);
            }
            var flashEntity = tower.CreateChild("Flash");
            flashEntity.Transform.LocalPosition = new Vector3(0, 0, muzzleZ + 0.08f);
            var flashSprite = flashEntity.AddComponent<SpriteRenderer>();
            flashSprite.Sprite = Sprites.MuzzleFlash;
            flashSprite.Size = new Vector2(0.42f, 0.42f);
            flashSprite.Order = FlashOrder;
            var flash = tower.AddComponent<MuzzleFlash>();
            flash.Sprite = flashSprite;

            var sound = e.CreateChild("Shot").AddComponent<AudioSource>();
            sound.Clip = Sounds.EnemyShot;
            sound.Volume = 0.45f;

            float health = entry.Number("health");
            stat.MaxHealth = health;
            stat.CurrentHealth = health;
            stat.CurrentDmg = entry.Number("damage");
            stat.CurrentArmPen = entry.Number("armpen");
            stat.BulletSpeed = entry.Number("bulletspeed");
            stat.BulletLifeTime = entry.Number("bulletlife");
            stat.BulletPrefab = _bullet;
            stat.ReloadTime = entry.Number("reload");
            stat.RoundCapacity = entry.Number("clip");
            stat.RoundCoolDown = entry.Number("cooldown");
            var mode = entry.Text("mode");
            stat.Rotating = mode == "spin";
            stat.AimPlayer = mode != "spin" && entry.YesNo("aim");
            stat.PreciseShot = mode == "precise";
            stat.LeadZ = entry.Number("lead");
            stat.DeviationMin = entry.Number("spreadmin");
            stat.DeviationMax = entry.Number("spreadmax");
            stat.RotationSpeed = entry.Number("spin");
            stat.RotationClockWise = entry.YesNo("clockwise");
            stat.MaxDist = entry.Number("range");
            stat.CollisionCoef = entry.Number("ram");
            stat.Tower = tower;
            stat.TowerAim = aim;
            stat.SoundShot = sound;
            stat.Flash = flash;
            stat.ExplosionPref = _explosion;
            LootDrops.Apply(stat, entry, _context);
            // A turret that does not aim keeps to its facing until it fires.
            aim.Enabled = stat.AimPlayer;

            intake.Unit = stat;
            intake.Skin = skin;
            intake.TowerSkin = towerSkin;
            intake.Armor = entry.Number("armor");
            intake.DeathScore = entry.Number("score");
            int decals = entry.Count("decals");
            if (decals > 0) intake.Decal.Add(_wreck);
            if (decals > 1)
                for (int k = 0; k < decals; k++)
                {
                    var p = e.CreateChild($"DecalPoint{k + 1}");
                    p.Transform.LocalPosition = ObstacleKind.Spread(k, decals, new Vector2(size));
                    intake.DestroyDecalPoint.Add(p);
                }

            RefuseMissingParts(stat, entry);
        }
    }
}
