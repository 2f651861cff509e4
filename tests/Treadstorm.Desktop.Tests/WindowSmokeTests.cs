/*
 * Runs the game in a window on the fixture's display and judges it from outside, by exit code,
 * screenshot, summary and saved preferences. RunWindowed serves the plain runs: it asserts success
 * and leaves the decoded picture in LastShot. The tests that prepare a data folder or expect
 * failure call FrontEnd directly, writing preferences before the run and loading them again after
 * it.
 */
namespace Treadstorm.Desktop.Tests;

/// <summary>The real front end in a window under a virtual display, checked through its screenshots.</summary>
[Collection("display")]
public class WindowSmokeTests(XvfbFixture display)
{
    /// <summary>
    /// Appends the screenshot, summary and data folder options to the caller's own. The exit code
    /// is asserted before the file, so a crash is reported with its output and not as a missing
    /// picture.
    /// </summary>
    private FrontEnd.Result RunWindowed(string name, params string[] args)
    {
        var dir = FrontEnd.TempDir(name);
        var shot = Path.Combine(dir, "shot.png");
        var all = args.Concat(["--screenshot", shot, "--summary", "--data-dir", Path.Combine(dir, "data")]);
        var r = FrontEnd.Run(all, new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{r.Stderr}");
        LastShot = Png.Read(shot);
        return r;
    }

    /// <summary>
    /// Null until RunWindowed has succeeded. xUnit makes a new instance for each test, so a picture
    /// does not carry over from one to another.
    /// </summary>
    private Png LastShot { get; set; } = null!;

    [Fact]
    public void The_test_scene_is_drawn_the_right_way_round()
    {
        RunWindowed("scene", "--test-scene", "--frames", "20");
        var png = LastShot;
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Guards against a window that opens but draws nothing, which would still have the right
        // size.
        Assert.True(png.DistinctColours() > 200, "the picture is nearly one flat colour");

        // A red marker stands at +x, a blue one at +z, a green bar is turned 45 degrees toward +x.
        var red = png.Find((r, g, b) => r > 220 && g < 40 && b < 40);
        var blue = png.Find((r, g, b) => b > 220 && r < 40 && g < 40);
        var green = png.Find((r, g, b) => g > 220 && r < 40 && b < 40);
        // More than 200 matching pixels are asked for, so a few stray ones cannot pass as a marker
        // and make the position checks below meaningless.
        Assert.True(red.Count > 200, "red marker not found");
        Assert.True(blue.Count > 200, "blue marker not found");
        Assert.True(green.Count > 200, "green bar not found");
        Assert.True(red.X > png.Width / 2.0, $"+x drawn on the left (red at x={red.X:0})");
        Assert.True(blue.Y < png.Height / 2.0, $"+z drawn in the bottom half (blue at y={blue.Y:0})");
        // In a picture 960 high the middle row is 480 and the margin 192, so red.Y must lie
        // between 288 and 672.
        Assert.True(Math.Abs(red.Y - png.Height / 2.0) < png.Height * 0.2, "red marker strays from the middle row");
        // Up the screen is y falling; a bar leaning toward +x grows x as y falls.
        Assert.True(green.Covariance < 0, $"a turn toward +x drawn as a turn toward -x (covariance {green.Covariance:0})");
        // In the 540 x 960 picture this means x below 270 and y above 480, as y grows downward.
        Assert.True(green.X < png.Width / 2.0 && green.Y > png.Height / 2.0, "green bar not in the lower left");
    }

    [Fact]
    public void The_game_runs_300_frames_in_a_window_without_faults()
    {
        var r = RunWindowed("game", "--frames", "300", "--quick-start");
        var s = r.Summary();
        // The exact count shows that the run went on to its frame limit and did not stop early.
        Assert.Equal(300, s.GetProperty("frames").GetInt64());
        Assert.Equal(0, s.GetProperty("exceptions").GetInt32());
        Assert.Equal(1, s.GetProperty("runs").GetInt32());
        Assert.Equal((540, 960), (LastShot.Width, LastShot.Height));
        Assert.True(LastShot.DistinctColours() > 200, "the game's frame is nearly one flat colour");
        Assert.DoesNotContain("is declared but not painted", r.Stderr);
    }

    [Fact]
    public void The_window_opens_as_the_player_left_it_and_remembers_it_with_the_volumes()
    {
        var dir = FrontEnd.TempDir("prefs-window");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Written before the launch, because the game has to find these values when it opens the
        // window.
        new Preferences { WindowWidth = 800, WindowHeight = 600, WindowX = 40, WindowY = 50, MusicVolume = 0.3f, EffectsVolume = 0.45f, ScreenShake = false }.Save(data, _ => { });
        var shot = Path.Combine(dir, "shot.png");
        var r = FrontEnd.Run(["--quick-start", "--frames", "90", "--screenshot", shot, "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        var png = Png.Read(shot);
        Assert.Equal((800, 600), (png.Width, png.Height));
        // Loaded only after the game has exited, so this reads what the run left behind.
        var after = Preferences.Load(data, _ => { });
        Assert.Equal((800, 600), (after.WindowWidth, after.WindowHeight));
        Assert.False(after.Fullscreen);
        // Only the presence of a position is checked, not that it is still 40.
        Assert.NotNull(after.WindowX);
        // The sliders started from the saved volumes and were saved back unchanged.
        Assert.Equal(0.3f, after.MusicVolume, 3);
        // Compared to three decimals, since a float may shift slightly on its way through text and
        // the slider.
        Assert.Equal(0.45f, after.EffectsVolume, 3);
        Assert.False(after.ScreenShake);
    }

    [Theory]
    [InlineData(99_999_999, 99_999_999)]
    [InlineData(3840, 2160)]
    public void A_kept_size_beyond_the_screen_opens_a_window_that_fits_and_is_not_saved_back(int width, int height)
    {
        var dir = FrontEnd.TempDir("prefs-huge");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Written as raw text to put the sizes in the file just as given. With two dollar signs,
        // single braces are literal JSON and double ones insert a value.
        File.WriteAllText(Path.Combine(data, Preferences.FileName), $$"""{ "window_width": {{width}}, "window_height": {{height}}, "window_x": 0, "window_y": 0 }""");
        var shot = Path.Combine(dir, "shot.png");
        var r = FrontEnd.Run(["--frames", "60", "--screenshot", shot, "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        // The tests' own Xvfb is 1280 x 1024.
        var png = Png.Read(shot);
        Assert.True(png.Width <= 1280 && png.Height <= 1024, $"a {png.Width}x{png.Height} window");
        var after = Preferences.Load(data, _ => { });
        // Checked apart from the picture: a window could be fitted to the screen while the
        // oversized numbers were still written back.
        Assert.True(after.WindowWidth <= 1280 && after.WindowHeight <= 1024, $"saved back as {after.WindowWidth}x{after.WindowHeight}");
    }

    /// <summary>
    /// Three ways for a path to be unwritable: it is itself a folder, its parent is a plain file,
    /// or the system refuses new files there.
    /// </summary>
    [Theory]
    [InlineData("a folder", 1, "could not be written")]
    [InlineData("under a file", 1, "could not be written")]
    [InlineData("a folder nobody may write", 1, "could not be written")]
    public void A_screenshot_that_cannot_be_written_fails_the_run(string where, int exit, string says)
    {
        var dir = FrontEnd.TempDir("bad-shot");
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "");
        var shot = where switch
        {
            "a folder" => dir,
            "under a file" => Path.Combine(file, "shot.png"),
            _ => "/proc/shot.png", // even root cannot write there
        };
        // Does not go through RunWindowed, which asserts exit 0 and an existing screenshot, the
        // opposite of what is expected here.
        var r = FrontEnd.Run(["--test-scene", "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        Assert.True(r.ExitCode == exit, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains(says, r.Stderr);
    }

    [Fact]
    public void A_window_left_fullscreen_opens_fullscreen_and_keeps_its_windowed_size_for_later()
    {
        var dir = FrontEnd.TempDir("prefs-full");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The windowed size is saved along with the fullscreen flag, so the run has both to
        // restore and could mix them up.
        new Preferences { WindowWidth = 800, WindowHeight = 600, Fullscreen = true }.Save(data, _ => { });
        var shot = Path.Combine(dir, "shot.png");
        var r = FrontEnd.Run(["--frames", "60", "--screenshot", shot, "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        var png = Png.Read(shot);
        // The whole screen of the display (1280 x 1024 for the tests' own Xvfb).
        Assert.True(png.Width > 800 && png.Height > 600, $"a fullscreen picture of {png.Width}x{png.Height}");
        var after = Preferences.Load(data, _ => { });
        Assert.True(after.Fullscreen);
        // Saving the screen's size here instead would lose the 800 x 600 window that the player
        // returns to on leaving fullscreen.
        Assert.Equal((800, 600), (after.WindowWidth, after.WindowHeight));
    }
}
