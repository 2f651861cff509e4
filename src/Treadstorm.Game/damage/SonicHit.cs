namespace Treadstorm.Game.Damage;

/// <summary>
/// What one sonic wave's hit says about the wave itself: the how-manyth target this is and the share
/// the wave loses at every target. It travels with the hit, so two waves in flight never read each
/// other's count.
/// </summary>
/// <param name="Ordinal">1 for the first thing the wave touches, 2 for the next, ...</param>
/// <param name="Falloff">The share of its strength the wave loses per target.</param>
public readonly record struct SonicHit(int Ordinal, float Falloff)
{
    /// <summary>The share of a normal hit that gets through: (1 - falloff)^ordinal.</summary>
    public float Strength => MathF.Pow(1 - Falloff, Ordinal);
}
