/*
 * Adds a pickup whose plusmin and plusmax settings, read off the legend line, fill a SpeedBuff
 * inside the template callback.
 */
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>Both tank speeds raised for a few seconds.</summary>
public sealed class SpeedPickupKind : BuffPickupKind
{
    public override string Name => "speedpickup";

    /// <summary>
    /// Neither setting has a default, so a line must write both. The floor of 0 means the buff can
    /// add to a tank speed but not lower it.
    /// </summary>
    private static readonly Setting<float> PlusMin = Setting.NotNegative("plusmin");
    private static readonly Setting<float> PlusMax = Setting.NotNegative("plusmax");

    public override IReadOnlyList<Setting> Settings { get; } = new Setting[]
    {
        Seconds, PlusMin, PlusMax,
    };

    protected override string LabelText => "SPEED UP";
    protected override string Icon => Sprites.BuffSpeed;

    protected override Entity BuffTemplate(World world, LegendEntry entry) =>
        BuffTemplate<SpeedBuff>(world, entry.Name, "Speed", Icon, Seconds.Of(entry), shown: false, b =>
        {
            b.PlusMinTankSpeed = PlusMin.Of(entry);
            b.PlusMaxTankSpeed = PlusMax.Of(entry);
        });
}
