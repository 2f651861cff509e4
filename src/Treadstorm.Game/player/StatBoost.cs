using Treadstorm.Host;

namespace Treadstorm.Game.Player;

/// <summary>
/// The bonus values of the stat-boost option: extra health and speed granted once per launch, and the
/// damage factor every gun applies while the option is on.
/// </summary>
public sealed class StatBoost : Component
{
    /// <summary>Added once to the player's maximum health.</summary>
    public float PlusHpPremiumPack;

    /// <summary>Added once to the base steering speed.</summary>
    public float PlusTankSpeedPremiumPack;

    /// <summary>Damage factor each gun applies to itself while the stat boost is on.</summary>
    public float MultiplyDMGPremiumPack = 1f;
}
