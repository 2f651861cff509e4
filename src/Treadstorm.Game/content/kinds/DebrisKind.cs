using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>Debris on the road: the tank that hits it is slowed and loses health, or only shield
/// strength while its shield is up.</summary>
public sealed class DebrisKind : PickupKind
{
    public override string Name => "debris";

    private static readonly Setting<float> Damage = Setting.NotNegative("damage");
    private static readonly Setting<float> ShieldDamage = Setting.NotNegative("shielddamage");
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
        // Debris sends no copy to the slot, so its slowdown shows its icon straight away.
        var buff = world.Templates.TryGet(key, out var t) ? t
            : BuffTemplate<DebrisSlowBuff>(world, entry.Name, "Debris", Sprites.BuffDebris, Seconds.Of(entry), shown: true, b => b.SpeedFactor = Slow.Of(entry));
        Trigger(root, 0.4f);
        var d = root.AddComponent<Debris>();
        d.Buff = buff;
        d.Damage = Damage.Of(entry);
        d.ShieldDamage = ShieldDamage.Of(entry);
        Sprite(root, "Look", Sprites.Debris, 0.8f, PickupOrder);
    }
}
