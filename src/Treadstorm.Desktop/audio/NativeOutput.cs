using System.Runtime.InteropServices;

namespace Treadstorm.Desktop.Audio;

/// <summary>
/// Keeps the sound system's complaints off the terminal during one call. Its layers (ALSA, JACK)
/// print dozens of lines when there is no device, straight to file descriptors 1 and 2, where no
/// .NET setting reaches them. The sound device opens while the window opens on another thread, so what
/// else reaches them meanwhile (the window's own warnings) is passed on afterwards.
/// </summary>
internal static partial class NativeOutput
{
    /// <summary>Runs <paramref name="call"/> with descriptors 1 and 2 caught in private scratch files
    /// (on Linux; elsewhere the call simply runs); afterwards both are back in place and every caught
    /// line that is not the sound system's goes on to where it was headed.</summary>
    public static void WhileMuted(Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            call();
            return;
        }
        Console.Out.Flush();
        Console.Error.Flush();
        var output = Catch(1);
        var errors = Catch(2);
        try
        {
            call();
        }
        finally
        {
            Release(errors, Console.Error);
            Release(output, Console.Out);
        }
    }

    private readonly record struct Caught(int Fd, int Saved, int Sink, string? Scratch)
    {
        public bool Active => Saved >= 0;
    }

    private static Caught Catch(int fd)
    {
        string? scratch = null;
        int saved = -1, sink = -1;
        try
        {
            scratch = Path.GetTempFileName(); // a new file of our own, readable by us alone
            saved = dup(fd);
            sink = open(scratch, 1 /* O_WRONLY */, 0);
            if (saved >= 0 && sink >= 0 && dup2(sink, fd) >= 0) return new Caught(fd, saved, sink, scratch);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
        }
        if (sink >= 0) close(sink);
        if (saved >= 0) close(saved);
        Delete(scratch);
        return new Caught(fd, -1, -1, null);
    }

    private static void Release(Caught c, TextWriter to)
    {
        if (!c.Active) return;
        dup2(c.Saved, c.Fd);
        close(c.Sink);
        close(c.Saved);
        try
        {
            foreach (var line in File.ReadLines(c.Scratch!))
                if (line.Length > 0 && !IsSoundSystemNoise(line)) to.WriteLine(line);
        }
        catch (IOException)
        {
        }
        Delete(c.Scratch);
    }

    /// <summary>The sound system's own chatter, by the way its layers start their lines.</summary>
    internal static bool IsSoundSystemNoise(string line) =>
        line.StartsWith("ALSA lib ", StringComparison.Ordinal)
        || line.StartsWith("WARNING: AUDIO:", StringComparison.Ordinal)
        || line.StartsWith("INFO: AUDIO:", StringComparison.Ordinal)
        || line.StartsWith("Cannot connect to server", StringComparison.Ordinal)
        || line.StartsWith("jack server", StringComparison.OrdinalIgnoreCase)
        || line.Contains("JackShm", StringComparison.Ordinal)
        || line.StartsWith("connect(2) call to", StringComparison.Ordinal)
        || line.StartsWith("attempt to connect to server failed", StringComparison.Ordinal);

    private static void Delete(string? path)
    {
        if (path is null) return;
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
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
