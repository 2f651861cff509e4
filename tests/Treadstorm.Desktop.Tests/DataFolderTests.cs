namespace Treadstorm.Desktop.Tests;

public class DataFolderTests
{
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
    }
}
