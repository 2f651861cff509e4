using System.Runtime.InteropServices;

namespace Treadstorm.Desktop;

/// <summary>
/// Ctrl+C, a terminal closing (SIGHUP) and a polite kill (SIGTERM) all end the game the way closing
/// its window does: the frame loop stops, the saves are written and the summary printed, exit 0.
/// A second signal while that is under way is not held back, so a stuck exit can still be ended.
/// </summary>
internal static class StopSignals
{
    private static readonly List<PosixSignalRegistration> Registrations = new();
    private static volatile string? _received;

    /// <summary>The signal that asked the game to stop, or null.</summary>
    public static string? Received => _received;

    public static bool Requested => _received is not null;

    public static void Register()
    {
        if (Registrations.Count > 0) return;
        foreach (var (signal, name) in new[] { (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                Registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    if (_received is not null) return;
                    ctx.Cancel = true;
                    _received = name;
                }));
            }
            catch (PlatformNotSupportedException) { /* SIGHUP does not exist on Windows */ }
        }
    }
}
