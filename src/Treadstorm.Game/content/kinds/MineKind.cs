/*
 * Sets up a mine on an entity that PickupKind supplies. PickupKind calls Build both to fill the
 * entry's loot template and for each mine placed on a tile, so Build can run many times for one
 * entry. For that reason the slowdown buff and the blast are looked up by key before they are
 * defined, and later mines reuse them.
 */
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Player;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A mine: it hurts and slows the tank that rolls onto it, or costs a raised shield some
/// strength and is gone. Its copy flies to the slowdown's slot.</summary>
public sealed class MineKind : PickupKind
{
    public override string Name => "mine";

    private static readonly Setting<float> Damage = Setting.NotNegative("damage");
    private static readonly Setting<float> ShieldDamage = Setting.NotNegative("shielddamage");
    /// <summary>
    /// Copied unchanged into the buff's SpeedFactor, so slow=0.6 gives a factor of 0.6, not a cut
    /// of 0.6.
    /// </summary>
    private static readonly Setting<float> Slow = Setting.Between("slow", 0.1f, 1);
    private static readonly Setting<float> Seconds = Setting.Positive("seconds");

    public override IReadOnlyList<Setting> Settings { get; } = new Setting[]
    {
        Damage,
        ShieldDamage,
        Slow,
        Seconds,
    };

    // A hazard is laid on the road, never left behind by a unit.
    public override bool Drops => false;

    protected override void Build(Entity root, LegendEntry entry, KindContext context)
    {
        var world = context.World;
        var key = $"Buff {entry.Name}";
        // BuffTemplate defines its template under this same "Buff" plus entry name, and the two
        // must stay alike for the lookup to find it. The speed and duration are fixed when the
        // template is defined.
        var buff = world.Templates.TryGet(key, out var t) ? t
            : BuffTemplate<MineSlowBuff>(world, entry.Name, "Mine", Sprites.BuffMine, Seconds.Of(entry), shown: false, b => b.SpeedFactor = Slow.Of(entry));
        Trigger(root, 0.4f);
        var m = root.AddComponent<Mine>();
        m.Buff = buff;
        m.CopyLifetime = context.Tuning.Pickups.CopyLifetime;
        m.Damage = Damage.Of(entry);
        m.ShieldDamage = ShieldDamage.Of(entry);
        m.FlightSpeed = CopySpeed;
        m.NoticeBuffName = "MINE!";
        m.NoticeTimer = 1.2f;
        m.ExplosionTemplate = Blast(world);
        m.Texture = Sprite(root, "Look", Sprites.Mine, 0.6f, PickupOrder).Entity;
        var icon = Sprite(root, "CopyLook", Sprites.BuffMine, 0.7f, PickupOrder + 1);
        // The copy's icon starts inactive, so at first only the mine's own look shows.
        icon.Entity.SetActive(false);
        m.CopyLook = icon.Entity;
    }

    /// <summary>
    /// The key carries no entry name, so mines of different entries share one blast; a size or
    /// colour taken from an entry would need a key of its own.
    /// </summary>
    private static Entity Blast(World world)
    {
        if (world.Templates.TryGet("MineBlast", out var t)) return t;
        return world.Templates.Define("MineBlast", root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.Explosion;
            r.Size = new System.Numerics.Vector2(1.8f);
            r.Order = ObstacleKind.ExplosionOrder;
            r.Color = Color4.FromHex("#FFB347");
            root.AddComponent<ExplosionPuff>().Lifetime = 0.6f;
            root.AddComponent<SoundOnAppear>().Sound = Sound(world, Sounds.MineBlast, 0.8f);
        });
    }
}
