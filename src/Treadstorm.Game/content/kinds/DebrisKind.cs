using Treadstorm.Host;
using Treadstorm.Game.Buffs;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>Debris on the road: the tank that hits it is slowed and loses health, or only shield
/// strength while its shield is up.</summary>
public sealed class DebrisKind : PickupKind
{
    public override string Name => "debris";

    public override IReadOnlyList<Setting> Settings { get; } = new[]
    {
        Setting.NotNegative("damage"),
        Setting.NotNegative("shielddamage"),
        Setting.Between("slow", 0.1f, 1),
        Setting.Positive("seconds"),
    };

    // A hazard is laid on the road, never left behind by a unit.
    public override bool Drops => false;

    protected override void Build(Entity root, LegendEntry entry, KindContext context)
    {
        var world = context.World;
        var key = $"Buff {entry.Name}";
        // Debris sends no copy to the slot, so its slowdown shows its icon straight away.
        var buff = world.Templates.TryGet(key, out var t) ? t
            : BuffTemplate<DebrisSlowBuff>(world, entry.Name, "Debris", Sprites.BuffDebris, entry.Number("seconds"), shown: true, b => b.SlowPlayerX = entry.Number("slow"));
        Trigger(root, 0.4f);
        var d = root.AddComponent<Debris>();
        d.Buff = buff;
        d.Damage = entry.Number("damage");
        d.ShieldDamage = entry.Number("shielddamage");
        Sprite(root, "Look", Sprites.Debris, 0.8f, PickupOrder);
    }
}
