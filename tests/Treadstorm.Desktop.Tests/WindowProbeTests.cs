namespace Treadstorm.Desktop.Tests;

public class WindowProbeTests
{
    [Theory]
    [InlineData(null, null, true, "no display")]
    [InlineData("", "", true, "no display")]
    [InlineData(":0", null, false, "no OpenGL")]
    [InlineData(null, "wayland-0", false, "no OpenGL")]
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
        var problem = WindowProbe.FindProblem(k => k == "DISPLAY" ? ":5" : null,
            (string name, out IntPtr h) => { h = IntPtr.Zero; return name != "libXi.so.6"; });
        Assert.Equal("missing X11 libraries libXi.so.6 (Debian: apt-get install libxi6)", problem);
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData("garbage:abc", "the display 'garbage:abc' (from DISPLAY) cannot be opened")]
    [InlineData(":4917", "the display ':4917' (from DISPLAY) cannot be opened")]
    public void Without_a_display_that_answers_the_game_says_so_and_points_to_headless(string? display, string reason)
    {
        var r = FrontEnd.Run(["--frames", "5", "--data-dir", FrontEnd.TempDir("no-display")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("cannot open a window: " + reason, r.Stderr);
        Assert.Contains("--headless", r.Stderr);
        Assert.DoesNotContain("Exception", r.Stderr);
    }
}
