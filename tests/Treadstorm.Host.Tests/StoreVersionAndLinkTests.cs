/*
 * Prepares store files, links or a log in a temporary folder, lets a world or a headless app work
 * on them, and then inspects what is on disk. The world or app is disposed before that inspection,
 * because saves can still be written at exit. The store tests go through Settings and Services,
 * while the log test drives HeadlessAppServices directly, without a world.
 */
namespace Treadstorm.Host.Tests;

/// <summary>Files the game shares with other versions of itself and with the player's own set-up:
/// a newer version's store is read and left alone, a linked store is written through its link, and
/// the log keeps to its size while the game runs.</summary>
public class StoreVersionAndLinkTests
{
    [Theory]
    [InlineData("settings.json", """{"version":2,"ints":{"BestScore":1508310},"floats":{},"ghosts":{"kept":true}}""")]
    [InlineData("services.json", """{"version":7,"achievements":{"Fighter":100},"leaderboards":{},"friends":["a"]}""")]
    public void A_store_from_a_newer_version_is_read_and_never_written_over(string file, string json)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(file), json);
        var app = new HeadlessAppServices();
        using (var world = TestWorlds.New(dataDir: dir.Path, app: app))
        {
            var result = file == "settings.json" ? world.Settings.LoadResult : world.Services.LoadResult;
            Assert.Equal(StoreLoad.Newer, result);
            if (file == "settings.json") Assert.Equal(1508310, world.Settings.GetInt("BestScore"));
            else Assert.True(world.Services.IsUnlocked("Fighter"));
            // Both stores are changed in both cases, so whichever one is under test has something
            // it would normally write.
            world.Settings.SetInt("BestScore", 2_000_000);
            world.Settings.Save();
            world.Services.ReportProgress("Ace", 100);
            world.RunFrame(1f / 60);
        }
        // Comparing the whole text also covers fields such as "ghosts" and "friends", which a
        // rewrite from loaded values could drop.
        Assert.Equal(json, File.ReadAllText(dir.File(file)));
        // Exactly one matching line is allowed: the player is told once, not again at each save
        // that is held back.
        Assert.Single(app.Lines, l => l.Contains("newer version") && l.Contains(file));
    }

    [Fact]
    public void A_store_that_is_a_link_is_written_through_it_and_stays_a_link()
    {
        using var dir = new TempDir();
        var elsewhere = Path.Combine(dir.Path, "synced");
        Directory.CreateDirectory(elsewhere);
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(elsewhere, "settings.json"), """{"ints":{"BestScore":5}}""");
        // A relative target is resolved from the link's own folder, so this means
        // data/../synced/settings.json, whatever the working directory is.
        File.CreateSymbolicLink(Path.Combine(data, "settings.json"), Path.Combine("..", "synced", "settings.json"));
        using (var world = TestWorlds.New(dataDir: data))
        {
            Assert.Equal(5, world.Settings.GetInt("BestScore"));
            world.Settings.SetInt("BestScore", 6);
            world.Settings.Save();
            world.RunFrame(1f / 60);
        }
        // LinkTarget is null for a plain file, which is what would be left if a save renamed its
        // new copy over the link.
        Assert.NotNull(new FileInfo(Path.Combine(data, "settings.json")).LinkTarget);
        Assert.Contains("6", File.ReadAllText(Path.Combine(elsewhere, "settings.json")));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        // The temporary copy could have been made beside the link or beside its target, so both
        // folders are checked.
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        using var again = TestWorlds.New(dataDir: data);
        Assert.Equal(6, again.Settings.GetInt("BestScore"));
    }

    [Fact]
    public void The_log_is_moved_aside_when_it_outgrows_its_bound_while_the_game_runs()
    {
        using var dir = new TempDir();
        var log = dir.File(SystemAppServices.LogFileName);
        using (var app = new HeadlessAppServices(logPath: log))
        {
            var line = new string('x', 200);
            // Only the text's own length is counted, 200 a line, so the log receives at least
            // twice its bound and has to be moved at least once.
            for (long written = 0; written < SystemAppServices.MaxLogBytes * 2 + 1000; written += line.Length) app.Log(line);
            app.Log("the last line");
        }
        Assert.True(File.Exists(log + ".old"));
        Assert.InRange(new FileInfo(log).Length, 1, SystemAppServices.MaxLogBytes);
        // The old log must have reached the bound before it was moved, and may pass it by no more
        // than 1000 bytes, room for the line that crossed it.
        Assert.InRange(new FileInfo(log + ".old").Length, SystemAppServices.MaxLogBytes, SystemAppServices.MaxLogBytes + 1000);
        // The final line belongs in the current log, not the one moved aside, and ends in a bare
        // \n on every platform.
        Assert.EndsWith("the last line\n", File.ReadAllText(log));
    }
}
