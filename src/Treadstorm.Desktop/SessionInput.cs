using Treadstorm.Host;
using Treadstorm.Replay;

namespace Treadstorm.Desktop;

/// <summary>Where a frame's input comes from and where it goes: from the devices or a recording,
/// and into a recording when one is being made.</summary>
internal sealed class SessionInput(Recorder? recorder, Recording? replay)
{
    public static readonly SessionInput Live = new(null, null);

    public bool Replaying => replay is not null;

    /// <summary>A replay ends with its recording.</summary>
    public long Limit(long limit) => replay is null ? limit : Math.Min(limit, replay.FrameCount);

    /// <summary>The window size the replay wants for frame <paramref name="frame"/>.</summary>
    public (int Width, int Height)? ReplaySize(long frame) =>
        replay is not null && frame < replay.FrameCount ? replay.SizeAt((int)frame) : null;

    /// <summary>Called just before frame <paramref name="frame"/> runs, with the input already in the
    /// world's next frame. A replay replaces it (and the window size, and a lost focus, which presses
    /// pause as the window does) with the recorded frame; a recording keeps it. Returns the time step.</summary>
    public float BeforeFrame(World world, long frame, float delta, bool focusLost)
    {
        if (replay is not null)
        {
            delta = replay.Apply((int)frame, world, out focusLost);
            if (focusLost) Treadstorm.Game.GameBoot.PauseNow(world);
        }
        recorder?.Capture(world, delta, focusLost);
        return delta;
    }
}
