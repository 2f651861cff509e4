using Treadstorm.Host;
using Treadstorm.Game.Buffs;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>Both tank speeds raised for a few seconds.</summary>
public sealed class SpeedPickupKind : BuffPickupKind
{
    public override string Name => "speedpickup";

    public override IReadOnlyList<Setting> Settings { get; } = new[]
    {
        Seconds(), Setting.NotNegative("plusmin"), Setting.NotNegative("plusmax"),
    };

    protected override string LabelText => "SPEED UP";
    protected override string Icon => Sprites.BuffSpeed;

    protected override Entity BuffTemplate(World world, LegendEntry entry) =>
        BuffTemplate<SpeedBuff>(world, entry.Name, "Speed", Icon, entry.Number("seconds"), shown: false, b =>
        {
            b.PlusMinTankSpeed = entry.Number("plusmin");
            b.PlusMaxTankSpeed = entry.Number("plusmax");
        });
}
