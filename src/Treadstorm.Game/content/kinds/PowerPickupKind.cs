/*
 * Adds a pickup whose damage and firerate settings, read off the legend line, fill a PowerBuff
 * inside the template callback.
 */
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>More damage and a faster fire rate for the mounted tower.</summary>
public sealed class PowerPickupKind : BuffPickupKind
{
    public override string Name => "powerpickup";

    private static readonly Setting<float> Damage = Setting.Between("damage", 0, 500);
    /// <summary>
    /// Goes to MinusPercentFireTick, so the ceiling of 90 keeps the cut below the whole tick. With
    /// no default, the line must write it, as it must damage.
    /// </summary>
    private static readonly Setting<float> FireRate = Setting.Between("firerate", 0, 90);

    public override IReadOnlyList<Setting> Settings { get; } = new Setting[]
    {
        Seconds, Damage, FireRate,
    };

    protected override string LabelText => "POWER UP";
    protected override string Icon => Sprites.BuffPower;

    protected override Entity BuffTemplate(World world, LegendEntry entry) =>
        BuffTemplate<PowerBuff>(world, entry.Name, "Power", Icon, Seconds.Of(entry), shown: false, b =>
        {
            b.PlusPercentDamage = Damage.Of(entry);
            b.MinusPercentFireTick = FireRate.Of(entry);
        });
}
