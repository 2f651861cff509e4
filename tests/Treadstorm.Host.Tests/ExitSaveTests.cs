namespace Treadstorm.Host.Tests;

/// <summary>The exit waits for the last saves only so long, and says when progress was not kept.</summary>
public class ExitSaveTests
{
    public static TheoryData<string> Disks => new() { "good", "full", "stuck" };

    [Theory]
    [MemberData(nameof(Disks))]
    public async Task The_exit_ends_in_bounded_time_and_says_whether_the_progress_was_saved(string disk)
    {
        using var dir = new TempDir();
        var never = new ManualResetEventSlim();
        SaveWorker.FileWriter write = disk switch
        {
            "good" => AtomicFile.Write,
            "full" => (_, _) => throw new IOException("No space left on device"),
            _ => (_, _) => never.Wait(), // a pipe in the file's place: the write never returns
        };
        var app = new HeadlessAppServices();
        var world = new World(new WorldOptions { DataDirectory = dir.Path, App = app, SaveWriter = write });
        // Saves every frame, as a fast run does; a disk that refuses them all is told of once.
        for (int f = 0; f < 200; f++)
        {
            world.Settings.SetInt("BestScore", 1508110 + f);
            world.Settings.Save();
            world.RunFrame(1f / 60);
            if (f % 20 == 0) Thread.Sleep(5);
        }

        try { await Task.Run(world.Dispose).WaitAsync(TimeSpan.FromSeconds(20)); }
        finally { never.Set(); }

        bool saved = disk == "good";
        Assert.Equal(saved, world.SavedAtExit);
        Assert.Equal(saved ? 0 : 1, app.Lines.Count(l => l.StartsWith("progress not saved", StringComparison.Ordinal)));
        Assert.Equal(saved ? 0 : 1, app.Lines.Count(l => l.Contains("could not be saved")));
        if (saved)
        {
            using var again = TestWorlds.New(dataDir: dir.Path);
            Assert.Equal(1508309, again.Settings.GetInt("BestScore"));
        }
    }
}
