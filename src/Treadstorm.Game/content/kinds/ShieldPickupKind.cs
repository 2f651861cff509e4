using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A shield for a few seconds: a hit breaks it only until the next frame.</summary>
public sealed class ShieldPickupKind : BuffPickupKind
{
    public override string Name => "shieldpickup";
    public override IReadOnlyList<Setting> Settings { get; } = new[] { Seconds };
    protected override string LabelText => "SHIELD";
    protected override string Icon => Sprites.BuffShield;

    protected override Entity BuffTemplate(World world, LegendEntry entry) =>
        BuffTemplate<ShieldBuff>(world, entry.Name, "Shield", Icon, Seconds.Of(entry), shown: false, b => b.ShieldHp = 1);
}
