using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>Health back at once and then every second.</summary>
public sealed class HealPickupKind : BuffPickupKind
{
    public override string Name => "healpickup";

    private static readonly Setting<float> Heal = Setting.Positive("heal");

    public override IReadOnlyList<Setting> Settings { get; } = new Setting[] { Seconds, Heal };
    protected override string LabelText => "REPAIR";
    protected override string Icon => Sprites.BuffHeal;
    // Repair is the one pickup that mends: it rings its own rising run of notes.
    protected override string PickupSound => Sounds.Pickup;

    protected override Entity BuffTemplate(World world, LegendEntry entry) =>
        BuffTemplate<RepairBuff>(world, entry.Name, "Repair", Icon, Seconds.Of(entry), shown: false, b => b.HealForTick = Heal.Of(entry));
}
