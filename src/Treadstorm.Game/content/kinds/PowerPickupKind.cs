using Treadstorm.Host;
using Treadstorm.Game.Buffs;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>More damage and a faster fire rate for the mounted tower.</summary>
public sealed class PowerPickupKind : BuffPickupKind
{
    public override string Name => "powerpickup";

    public override IReadOnlyList<Setting> Settings { get; } = new[]
    {
        Seconds(), Setting.Between("damage", 0, 500), Setting.Between("firerate", 0, 90),
    };

    protected override string LabelText => "POWER UP";
    protected override string Icon => Sprites.BuffPower;

    protected override Entity BuffTemplate(World world, LegendEntry entry) =>
        BuffTemplate<PowerBuff>(world, entry.Name, "Power", Icon, entry.Number("seconds"), shown: false, b =>
        {
            b.PlusPercentDamage = entry.Number("damage");
            b.MinusPercentFireTick = entry.Number("firerate");
        });
}
