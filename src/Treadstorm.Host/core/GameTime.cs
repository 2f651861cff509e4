namespace Treadstorm.Host;

/// <summary>The frame clock. Scaled time stops at time scale 0; unscaled time never does.</summary>
public sealed class GameTime
{
    /// <summary>Physics runs at this fixed step, in game seconds.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>A frame longer than this (a stall, a breakpoint) counts as this long.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    internal bool InPhysicsStep;
    internal double PhysicsOwed;

    /// <summary>Scaled seconds of this frame; inside a physics tick, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : FrameDelta;

    /// <summary>Scaled seconds of this frame, whatever phase is running.</summary>
    public float FrameDelta { get; private set; }

    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime => FixedStep;

    /// <summary>Scaled game seconds since the world began.</summary>
    public double TimeSinceStart { get; private set; }
    public float Time => (float)TimeSinceStart;
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The front end's pacing goal in frames per second; -1 means "as fast as it can".</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        UnscaledDeltaTime = realDelta;
        FrameDelta = realDelta * _timeScale;
        TimeSinceStart += FrameDelta;
        UnscaledTime += realDelta;
        PhysicsOwed += FrameDelta;
        FrameCount++;
    }

    /// <summary>Takes one physics step from the owed time if a whole one is owed.</summary>
    internal bool TakePhysicsStep()
    {
        // A hair of tolerance so 1/60 s frames run exactly one step despite float rounding.
        if (PhysicsOwed + 1e-7 < FixedStep) return false;
        PhysicsOwed -= FixedStep;
        if (PhysicsOwed < 0) PhysicsOwed = 0;
        return true;
    }
}
