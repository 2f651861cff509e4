using System.Runtime.InteropServices;

namespace Treadstorm.Desktop;

/// <summary>Raised when the window cannot be opened after all (the probe passed but raylib failed).</summary>
internal sealed class WindowUnavailableException(string what) : Exception(what);

/// <summary>
/// Looks for what a window needs before raylib is asked for one, so a player on a machine without a
/// display or OpenGL reads one plain sentence instead of a native crash.
/// </summary>
internal static class WindowProbe
{
    /// <summary>What is missing, or null when a window should open.</summary>
    public static string? FindProblem() => FindProblem(Environment.GetEnvironmentVariable, NativeLibrary.TryLoad, X11DisplayOpens);

    internal delegate bool LibraryLoader(string name, out IntPtr handle);

    internal static string? FindProblem(Func<string, string?> env, LibraryLoader tryLoad, Func<string, bool>? displayOpens = null)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The bundled window library speaks X11 only; on a Wayland desktop it needs the X server
            // that XWayland provides, which sets DISPLAY. Without it the library crashes, so say so.
            if (string.IsNullOrEmpty(env("DISPLAY")))
                return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                    ? "no display: DISPLAY is not set"
                    : "no X server: this Wayland session has no XWayland (DISPLAY is not set), and the game's window needs X11; install or enable XWayland";
            if (!tryLoad("libGL.so.1", out _) && !tryLoad("libGL.so", out _))
                return "no OpenGL: libGL.so.1 cannot be loaded (Debian: apt-get install libgl1 libgl1-mesa-dri)";
            // The window library opens these at run time; without any one of them no window appears.
            var missing = X11Libraries.Where(l => !tryLoad(l.File, out _)).ToList();
            if (missing.Count > 0)
                return $"missing X11 libraries {string.Join(", ", missing.Select(l => l.File))} " +
                    $"(Debian: apt-get install {string.Join(' ', missing.Select(l => l.Package))})";
            // A DISPLAY that names no reachable server makes the window library crash inside window
            // creation (a segmentation fault, no message), so ask the server ourselves first.
            var display = env("DISPLAY");
            if (!string.IsNullOrEmpty(display) && displayOpens is not null && !displayOpens(display))
                return $"the display '{Printable(display)}' (from DISPLAY) cannot be opened: no X server answers there";
            if (!RaylibLoads())
                return "the bundled raylib library (libraylib.so) cannot be loaded; it needs libGL, libX11 and libm";
        }
        else if (!RaylibLoads())
        {
            return "the bundled raylib library cannot be loaded";
        }
        return null;
    }

    internal static readonly (string File, string Package)[] X11Libraries =
    [
        ("libX11.so.6", "libx11-6"), ("libXrandr.so.2", "libxrandr2"), ("libXinerama.so.1", "libxinerama1"),
        ("libXcursor.so.1", "libxcursor1"), ("libXi.so.6", "libxi6"),
    ];

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

    // Opens the display that DISPLAY names (a null name means exactly that) and closes it again.
    private static bool X11DisplayOpens(string displayName)
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            _ = XCloseDisplay(d);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // the library check above has said what it could; let the window library try
        }
    }

    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).Take(200).ToArray());

    private static bool RaylibLoads()
    {
        try
        {
            return NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
        }
        catch (Exception ex) when (ex is BadImageFormatException or DllNotFoundException)
        {
            return false;
        }
    }

    // One line, so a launcher or a message box shows the whole of it.
    public static string Explain(string problem) =>
        $"Treadstorm cannot open a window: {problem}. To run without a window use --headless (for example: --headless --autoplay --frames 3600 --summary).";
}
