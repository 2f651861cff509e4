/*
 * Runs the game with data folders it cannot use, and with a usable folder whose files are pipes or
 * devices. The first must stop it with code 2 and one line of explanation; the second must let it
 * play every frame and set the odd files aside.
 */
namespace Treadstorm.Desktop.Tests;

public class DataFolderTests
{
    /// <summary>
    /// The plain file is written while the cases are being listed, so it exists before any run. A
    /// path beneath it cannot become a folder because its parent is a file.
    /// </summary>
    public static TheoryData<string, string> Unusable()
    {
        var file = Path.Combine(FrontEnd.TempDir("not-a-folder"), "file");
        File.WriteAllText(file, "a file, not a folder");
        return new()
        {
            { file, "is not a folder" },
            { Path.Combine(file, "under"), "cannot be created" },
            { "/dev/null", "is not a folder" },
            { "/proc/self", "cannot be written" },
        };
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_data_folder_that_cannot_hold_the_files_stops_the_game_at_once_with_code_2(string folder, string reason)
    {
        var r = FrontEnd.Run(["--headless", "--frames", "30", "--data-dir", folder]);
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"data folder {folder}", line);
        Assert.Contains(reason, line);
        Assert.EndsWith(".", line);
        // Catches a reason that brings its own full stop into a sentence that already ends with
        // one.
        Assert.DoesNotContain("..", line);
    }

    [Fact]
    public void Pipes_and_devices_in_place_of_the_game_files_neither_hang_nor_stop_the_game()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = FrontEnd.TempDir("pipes");
        foreach (var name in new[] { "treadstorm.log", "settings.json", "preferences.json" }) MakeFifo(Path.Combine(data, name));
        File.CreateSymbolicLink(Path.Combine(data, "services.json"), "/dev/zero");

        // Opening a pipe to read waits for a writer, and /dev/zero has no end, so a plain read of
        // either would not finish; hence the time limit.
        var r = FrontEnd.Run(["--headless", "--autoplay", "--frames", "300", "--summary", "--data-dir", data], timeoutSeconds: 60);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Equal(300, r.Summary().GetProperty("frames").GetInt32());
        Assert.Contains("log file", r.Stderr);
        // Each of these must leave exactly one entry under the unreadable name. The log is not in
        // the list: its trouble is told on stderr instead.
        foreach (var name in new[] { "settings.json", "services.json", "preferences.json" })
            Assert.Single(Directory.GetFileSystemEntries(data, name + ".unreadable-*"));
    }

    /// <summary>
    /// Needs the mkfifo tool; a non-zero exit fails the test here, before the game is started.
    /// </summary>
    private static void MakeFifo(string path)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("mkfifo") { UseShellExecute = false };
        psi.ArgumentList.Add(path);
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
