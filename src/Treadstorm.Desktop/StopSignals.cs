using System.Runtime.InteropServices;

namespace Treadstorm.Desktop;

/// <summary>
/// Ctrl+C, a terminal closing (SIGHUP), a polite kill (SIGTERM), SIGQUIT and SIGUSR1 all end the
/// game the way closing its window does: the frame loop stops, the saves are written and the
/// summary printed. (SIGQUIT and SIGUSR1 would otherwise kill the game without saving; nothing in
/// the runtime uses them here, so they save like the others.) Until the game is playing there is
/// nothing to save, so a signal during the start ends the process at once, as if no handler were
/// set: a start held up by a slow file is not left waiting for a loop that has not begun. A second
/// signal while the exit is under way is not held back, so a stuck exit can still be ended.
/// </summary>
internal static class StopSignals
{
    private static readonly List<PosixSignalRegistration> Registrations = new();
    private static volatile string? _received;
    private static volatile bool _playing;

    /// <summary>The signal that asked the game to stop, or null.</summary>
    public static string? Received => _received;

    public static bool Requested => _received is not null;

    /// <summary>From here on a stop signal ends the game cleanly: the frame loop is about to run.</summary>
    public static void Playing() => _playing = true;

    public static void Register()
    {
        if (Registrations.Count > 0) return;
        var signals = new List<(PosixSignal, string)> { (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGHUP, "SIGHUP") };
        if (!OperatingSystem.IsWindows()) signals.AddRange([(PosixSignal.SIGQUIT, "SIGQUIT"), ((PosixSignal)(OperatingSystem.IsMacOS() ? 30 : 10), "SIGUSR1")]);
        foreach (var (signal, name) in signals)
        {
            try
            {
                Registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    if (_received is not null || !_playing) return;
                    ctx.Cancel = true;
                    _received = name;
                }));
            }
            catch (PlatformNotSupportedException) { /* SIGHUP does not exist on Windows */ }
        }
    }
}
