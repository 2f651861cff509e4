using System.Diagnostics;

namespace Treadstorm.Desktop.Tests;

/// <summary>Quick taps in the real window: xdotool's keys go down and up with no pause between, so
/// both reach the window in one poll, as a flicked key does.</summary>
[Collection("display")]
public class QuickTapWindowTests(XvfbFixture display)
{
    [Fact]
    public void Key_taps_shorter_than_a_frame_pass_the_welcome_screen_and_start_a_run()
    {
        var dir = FrontEnd.TempDir("quick-taps");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo { FileName = "xdotool", UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var word in "search --sync --name ^Treadstorm$ sleep 3 key --window %1 --delay 0 Return sleep 0.8 key --window %1 --delay 0 Return".Split(' '))
            psi.ArgumentList.Add(word);
        psi.Environment["DISPLAY"] = display.Display;
        using var hand = Process.Start(psi)!;
        var r = FrontEnd.Run(["--frames", "420", "--summary", "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        if (!hand.WaitForExit(30_000)) hand.Kill();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // The first tap passed the welcome screen, the second pressed START.
        Assert.Contains("\"runs\":1", r.Stdout);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_start()
    {
        var dir = FrontEnd.TempDir("quick-click");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "version": 1, "ints": { "FirstRun": 1 } }""");
        // Press and release back to back through the X server's test input, as a tap-to-click does;
        // START sits at 55 % of the default 540 x 960 window's height.
        var psi = new ProcessStartInfo { FileName = "xdotool", UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var word in "search --sync --name ^Treadstorm$ sleep 3 mousemove --window %1 270 530 sleep 0.3 click 1".Split(' '))
            psi.ArgumentList.Add(word);
        psi.Environment["DISPLAY"] = display.Display;
        using var hand = Process.Start(psi)!;
        var r = FrontEnd.Run(["--frames", "360", "--summary", "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        if (!hand.WaitForExit(30_000)) hand.Kill();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("\"runs\":1", r.Stdout);
    }

    [Theory]
    // frames as (raylib shows the button down, raw presses, raw releases): clicks raylib missed
    [InlineData("0,1,1", 1)]               // press and release within one poll
    [InlineData("0,1,0 0,0,1", 1)]         // raw release read a frame later, raylib never saw either
    [InlineData("1,1,0 1,0,0 0,0,1", 0)]   // a click raylib saw is its own
    [InlineData("0,1,0 1,0,0 0,0,1", 0)]   // raylib caught up with the press a frame later
    [InlineData("0,0,1", 0)]               // a release of a press from before
    [InlineData("0,1,1 0,1,1", 2)]
    public void Only_clicks_raylib_never_saw_are_added(string frames, int clicks)
    {
        var quick = new QuickClicks();
        int added = 0;
        foreach (var f in frames.Split(' '))
        {
            var v = f.Split(',').Select(int.Parse).ToArray();
            if (quick.Frame(v[0] == 1, v[1], v[2])) added++;
        }
        Assert.Equal(clicks, added);
    }
}
