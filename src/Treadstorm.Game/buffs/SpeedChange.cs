namespace Treadstorm.Game.Buffs;

/// <summary>
/// What a buff does to the tank's two speeds while it runs, as the buff runner works them out from
/// their base values (<see cref="BuffRunner.RefreshSpeeds"/>): the newest boost running lifts both,
/// and only while no boost runs does every slowdown running scale them down in turn.
/// </summary>
public readonly struct SpeedChange
{
    private enum Way { None, Boost, Slowdown }

    private readonly Way _way;

    private SpeedChange(Way way, float plusMin, float plusMax, float factor)
    {
        _way = way;
        PlusMin = plusMin;
        PlusMax = plusMax;
        Factor = factor;
    }

    /// <summary>Leaves the speeds alone.</summary>
    public static SpeedChange None => default;

    /// <summary>Lifts the speeds above their base values and overrides every slowdown.</summary>
    public static SpeedChange Boost(float plusMin, float plusMax) => new(Way.Boost, plusMin, plusMax, 1f);

    /// <summary>Scales both speeds by <paramref name="factor"/> while no boost runs.</summary>
    public static SpeedChange Slowdown(float factor) => new(Way.Slowdown, 0f, 0f, factor);

    public bool IsBoost => _way == Way.Boost;
    public bool IsSlowdown => _way == Way.Slowdown;

    /// <summary>Added to the lower and the upper speed by a boost.</summary>
    public float PlusMin { get; }
    public float PlusMax { get; }

    /// <summary>Both speeds are multiplied by it under a slowdown.</summary>
    public float Factor { get; }
}
