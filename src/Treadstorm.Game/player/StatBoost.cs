using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Player;

/// <summary>
/// The bonus values of the stat-boost option: extra health and speed granted once per launch, and a
/// damage factor in force while the option is on. The factor is a modifier the player's record and
/// towers carry: it reads the option each time a damage is used, so turning the option off takes it
/// away exactly, with nothing multiplied in and divided out again.
/// </summary>
public sealed class StatBoost : Component, IStatModifier
{
    /// <summary>Added once to the player's maximum health.</summary>
    public float PlusHpPremiumPack;

    /// <summary>Added once to the base steering speed.</summary>
    public float PlusTankSpeedPremiumPack;

    /// <summary>Damage factor of every gun while the stat boost is on.</summary>
    public float MultiplyDMGPremiumPack = 1f;

    private SessionController? _session;

    /// <summary>The option is on (the session controller beside this component owns it).</summary>
    public bool IsOn => (_session ??= GetComponent<SessionController>()) is { IsStatBoostOn: true };

    public float Modify(ModifiedStat stat, float value) =>
        stat == ModifiedStat.Damage && IsOn ? value * MultiplyDMGPremiumPack : value;
}
