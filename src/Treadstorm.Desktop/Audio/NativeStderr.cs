using System.Runtime.InteropServices;

namespace Treadstorm.Desktop.Audio;

/// <summary>
/// Keeps what native libraries write to the standard error stream during one call off the terminal.
/// The sound system's layers (ALSA, JACK) print dozens of lines when there is no device, straight
/// to file descriptor 2, where no .NET setting reaches them.
/// </summary>
internal static partial class NativeStderr
{
    /// <summary>Runs <paramref name="call"/> with descriptor 2 pointed at /dev/null (on Linux; elsewhere
    /// the call simply runs). Whatever happens, descriptor 2 is back in place afterwards.</summary>
    public static void WhileMuted(Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            call();
            return;
        }
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            saved = dup(2);
            sink = open("/dev/null", 1 /* O_WRONLY */, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        if (saved < 0 || sink < 0 || dup2(sink, 2) < 0)
        {
            if (sink >= 0) close(sink);
            if (saved >= 0) close(saved);
            call();
            return;
        }
        try
        {
            call();
        }
        finally
        {
            dup2(saved, 2);
            close(sink);
            close(saved);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
