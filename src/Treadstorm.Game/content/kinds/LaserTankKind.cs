/*
 * Builds a tank that drives like EnemyTankKind's but burns with a beam instead of firing bullets.
 * Prepare defines the target point and borrows the explosion and wreck from EnemyTankKind; AddTo
 * assembles each tank and has EnemyTankKind.Refuse check it. The weapon is a LaserTankTower on the
 * lens, while the LaserTank stat on the root holds health, the two range volumes and the weapon
 * slot. They are linked both ways: the laser points at the stat, and the stat reaches the laser
 * through its slot.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Events;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// A laser tank: it drives to and fro like an enemy tank (move=, stop=, speed=, turn=, stopped=,
/// facing=) and, while the tank is within range= and farther than minrange=, follows it with a thin
/// amber aiming beam for watch= seconds, fixes a red target point where it was, holds the aim there
/// for prepare= seconds, burns along that line for up to ray= seconds (one hit, damage= against the
/// tank's armour, ends it) and rests for cooldown= seconds.
/// </summary>
public sealed class LaserTankKind : ContentKind
{
    public override string Name => "lasertank";
    public override Setting<float> Facing => FacingAt;

    private static readonly Setting<float> Score = Setting.NotNegative("score");
    private static readonly Setting<float> Damage = Setting.NotNegative("damage");
    private static readonly Setting<float> ArmPen = Setting.Number("armpen", 0);
    private static readonly Setting<float> Watch = Setting.Positive("watch");
    /// <summary>
    /// A field called Prepare would clash with the Prepare method, so only the legend key has the
    /// plain word.
    /// </summary>
    private static readonly Setting<float> PrepareTime = Setting.NotNegative("prepare");
    private static readonly Setting<float> Ray = Setting.Positive("ray");
    private static readonly Setting<float> Cooldown = Setting.NotNegative("cooldown");
    private static readonly Setting<float> Range = Setting.Positive("range");
    private static readonly Setting<float> Reach = Setting.Positive("reach");
    private static readonly Setting<float> MinRange = Setting.NotNegative("minrange");
    private static readonly Setting<float> Move = Setting.Positive("move");
    private static readonly Setting<float> Stop = Setting.Positive("stop");
    private static readonly Setting<float> Speed = Setting.Between("speed", 0, 10);
    private static readonly Setting<float> Turn = Setting.Between("turn", 0.1f, 10, 1);
    private static readonly Setting<bool> Stopped = Setting.YesNo("stopped", false);
    private static readonly Setting<float> Ram = Setting.NotNegative("ram");
    private static readonly Setting<int> Decals = Setting.Count("decals", 0, ContentLoader.MaximumPoints, 1);
    /// <summary>
    /// This kind's own setting, with the same default as EnemyTankKind's. Facing and Settings must
    /// both use this one, or ContentKinds.Discover refuses the kind.
    /// </summary>
    private static readonly Setting<float> FacingAt = FacingSetting(90);

    public override IReadOnlyList<Setting> Settings { get; } =
    [
        Health,
        Armor,
        Score,
        Damage,
        ArmPen,
        Watch,
        PrepareTime,
        Ray,
        Cooldown,
        Range,
        Reach,
        MinRange,
        Move,
        Stop,
        Speed,
        Turn,
        Stopped,
        Ram,
        Decals,
        FacingAt,
        .. LootDrops.Settings(),
    ];

    // Over the player's tank (hull 10, tower 12, shield 20): the point is fixed where the tank was,
    // so it starts out right under it, and one drawn on the ground stayed hidden just when it mattered.
    private const int PointOrder = 22;

    public override void Check(LegendEntry entry, List<ContentProblem> problems)
    {
        // Equal values are refused as well: the tank fires beyond minrange and within range, so 5
        // and 5 leave no distance at all, while minrange=4 with range=5 leaves a band one unit
        // deep.
        if (MinRange.Of(entry) >= Range.Of(entry))
        {
            var at = entry.PlaceOf(MinRange.Key);
            problems.Add(new(at.File, at.Line, at.Column, $"\"{entry.Name}\" has minrange {MinRange.Of(entry)} not below range {Range.Of(entry)}: it would never fire"));
        }
    }

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        var world = context.World;
        // Tanks of the same line share this template; AddTo gives it to the laser as its
        // TargetMarker and places nothing in the tile itself.
        var point = world.Templates.Define($"LaserPoint {entry.Name}", root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.LaserPoint;
            r.Size = new Vector2(0.7f);
            r.Order = PointOrder;
            r.Color = Color4.FromHex("#FF3B30");
            root.AddComponent<WarningBlink>().Period = 0.2f;
        });
        return new Piece(entry, point, EnemyTankKind.Explosion(world, entry.Name, 1.1f), EnemyTankKind.Wreck(world, entry.Name), context);
    }

    private sealed class Piece : KindPiece
    {
        private readonly LegendEntry _entry;
        private readonly Entity _point, _explosion, _wreck;
        private readonly KindContext _context;

        public Piece(LegendEntry entry, Entity point, Entity explosion, Entity wreck, KindContext context)
        {
            _entry = entry;
            _point = point;
            _explosion = explosion;
            _wreck = wreck;
            _context = context;
        }

        public override void AddTo(Entity tile, Vector3 at, float facing)
        {
            var entry = _entry;
            var e = tile.CreateChild(entry.Name);
            e.Transform.LocalPosition = at;
            e.Transform.LocalRotation = MathX.Yaw(facing);
            e.Layer = Layers.Enemy;

            var stat = e.AddComponent<LaserTank>();
            // Scaled by the units' difficulty: the damage of its burn and its health.
            var intake = e.AddComponent<EnemyTankDamage>();
            intake.SoundHit = UnitHitSound(e);
            // Uses the same constant as the hull picture in AddDrive, so the solid box and the
            // drawn hull stay the same size.
            e.AddComponent<BoxCollider>().Size = new Vector3(EnemyTankKind.HullSize.X, 1, EnemyTankKind.HullSize.Y);
            // Reads move, stop, speed, turn and stopped from this entry through EnemyTankKind's
            // settings, so the keys declared above have to match the ones there.
            var move = EnemyTankKind.AddDrive(e, entry, Sprites.EnemyTankHull);

            var tower = e.CreateChild("Tower");
            var aim = tower.AddComponent<TowerAim>();
            var towerSkin = tower.CreateChild("TowerSkin");
            var towerSprite = towerSkin.AddComponent<SpriteRenderer>();
            towerSprite.Sprite = Sprites.LaserTankTower;
            towerSprite.Size = new Vector2(0.45f, 1f);
            towerSprite.Order = EnemyTankKind.TowerOrder;
            towerSprite.CastShadow = true;

            var lens = tower.CreateChild("Lens");
            // Just inside the front end of the tower picture, which is 1 long and so reaches 0.5
            // from its middle. As a child of the tower, the lens turns with the aim.
            lens.Transform.LocalPosition = new Vector3(0, 0, 0.46f);
            var laser = lens.AddComponent<LaserTankTower>();
            // The beam's length comes from reach, apart from range, which sizes the outer volume
            // below.
            laser.BeamLength = Reach.Of(entry);
            var beam = lens.AddComponent<LineRenderer>();
            beam.Order = LaserTurretKind.BeamOrder;
            // Starts switched off, so a tank that has just appeared shows no beam until the
            // renderer is enabled.
            beam.Enabled = false;
            // A child of the root and not of the tower, so the tower's turning does not carry it
            // along.
            var tracker = e.CreateChild("PlayerPos");
            var sound = e.CreateChild("Burn").AddComponent<AudioSource>();
            sound.Clip = Sounds.LaserTankBurn;
            sound.Loop = true;
            sound.Volume = 0.4f;

            laser.EnemyTank = stat;
            laser.Aim = aim;
            laser.Turret = tower;
            laser.TargetMarker = _point;
            laser.Tracker = tracker;
            laser.WatchTimer = Watch.Of(entry);
            laser.PrepareDuration = PrepareTime.Of(entry);
            laser.RayDuration = Ray.Of(entry);
            laser.CooldownTimer = Cooldown.Of(entry);
            laser.Beam = beam;
            laser.LaserSound = sound;
            // Damage and armour penetration are set on the weapon here and again on the stat
            // below, from the same settings; change both places together.
            laser.GunDmg = Damage.Of(entry);
            laser.ArmPen = ArmPen.Of(entry);
            // This kind has no reload or clip setting, so both values are fixed at 1, here and on
            // the stat.
            laser.FireTick = 1;
            laser.QuantityBullets = 1;

            var slot = e.AddComponent<EnemyTankWeaponSlot>();
            slot.EnemyTank = stat;
            slot.StandardTower = lens;
            slot.StandardTowerStat = laser;
            slot.TowerPoint = tower.Transform;

            // Each volume is given the stat as its owner, and the stat keeps the volume's entity
            // so that it can scale it.
            stat.MaxRange = RangeVolume<OuterRange>(e, "MaxRange", stat);
            stat.MinRange = RangeVolume<InnerRange>(e, "MinRange", stat);
            stat.MaxRangeSize = Range.Of(entry);
            // A minrange of 0 is allowed in the legend but becomes 0.01 here, so the inner sphere
            // is never scaled down to nothing; a minrange of 3 stays 3.
            stat.MinRangeSize = MathF.Max(MinRange.Of(entry), 0.01f);
            stat.Slot = slot;

            float health = Health.Of(entry);
            stat.MaxHealth = health;
            stat.CurrentHealth = health;
            stat.GunDmg = Damage.Of(entry);
            stat.ArmPen = ArmPen.Of(entry);
            stat.FireTick = 1;
            stat.QuantityBullets = 1;
            stat.CollisionCoef = Ram.Of(entry);
            stat.Tower = tower;
            stat.TowerAim = aim;
            stat.ExplosionTemplate = _explosion;
            LootDrops.Apply(stat, entry, _context);

            intake.Unit = stat;
            intake.Skin = move.Body!.Entity;
            intake.TowerSkin = towerSkin;
            intake.Armor = Armor.Of(entry);
            intake.DeathScore = Score.Of(entry);
            if (Decals.Of(entry) > 0) intake.Decal.Add(_wreck);

            // Must follow the assignments above, since it judges the unit as it stands at this
            // moment.
            EnemyTankKind.Refuse(entry, stat.MissingParts());
        }

        // A unit sphere, scaled to its range by the tank every frame.
        private static Entity RangeVolume<T>(Entity e, string name, EnemyUnit unit) where T : Component, new()
        {
            var v = e.CreateChild(name);
            v.Layer = Layers.Enemy;
            var sphere = v.AddComponent<SphereCollider>();
            // With a radius of 1 the scale is the range itself: a scale of 12 reaches 12 units.
            sphere.Radius = 1;
            sphere.IsTrigger = true;
            var range = v.AddComponent<T>();
            // T may be any component, so the owner is set by testing for the two range types; a
            // third type would need its own line here or it would have no owner.
            if (range is OuterRange max) max.EnemyTank = unit;
            if (range is InnerRange min) min.EnemyTank = unit;
            return v;
        }
    }
}
