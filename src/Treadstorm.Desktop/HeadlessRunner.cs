using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>Runs the game with no window and no sound, a fixed 1/60 s of real time per frame.</summary>
internal static class HeadlessRunner
{
    public static int Run(World world, LaunchOptions options, RunStats stats, SessionInput session)
    {
        // Ctrl+C, SIGTERM and SIGHUP end a long soak run cleanly, so the summary still prints and the
        // saves are written.
        long limit = session.Limit(options.Frames ?? long.MaxValue);
        while (stats.Frames < limit && !StopSignals.Requested && !world.App.QuitRequested)
            stats.RunFrame(world, session.BeforeFrame(world, stats.Frames, HeadlessHost.DefaultDelta, focusLost: false));
        return Program.ExitOk;
    }
}
