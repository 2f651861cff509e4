/*
 * Turns a legend line into a driving tank that shoots. Prepare defines the bullet, explosion and
 * wreck templates for the line, and the Piece it returns adds one tank to a tile per AddTo call,
 * pointing it at those shared templates. A tank is a root entity with the unit's stat and damage
 * intake, a hull child made by AddDrive, and a tower child with muzzle and flash. LaserTankKind
 * also uses Explosion, Wreck, AddDrive, Refuse and the hull and tower constants, so a change to
 * those alters both kinds of tank.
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
/// An enemy tank: it drives move= seconds along its facing at speed= units a second, stops for
/// stop= seconds while its hull turns round (turn= of the half-turn a second), then drives back; it
/// turns back too at the borders of the road and at anything in its way. Its tower fires like a gun
/// turret's (mode=precise straight at the tank, mode=spread a random spreadmin..spreadmax degrees off
/// the line or lead units ahead of it) while the tank is within range; its bullets keep their own
/// flight instead of drifting with the ground. stopped=yes starts it standing.
/// </summary>
public sealed class EnemyTankKind : ContentKind
{
    public override string Name => "enemytank";
    /// <summary>
    /// ContentKinds.Discover throws when the setting returned here is not among Settings, so both
    /// have to use FacingAt.
    /// </summary>
    public override Setting<float> Facing => FacingAt;

    private static readonly Setting<float> Score = Setting.NotNegative("score");
    private static readonly Setting<float> Damage = Setting.NotNegative("damage");
    private static readonly Setting<float> ArmPen = Setting.Number("armpen", 0);
    private static readonly Setting<float> BulletSpeed = Setting.BulletSpeed();
    private static readonly Setting<float> BulletLife = Setting.Positive("bulletlife");
    private static readonly Setting<float> Reload = Setting.Positive("reload");
    private static readonly Setting<float> Clip = Setting.Between("clip", 1, 50, 1);
    private static readonly Setting<float> Cooldown = Setting.NotNegative("cooldown", 0.2f);
    private static readonly Setting<string> Mode = Setting.Choice("mode", "precise", "spread");
    private static readonly Setting<float> Lead = Setting.Between("lead", -10, 10, 0);
    private static readonly Setting<float> SpreadMin = Setting.Between("spreadmin", 0, 180, 0);
    private static readonly Setting<float> SpreadMax = Setting.Between("spreadmax", 0, 180, 0);
    private static readonly Setting<float> Range = Setting.Positive("range");
    private static readonly Setting<float> Move = Setting.Positive("move");
    private static readonly Setting<float> Stop = Setting.Positive("stop");
    private static readonly Setting<float> Speed = Setting.Between("speed", 0, 10);
    private static readonly Setting<float> Turn = Setting.Between("turn", 0.1f, 10);
    private static readonly Setting<bool> Stopped = Setting.YesNo("stopped", false);
    private static readonly Setting<float> Ram = Setting.NotNegative("ram");
    private static readonly Setting<int> Decals = Setting.Count("decals", 0, ContentLoader.MaximumPoints, 1);
    private static readonly Setting<float> FacingAt = FacingSetting(90);

    /// <summary>
    /// Discover also throws when two settings share a key or one is called kind, so the keys that
    /// LootDrops.Settings() appends must differ from those listed above it.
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
        Lead,
        SpreadMin,
        SpreadMax,
        Range,
        Move,
        Stop,
        Speed,
        Turn,
        Stopped,
        Ram,
        Decals,
        // Across the road by default: a tank standing on the road drives from verge to verge.
        FacingAt,
        .. LootDrops.Settings(),
    ];

    /// <summary>
    /// Draw orders stack the tank from the ground up: hull 11, tower 13, muzzle flash 14
    /// (TowerOrder + 1), bullet 15.
    /// </summary>
    internal const int HullOrder = 11;
    internal const int TowerOrder = 13;
    private const int BulletOrder = 15;
    internal static readonly Vector2 HullSize = new(0.8f, 1.1f);
    private static readonly Color4 BulletTint = Color4.FromHex("#FF8A70");

    public override void Check(LegendEntry entry, List<ContentProblem> problems)
    {
        // Equal values pass, and the mode makes no difference. Both default to 0, so spreadmin=20
        // with no spreadmax compares 20 to 0 and is reported. The test can fail only when
        // spreadmin is above its default, so the line does carry that setting and the problem can
        // be placed at it.
        if (SpreadMin.Of(entry) > SpreadMax.Of(entry))
        {
            var at = entry.PlaceOf(SpreadMin.Key);
            problems.Add(new(at.File, at.Line, at.Column, $"\"{entry.Name}\" has spreadmin {SpreadMin.Of(entry)} above spreadmax {SpreadMax.Of(entry)}"));
        }
    }

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        var world = context.World;
        // The legend name in the key keeps the bullets of differently named lines apart, each with
        // its own lifetime. Speed and damage are not part of the template; AddTo sets them on the
        // tank's stat.
        var bullet = world.Templates.Define($"Bullet {entry.Name}", root =>
        {
            root.Layer = Layers.EnemyShot;
            var hit = root.AddComponent<SphereCollider>();
            hit.Radius = 0.12f;
            hit.IsTrigger = true;
            root.AddComponent<Body>().Mass = 1f;
            root.AddComponent<EnemyTankBullet>().LifeTime = BulletLife.Of(entry);
            var look = root.CreateChild("Look").AddComponent<SpriteRenderer>();
            look.Sprite = Sprites.EnemyBullet;
            look.Size = new Vector2(0.22f, 0.46f);
            look.Color = BulletTint;
            look.Order = BulletOrder;
        });
        // The wreck is defined even for a line with decals=0, since AddTo decides whether a tank
        // gets it.
        return new Piece(entry, bullet, Explosion(world, entry.Name, 1.1f), Wreck(world, entry.Name), context);
    }

    /// <summary>A tank's blast when it goes.</summary>
    internal static Entity Explosion(World world, string name, float size) => world.Templates.Define($"Explosion {name}", root =>
    {
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Explosion;
        // Both tank kinds pass 1.1, which gives a square of 1.1 * 1.8 + 0.4 = 2.38 units.
        r.Size = new Vector2(size * 1.8f + 0.4f);
        r.Order = ObstacleKind.ExplosionOrder;
        r.Color = Color4.FromHex("#FFB347");
        root.AddComponent<ExplosionPuff>().Lifetime = 0.7f;
        root.AddComponent<SoundOnAppear>().Sound = SoundTemplates.OneShot(world, Sounds.Explosion, 0.7f);
    });

    /// <summary>The burnt-out hull a tank leaves, drifting away with the ground.</summary>
    internal static Entity Wreck(World world, string name) => world.Templates.Define($"Wreck {name}", root =>
    {
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.EnemyTankWreck;
        // Five percent over the hull, 0.84 by 1.155. Sweepable below reads this size, so it must
        // be set first.
        r.Size = HullSize * 1.05f;
        r.Order = ObstacleKind.DecalOrder;
        r.Color = new Color4(1, 1, 1, 0.9f);
        root.AddComponent<DriftingThing>();
        DriftingThing.Sweepable(root, r.Size);
    });

    /// <summary>
    /// Holds what the line's tanks have in common. AddTo only reads these fields, so it can be
    /// called for one cell after another.
    /// </summary>
    private sealed class Piece : KindPiece
    {
        private readonly LegendEntry _entry;
        private readonly Entity _bullet, _explosion, _wreck;
        private readonly KindContext _context;

        public Piece(LegendEntry entry, Entity bullet, Entity explosion, Entity wreck, KindContext context)
        {
            _entry = entry;
            _bullet = bullet;
            _explosion = explosion;
            _wreck = wreck;
            _context = context;
        }

        public override void AddTo(Entity tile, Vector3 at, float facing)
        {
            var entry = _entry;
            var e = tile.CreateChild(entry.Name);
            e.Transform.LocalPosition = at;
            // Turns the root, so hull, tower and sensor all start out pointing along facing.
            e.Transform.LocalRotation = MathX.Yaw(facing);
            e.Layer = Layers.Enemy;

            var stat = e.AddComponent<EnemyTank>();
            var intake = e.AddComponent<EnemyTankDamage>();
            intake.SoundHit = UnitHitSound(e);
            // Solid, so the tank that drives into it rams it.
            e.AddComponent<BoxCollider>().Size = new Vector3(HullSize.X, 1, HullSize.Y);
            // Has to run before the intake is wired further down, because the intake takes its
            // Skin from move.Body.
            var move = AddDrive(e, entry, Sprites.EnemyTankHull);

            // The tower hangs from the root and not from the hull, so the hull turning round at
            // the end of a run does not swing the gun with it.
            var tower = e.CreateChild("Tower");
            var aim = tower.AddComponent<TowerAim>();
            var towerSkin = tower.CreateChild("TowerSkin");
            var towerSprite = towerSkin.AddComponent<SpriteRenderer>();
            towerSprite.Sprite = Sprites.EnemyTankTower;
            towerSprite.Size = new Vector2(0.5f, 1.1f);
            towerSprite.Order = TowerOrder;
            towerSprite.CastShadow = true;
            var muzzle = tower.CreateChild("Muzzle");
            // Half the tower picture's length of 1.1, where the barrel ends; the flash sits 0.07
            // farther out.
            muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.55f);
            stat.Muzzles.Add(muzzle);
            var flashEntity = tower.CreateChild("Flash");
            flashEntity.Transform.LocalPosition = new Vector3(0, 0, 0.62f);
            var flashSprite = flashEntity.AddComponent<SpriteRenderer>();
            flashSprite.Sprite = Sprites.MuzzleFlash;
            flashSprite.Size = new Vector2(0.4f, 0.4f);
            flashSprite.Order = TowerOrder + 1;
            var flash = tower.AddComponent<MuzzleFlash>();
            flash.Sprite = flashSprite;

            var sound = e.CreateChild("Shot").AddComponent<AudioSource>();
            sound.Clip = Sounds.EnemyTankShot;
            sound.Volume = 0.45f;

            float health = Health.Of(entry);
            // Maximum and current health come from the same value, so the tank starts undamaged.
            stat.MaxHealth = health;
            stat.CurrentHealth = health;
            stat.GunDmg = Damage.Of(entry);
            stat.ArmPen = ArmPen.Of(entry);
            stat.BulletSpeed = BulletSpeed.Of(entry);
            // The bullet template already carries the same bulletlife; keep the two reading one
            // setting so that they agree.
            stat.BulletLifeTime = BulletLife.Of(entry);
            stat.BulletPrefab = _bullet;
            stat.FireTick = Reload.Of(entry);
            stat.QuantityBullets = Clip.Of(entry);
            stat.TimeBulletTurn = Cooldown.Of(entry);
            stat.AimPlayer = true;
            // The mode setting offers two words, so false here means spread. Lead and both spread
            // limits are copied in either mode.
            stat.PreciseShot = Mode.Of(entry) == "precise";
            stat.LeadZ = Lead.Of(entry);
            stat.DeviationMin = SpreadMin.Of(entry);
            stat.DeviationMax = SpreadMax.Of(entry);
            stat.MaxDist = Range.Of(entry);
            stat.CollisionCoef = Ram.Of(entry);
            stat.Tower = tower;
            stat.TowerAim = aim;
            stat.SoundShot = sound;
            stat.Flash = flash;
            stat.ExplosionTemplate = _explosion;
            // Done while tiles are built and not in Prepare, because the context can find a drop
            // by its legend name only after every symbol has been prepared.
            LootDrops.Apply(stat, entry, _context);

            intake.Unit = stat;
            // Body is never null here: AddDrive assigned it above.
            intake.Skin = move.Body!.Entity;
            intake.TowerSkin = towerSkin;
            intake.Armor = Armor.Of(entry);
            intake.DeathScore = Score.Of(entry);
            // Works as a switch: decals=0 leaves no wreck, and any higher count adds this one
            // template once.
            if (Decals.Of(entry) > 0) intake.Decal.Add(_wreck);

            // Comes last, after the parts are assigned; any earlier and parts that were merely not
            // set yet would be reported as missing.
            Refuse(entry, stat.MissingParts());
        }
    }

    /// <summary>The driving part of a tank: the hull that turns with its travel and the sensor ahead of it.</summary>
    internal static EnemyTankDriving AddDrive(Entity e, LegendEntry entry, string hullSprite)
    {
        var hull = e.CreateChild("Body");
        var look = hull.AddComponent<SpriteRenderer>();
        look.Sprite = hullSprite;
        look.Size = HullSize;
        look.Order = HullOrder;
        look.CastShadow = true;

        var move = e.AddComponent<EnemyTankDriving>();
        // These are this class's own settings, read from whatever entry the caller passes.
        // LaserTankKind calls this too, so a kind that does must declare move, stop, speed, turn
        // and stopped under the same keys.
        move.MoveTime = Move.Of(entry);
        move.StopTime = Stop.Of(entry);
        move.Speed = Speed.Of(entry);
        move.RotationSpeed = Turn.Of(entry);
        move.Stopped = Stopped.Of(entry);
        move.Body = hull.Transform;

        // Just ahead of the hull's nose, turning with it.
        var sensor = hull.CreateChild("MoveCheck");
        sensor.Layer = Layers.Enemy;
        // The hull's nose is at 1.1 * 0.5 = 0.55 and the sensor's centre at 0.8. With a depth of
        // 0.4 it covers 0.6 to 1.0, which leaves a gap of 0.05 so that it does not overlap the
        // tank's own hull picture.
        sensor.Transform.LocalPosition = new Vector3(0, 0, HullSize.Y * 0.5f + 0.25f);
        var box = sensor.AddComponent<BoxCollider>();
        // At 0.72 wide it is 0.04 narrower than the hull on each side, so something the tank would
        // just slip past is not taken for an obstacle ahead.
        box.Size = new Vector3(HullSize.X * 0.9f, 1, 0.4f);
        box.IsTrigger = true;
        sensor.AddComponent<EnemyTankBumper>().Driving = move;
        return move;
    }

    /// <summary>
    /// Stops the build with one ContentException at the legend line that names all the missing
    /// parts together; an empty sequence passes quietly. The list is made first so that the
    /// sequence runs once for both the count and the message.
    /// </summary>
    internal static void Refuse(LegendEntry entry, IEnumerable<string> missingParts)
    {
        var missing = missingParts.ToList();
        if (missing.Count > 0)
            throw new ContentException(new[] { new ContentProblem(entry.At.File, entry.At.Line, entry.At.Column,
                $"\"{entry.Name}\" is built without {string.Join(", ", missing)}") });
    }
}
