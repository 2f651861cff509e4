/*
 * Builds laser turrets from legend entries. Prepare defines the wreck and explosion templates for
 * an entry and hands them to a Piece, whose AddTo then stands a turret in a tile on each call,
 * reading its numbers from that entry through the static settings. The beam's cycle does not run
 * here: AddTo copies the timers, side and reach onto a LaserTurret component and gives it the
 * tower, beam and sound to work with. TurretDamage, on the same entity, is linked to that
 * component and holds the armour, score and wreck.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Road;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// A laser turret standing at the edge of the road, its beam reaching reach= units across it to the
/// side= right or left. It cycles on its own: a thin amber warning beam for warning= seconds, the
/// burning red beam for shoot= seconds, no beam for cooldown= seconds. A tank in the burning beam
/// loses damage= (against its armour) for every tick= seconds it spends there.
/// </summary>
public sealed class LaserTurretKind : ContentKind
{
    public override string Name => "laserturret";

    private static readonly Setting<float> Score = Setting.NotNegative("score");
    private static readonly Setting<float> Damage = Setting.NotNegative("damage");
    /// <summary>
    /// The lower bound keeps the time between ticks above zero; cooldown= may be 0, while warning=
    /// and shoot= must be positive.
    /// </summary>
    private static readonly Setting<float> Tick = Setting.Between("tick", 0.05f, 10);
    private static readonly Setting<float> Warning = Setting.Positive("warning");
    private static readonly Setting<float> Shoot = Setting.Positive("shoot");
    private static readonly Setting<float> Cooldown = Setting.NotNegative("cooldown");
    private static readonly Setting<string> Side = Setting.Choice("side", "right", "left");
    private static readonly Setting<float> Reach = Setting.Between("reach", 1, 20);
    private static readonly Setting<float> Ram = Setting.NotNegative("ram");
    private static readonly Setting<int> Decals = Setting.Count("decals", 0, ContentLoader.MaximumPoints, 1);
    private static readonly Setting<float> Size = Setting.Between("size", 0.5f, 3, 0.9f);

    /// <summary>
    /// Health and Armor are inherited, and LootDrops.Settings() adds the loot=, coins= and
    /// coinvalue= that LootDrops.Apply reads in AddTo.
    /// </summary>
    public override IReadOnlyList<Setting> Settings { get; } =
    [
        Health,
        Armor,
        Score,
        Damage,
        Tick,
        Warning,
        Shoot,
        Cooldown,
        Side,
        Reach,
        Ram,
        Decals,
        Size,
        .. LootDrops.Settings(),
    ];

    /// <summary>
    /// Draw orders rise from base to tower to beam and stay under ObstacleKind.ExplosionOrder,
    /// which is 30.
    /// </summary>
    private const int BaseOrder = 11;
    private const int TowerOrder = 13;
    internal const int BeamOrder = 25;

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        var world = context.World;
        var wreck = world.Templates.Define($"Wreck {entry.Name}", root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.TurretWreck;
            // The wreck is 15% larger than the turret: the default size of 0.9 gives 1.035.
            r.Size = new Vector2(Size.Of(entry) * 1.15f);
            r.Order = ObstacleKind.DecalOrder;
            r.Color = new Color4(1, 1, 1, 0.9f);
            root.AddComponent<DriftingThing>();
            // Takes the sprite's size, so r.Size has to be set before this call.
            DriftingThing.Sweepable(root, r.Size);
        });
        return new Piece(entry, EnemyTankKind.Explosion(world, entry.Name, Size.Of(entry)), wreck, context);
    }

    private sealed class Piece : KindPiece
    {
        private readonly LegendEntry _entry;
        /// <summary>
        /// Shared by the turrets this piece places; AddTo passes on references and builds neither
        /// again.
        /// </summary>
        private readonly Entity _explosion, _wreck;
        private readonly KindContext _context;

        public Piece(LegendEntry entry, Entity explosion, Entity wreck, KindContext context)
        {
            _entry = entry;
            _explosion = explosion;
            _wreck = wreck;
            _context = context;
        }

        /// <summary>
        /// The facing argument is not used here: the beam's direction comes from side=.
        /// </summary>
        public override void AddTo(Entity tile, Vector3 at, float facing)
        {
            var entry = _entry;
            float size = Size.Of(entry);
            var e = tile.CreateChild(entry.Name);
            e.Transform.LocalPosition = at;
            e.Layer = Layers.Enemy;

            var stat = e.AddComponent<LaserTurret>();
            // Scaled by the turrets' difficulty: damage of a tick, health, and the time between ticks.
            var intake = e.AddComponent<TurretDamage>();
            intake.SoundHit = UnitHitSound(e);
            // A square footprint as wide as the base sprite, with a fixed height of 1.
            e.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);

            var skin = e.CreateChild("Base");
            var baseSprite = skin.AddComponent<SpriteRenderer>();
            baseSprite.Sprite = Sprites.LaserTurretBase;
            baseSprite.Size = new Vector2(size);
            baseSprite.Order = BaseOrder;
            baseSprite.CastShadow = true;

            var tower = e.CreateChild("Tower");
            // The sprite sits on a child of the tower, so it follows the tower's transform while
            // TurretDamage gets a skin entity of its own. LaserTurret receives the parent,
            // TurretDamage the child.
            var towerSkin = tower.CreateChild("TowerSkin");
            var towerSprite = towerSkin.AddComponent<SpriteRenderer>();
            towerSprite.Sprite = Sprites.LaserTurretTower;
            towerSprite.Size = new Vector2(size * 0.55f, size * 0.9f);
            towerSprite.Order = TowerOrder;
            towerSprite.CastShadow = true;

            var beam = e.CreateChild("Beam").AddComponent<LineRenderer>();
            beam.Order = BeamOrder;
            // The beam starts hidden, so a newly placed turret shows none until its renderer is
            // enabled through stat.Beam.
            beam.Enabled = false;

            var sound = e.CreateChild("Burn").AddComponent<AudioSource>();
            sound.Clip = Sounds.LaserTurretBurn;
            sound.Loop = true;
            sound.Volume = 0.4f;

            float health = Health.Of(entry);
            stat.MaxHealth = health;
            // Both health fields take the same value, so the turret starts at full health.
            stat.CurrentHealth = health;
            stat.GunDmg = Damage.Of(entry);
            stat.FireTick = Tick.Of(entry);
            stat.WarningTimer = Warning.Of(entry);
            stat.ShootTimer = Shoot.Of(entry);
            stat.CooldownTimer = Cooldown.Of(entry);
            // Setting.Choice lists only right and left, so false here means left.
            stat.IsRight = Side.Of(entry) == "right";
            stat.Reach = Reach.Of(entry);
            // Ramming it costs what a second in its beam would.
            stat.QuantityBullets = 1;
            stat.CollisionCoef = Ram.Of(entry);
            stat.Tower = tower;
            stat.Beam = beam;
            stat.SoundShot = sound;
            stat.WarningWidth = 0.12f;
            stat.ExplosionTemplate = _explosion;
            // Sets the coin, the extra coins and the loot table. With the default coins=2, the
            // unit gets a coin template and ExtraCoins of 1; with coins=0 the coin is null and
            // ExtraCoins is -1.
            LootDrops.Apply(stat, entry, _context);

            intake.Unit = stat;
            intake.Skin = skin;
            intake.TowerSkin = towerSkin;
            intake.Armor = Armor.Of(entry);
            intake.DeathScore = Score.Of(entry);
            // Works as a switch, not a count: decals=3 adds the wreck once, just as the default of
            // 1 does, and 0 leaves none.
            if (Decals.Of(entry) > 0) intake.Decal.Add(_wreck);

            // Comes last because MissingParts is asked about the component's parts, which the
            // lines above have to assign first.
            EnemyTankKind.Refuse(entry, stat.MissingParts());
        }
    }
}
