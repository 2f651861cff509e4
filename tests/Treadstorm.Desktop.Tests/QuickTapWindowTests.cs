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
}
