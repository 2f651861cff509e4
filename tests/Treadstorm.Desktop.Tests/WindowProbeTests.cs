/*
 * Checks how the game explains that it cannot open a window, at two levels. The first tests call
 * WindowProbe directly with a made-up environment and library loader, so the machine's own setup
 * does not matter. The last one runs the whole game with unusable display settings and reads its
 * exit code and stderr.
 */
namespace Treadstorm.Desktop.Tests;

public class WindowProbeTests
{
    /// <summary>
    /// An empty variable must count like an unset one. The gl flag is the loader's answer for
    /// whatever library is asked for, so the rows with a display and false end at OpenGL.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "no display")]
    [InlineData("", "", true, "no display")]
    [InlineData(":0", null, false, "no OpenGL")]
    [InlineData(null, "wayland-0", true, "no X server: this Wayland session has no XWayland")]
    [InlineData(":0", "wayland-0", false, "no OpenGL")]
    public void Names_what_is_missing(string? display, string? wayland, bool gl, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var problem = WindowProbe.FindProblem(k => env.GetValueOrDefault(k), (string _, out IntPtr h) => { h = IntPtr.Zero; return gl; });
        Assert.NotNull(problem);
        Assert.StartsWith(expected, problem);
    }

    [Fact]
    public void Names_the_missing_x11_library_and_its_package()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The loader refuses just this one name, so the message must list that library and its
        // package and nothing else.
        var problem = WindowProbe.FindProblem(k => k == "DISPLAY" ? ":5" : null,
            (string name, out IntPtr h) => { h = IntPtr.Zero; return name != "libXi.so.6"; });
        Assert.Equal("missing X11 libraries libXi.so.6 (Debian: apt-get install libxi6)", problem);
    }

    // Each way a machine can lack a usable X server: the game must end with exit 3 and one line on
    // stderr, never a crash inside the window library (a signal exit, 128+N).
    [Theory]
    [InlineData(null, null, "no display")]
    [InlineData("garbage:abc", null, "the display 'garbage:abc' (from DISPLAY) cannot be opened")]
    [InlineData(":4917", null, "the display ':4917' (from DISPLAY) cannot be opened")]
    [InlineData(null, "wayland-0", "no X server: this Wayland session has no XWayland")]
    public void Without_a_display_that_answers_the_game_says_so_and_points_to_headless(string? display, string? wayland, string reason)
    {
        var r = FrontEnd.Run(["--frames", "5", "--data-dir", FrontEnd.TempDir("no-display")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}\n{r.Stderr}");
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line only: a stack trace or a complaint from the window library would add more and
        // fail here.
        Assert.Single(lines);
        Assert.Contains("cannot open a window: " + reason, lines[0]);
        Assert.Contains("--headless", lines[0]);
    }
}
