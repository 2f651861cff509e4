using Treadstorm.Host;

namespace Treadstorm.Game.Session;

/// <summary>
/// The settings screen's reduce-motion switch. With it on the view shakes a quarter as hard, the hit
/// overlay flares at half strength and warning signs stand steady instead of pulsing, so nothing
/// strobes and every warning still shows in full. It changes only what is drawn, never the run.
/// The front end keeps it among its preferences and hands it over at boot.
/// </summary>
public sealed class MotionSetting : Component
{
    /// <summary>How much of the view's shake is left with motion reduced.</summary>
    public const float ShakeShare = 0.25f;

    /// <summary>The hit overlay's brightest with motion reduced (it flares to 0.9 otherwise).</summary>
    public const float FlareCap = 0.45f;

    public bool Reduced;

    public override void OnCreate() => World.Parts.Set(this);

    /// <summary>How many times its colour a hit lights a unit: <paramref name="full"/>, or a gentle
    /// glow with motion reduced (10 becomes 2.35), still plain to see.</summary>
    public static float Flash(World world, float full) => IsReduced(world) ? 1f + (full - 1f) * 0.15f : full;

    /// <summary>Whether the player asked for calmer motion in <paramref name="world"/>.</summary>
    public static bool IsReduced(World world) => world.Parts.Get<MotionSetting>()?.Reduced ?? false;
}
