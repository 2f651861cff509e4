/*
 * Builds gun turrets from legend lines. Check reports settings that contradict each other, Prepare
 * defines the bullet, explosion and wreck templates for one entry, and the Piece it returns builds
 * a turret entity on a tile at each AddTo call. The static settings hold keys, ranges and defaults
 * but no values, which are read from the entry when needed. Turrets of one entry share its three
 * templates, while health, aim and muzzles belong to each turret's own components. AddTo wires the
 * parts together first and checks them last.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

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
    public override Setting<float> Facing => FacingAt;

    private static readonly Setting<float> FacingAt = FacingSetting(180);

    private static readonly Setting<float> Score = Setting.NotNegative("score");
    private static readonly Setting<float> Damage = Setting.NotNegative("damage");
    private static readonly Setting<float> ArmPen = Setting.Number("armpen", 0);
    private static readonly Setting<float> BulletSpeed = Setting.BulletSpeed(6);
    private static readonly Setting<float> BulletLife = Setting.Positive("bulletlife");
    private static readonly Setting<float> Reload = Setting.Positive("reload");
    private static readonly Setting<float> Clip = Setting.Between("clip", 1, 50, 1);
    private static readonly Setting<float> Cooldown = Setting.NotNegative("cooldown", 0.2f);
    /// <summary>
    /// The first word is the default. AddTo compares against "spin" and "precise" by text, and
    /// spread is what remains when neither matches, so a renamed or added word needs a change there
    /// too.
    /// </summary>
    private static readonly Setting<string> Mode = Setting.Choice("mode", "precise", "spread", "spin");
    private static readonly Setting<bool> Aim = Setting.YesNo("aim", true);
    private static readonly Setting<float> Lead = Setting.Between("lead", -10, 10, 0);
    private static readonly Setting<float> SpreadMin = Setting.Between("spreadmin", 0, 180, 0);
    private static readonly Setting<float> SpreadMax = Setting.Between("spreadmax", 0, 180, 0);
    private static readonly Setting<float> Spin = Setting.Between("spin", 0, 1440, 90);
    private static readonly Setting<bool> Clockwise = Setting.YesNo("clockwise", true);
    private static readonly Setting<float> Range = Setting.Positive("range");
    private static readonly Setting<int> Muzzles = Setting.Count("muzzles", 1, 8, 1);
    private static readonly Setting<float> Fan = Setting.Between("fan", 0, 180, 0);
    private static readonly Setting<float> Ram = Setting.NotNegative("ram");
    private static readonly Setting<int> Decals = Setting.Count("decals", 0, ContentLoader.MaximumPoints, 1);
    private static readonly Setting<float> Size = Setting.Between("size", 0.3f, 3, 0.9f);

    /// <summary>
    /// The loot settings are spliced in because AddTo hands the same entry to LootDrops.Apply.
    /// </summary>
    public override IReadOnlyList<Setting> Settings { get; } =
    [
        Health,
        Armor,
        Score,
        Damage,
        ArmPen,
        BulletSpeed,
        BulletLife,
        Reload,
        Clip,
        Cooldown,
        Mode,
        Aim,
        Lead,
        SpreadMin,
        SpreadMax,
        Spin,
        Clockwise,
        Range,
        Muzzles,
        Fan,
        Ram,
        Decals,
        Size,
        FacingAt,
        .. LootDrops.Settings(),
    ];

    /// <summary>
    /// Draw orders climb from base to tower to flash to bullet, so the tower covers its base and
    /// the flash shows over the barrel.
    /// </summary>
    private const int BaseOrder = 11;
    private const int TowerOrder = 13;
    private const int FlashOrder = 14;
    private const int BulletOrder = 15;
    private static readonly Color4 BulletTint = Color4.FromHex("#FF8A70");

    /// <summary>
    /// Problems are added to the list rather than thrown, so one line can report both
    /// contradictions at once.
    /// </summary>
    public override void Check(LegendEntry entry, List<ContentProblem> problems)
    {
        // Equal bounds pass, which the two defaults of 0 rely on. Writing spreadmin=10 alone is
        // refused, as spreadmax then stays 0.
        if (SpreadMin.Of(entry) > SpreadMax.Of(entry))
        {
            var at = entry.PlaceOf(SpreadMin.Key);
            problems.Add(new(at.File, at.Line, at.Column, $"\"{entry.Name}\" has spreadmin {SpreadMin.Of(entry)} above spreadmax {SpreadMax.Of(entry)}"));
        }
        // Aim defaults to yes, so its value alone can't show a contradiction: mode=spin by itself
        // passes, and only a written aim=yes is reported.
        if (Mode.Of(entry) == "spin" && entry.Written(Aim.Key) && Aim.Of(entry))
        {
            var at = entry.PlaceOf(Aim.Key);
            problems.Add(new(at.File, at.Line, at.Column, $"\"{entry.Name}\" spins, so it cannot aim at the tank as well; leave aim= out or write aim=no"));
        }
    }

    /// <summary>
    /// Does the work that turrets of one entry have in common. The entry's name goes into each
    /// template name, which keeps two turret lines with different settings apart.
    /// </summary>
    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        var world = context.World;
        float size = Size.Of(entry);
        var bullet = world.Templates.Define($"Bullet {entry.Name}", root =>
        {
            root.Layer = Layers.EnemyShot;
            var hit = root.AddComponent<SphereCollider>();
            hit.Radius = 0.12f;
            hit.IsTrigger = true;
            root.AddComponent<Body>().Mass = 1f;
            // AddTo copies the same bulletlife setting to the turret's BulletLifeTime, so the
            // template and the turret agree; change both together.
            root.AddComponent<TurretBullet>().LifeTime = BulletLife.Of(entry);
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
            // The blast grows with the turret, and the fixed 0.4 keeps it from getting tiny: size
            // 0.9 gives 2.02 across, size 0.3 gives 0.94.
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
            // A little wider than the base it replaces: size 0.9 leaves a wreck 1.035 across.
            r.Size = new Vector2(size * 1.15f);
            r.Order = ObstacleKind.DecalOrder;
            r.Color = new Color4(1, 1, 1, 0.9f);
            root.AddComponent<DriftingThing>();
            // Takes the sprite's size, so it has to come after Size is set.
            DriftingThing.Sweepable(root, r.Size);
        });
        return new Piece(entry, bullet, explosion, wreck, context);
    }

    /// <summary>
    /// Keeps the entry and its shared templates, so that AddTo can be called for many tiles without
    /// defining them again.
    /// </summary>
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

        /// <summary>
        /// Facing turns the tower and not the root, so the base picture and the box collider stay
        /// square to the tile whatever the line's facing.
        /// </summary>
        public override void AddTo(Entity tile, Vector3 at, float facing)
        {
            var entry = _entry;
            float size = Size.Of(entry);
            var e = tile.CreateChild(entry.Name);
            e.Transform.LocalPosition = at;
            e.Layer = Layers.Enemy;

            var stat = e.AddComponent<GunTurret>();
            var intake = e.AddComponent<TurretDamage>();
            intake.SoundHit = UnitHitSound(e);
            // Solid, so the tank that drives into it rams it.
            e.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);

            var skin = e.CreateChild("Base");
            var baseSprite = skin.AddComponent<SpriteRenderer>();
            baseSprite.Sprite = Sprites.TurretBase;
            baseSprite.Size = new Vector2(size);
            baseSprite.Order = BaseOrder;
            baseSprite.CastShadow = true;

            // The picture, muzzles and flash are all children of this entity, so turning it swings
            // them together while the base stays put.
            var tower = e.CreateChild("Tower");
            tower.Transform.LocalRotation = MathX.Yaw(facing);
            var aim = tower.AddComponent<TowerAim>();
            // A child of its own, so the picture can be shifted forward while the tower still
            // turns about its middle.
            var towerSkin = tower.CreateChild("TowerSkin");
            var towerSprite = towerSkin.AddComponent<SpriteRenderer>();
            towerSprite.Sprite = Sprites.TurretTower;
            towerSprite.Size = new Vector2(size * 0.62f, size * 1.05f);
            towerSprite.Order = TowerOrder;
            towerSprite.CastShadow = true;
            // The sprite's barrel reaches forward of the tower's middle.
            towerSkin.Transform.LocalPosition = new Vector3(0, 0, size * 0.22f);

            int muzzles = Muzzles.Of(entry);
            // Puts the muzzles just inside the barrel's tip: the picture's centre is 0.22 of the
            // size forward and half its length is 0.525, so it ends at 0.745. Change these numbers
            // together.
            float fan = Fan.Of(entry), muzzleZ = size * 0.72f;
            for (int k = 0; k < muzzles; k++)
            {
                var m = tower.CreateChild($"Muzzle{k + 1}");
                m.Transform.LocalPosition = new Vector3(0, 0, muzzleZ);
                // Spreads the muzzles evenly over the fan, centred on the barrel: 3 muzzles with
                // fan=30 turn -15, 0 and 15 degrees. A single muzzle points straight ahead and
                // ignores fan; without that case the division would be zero by zero and give NaN.
                float turn = muzzles == 1 ? 0 : -fan / 2 + fan * k / (muzzles - 1);
                m.Transform.LocalRotation = MathX.Yaw(turn);
                stat.Muzzles.Add(m);
            }
            // One flash serves all the muzzles, since they share a position and differ only in
            // their turn. It sits 0.08 ahead of them.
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

            float health = Health.Of(entry);
            // Maximum and current health start from the same setting, so a turret begins
            // undamaged.
            stat.MaxHealth = health;
            stat.CurrentHealth = health;
            stat.GunDmg = Damage.Of(entry);
            stat.ArmPen = ArmPen.Of(entry);
            stat.BulletSpeed = BulletSpeed.Of(entry);
            stat.BulletLifeTime = BulletLife.Of(entry);
            stat.BulletPrefab = _bullet;
            stat.FireTick = Reload.Of(entry);
            stat.QuantityBullets = Clip.Of(entry);
            stat.TimeBulletTurn = Cooldown.Of(entry);
            // The mode word becomes three flags. Precise sets PreciseShot and leaves AimPlayer to
            // aim=. Spread leaves AimPlayer to aim= as well, with PreciseShot off. Spin sets
            // Rotating and forces AimPlayer off, which matters because aim is yes by default.
            var mode = Mode.Of(entry);
            stat.Rotating = mode == "spin";
            stat.AimPlayer = mode != "spin" && Aim.Of(entry);
            stat.PreciseShot = mode == "precise";
            stat.LeadZ = Lead.Of(entry);
            stat.DeviationMin = SpreadMin.Of(entry);
            stat.DeviationMax = SpreadMax.Of(entry);
            stat.RotationSpeed = Spin.Of(entry);
            stat.RotationClockWise = Clockwise.Of(entry);
            stat.MaxDist = Range.Of(entry);
            stat.CollisionCoef = Ram.Of(entry);
            stat.Tower = tower;
            stat.TowerAim = aim;
            stat.SoundShot = sound;
            stat.Flash = flash;
            stat.ExplosionTemplate = _explosion;
            LootDrops.Apply(stat, entry, _context);
            // A turret that does not aim keeps to its facing until it fires.
            aim.Enabled = stat.AimPlayer;

            // The damage component is tied to this turret's stat and both its pictures, which were
            // created above.
            intake.Unit = stat;
            intake.Skin = skin;
            intake.TowerSkin = towerSkin;
            intake.Armor = Armor.Of(entry);
            intake.DeathScore = Score.Of(entry);
            int decals = Decals.Of(entry);
            // The wreck template is added once whatever the count, and the points below set the
            // places. With decals=0 there is no wreck, with 1 there is a wreck and no points, and
            // with 3 there is one wreck template and three points.
            if (decals > 0) intake.Decal.Add(_wreck);
            if (decals > 1)
                for (int k = 0; k < decals; k++)
                {
                    var p = e.CreateChild($"DecalPoint{k + 1}");
                    // Spread places point k of the count over a square as wide as the turret, so a
                    // bigger turret scatters its wrecks wider.
                    p.Transform.LocalPosition = ObstacleKind.Spread(k, decals, new Vector2(size));
                    intake.DestroyDecalPoint.Add(p);
                }

            // Comes last, once the tower, muzzles, sound, flash and templates are assigned; any
            // earlier, it would look at a turret still being put together.
            RefuseMissingParts(stat, entry);
        }
    }
}
