using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>
/// A red glow along the bottom edge of the HUD that grows as the tank is shoved toward the rear line
/// painted on the road, and lights the line's band with it, so the player sees the danger before
/// the run ends.
/// </summary>
public sealed class RearLineWarning : Component
{
    public UiImage? Glow;
    public DragSteering? Steering;

    /// <summary>The band painted on the road behind the soft line; it lights up with the glow.</summary>
    public SpriteRenderer? Band;

    /// <summary>How strongly the band shows while the tank is nowhere near it.</summary>
    public float BandRestAlpha;

    /// <summary>The warning beep: it starts as the tank comes near the line and comes faster the
    /// nearer it gets, like a reversing sensor.</summary>
    public AudioSource? Beep;

    /// <summary>Seconds between beeps where they start, and at the line.</summary>
    public float SlowBeep = 0.6f, FastBeep = 0.12f;

    /// <summary>The glow's level from which the beep sounds.</summary>
    public float BeepFrom = 0.15f;

    private float _untilBeep;

    /// <summary>How far ahead of the rear line the glow begins, in world units (content/tuning.txt).</summary>
    public float WarnDistance;

    /// <summary>Height of the glow in reference pixels when it starts and at the line.</summary>
    public float MinHeight = 90f, MaxHeight = 420f;

    /// <summary>How near the line the tank is, 0 (safe) to 1 (on it); eased, so it never jumps.</summary>
    public float Level { get; private set; }

    public override void OnTick()
    {
        var sup = SessionController.Of(World);
        float target = 0;
        if (sup is not null && sup.GameIsStart && !LivesAndContinues.Of(World)!.IsPlayerDie && sup.Player.IsAlive() && Steering is not null)
        {
            float ahead = sup.Player!.Transform.Position.Z - Steering.ZNegativeBorder;
            target = Math.Clamp(1 - ahead / WarnDistance, 0, 1);
        }
        float dt = Time.UnscaledDeltaTime;
        Level += (target - Level) * MathF.Min(1, dt * 10);
        if (Level < 0.002f) Level = 0;
        if (Band is not null) Band.Color = Band.Color.WithAlpha(BandRestAlpha + (1 - BandRestAlpha) * Level);
        SoundBeep(target);
        if (Glow is null) return;
        Glow.Color = Glow.Color.WithAlpha(Level);
        var rect = Glow.Entity.GetComponent<UiRect>();
        if (rect is not null) rect.Size = rect.Size with { Y = MinHeight + (MaxHeight - MinHeight) * Level };
    }

    // Game time, so a paused game is silent; the first beep comes the moment the tank is near enough.
    private void SoundBeep(float near)
    {
        if (Beep is null || near < BeepFrom)
        {
            _untilBeep = 0;
            return;
        }
        _untilBeep -= Time.DeltaTime;
        if (_untilBeep > 0) return;
        Beep.Play();
        _untilBeep = SlowBeep + (FastBeep - SlowBeep) * near;
    }
}
