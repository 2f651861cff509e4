/*
 * Checks how a headless world's game services reply, keep progress and scores, and ask for
 * screens. Each test builds a world with TestWorlds.New, calls its Services and, where a reply or
 * a save is expected, runs frames to let it happen. The restart test opens worlds one after
 * another on a single folder and disposes each before the next, so a later world knows only what
 * is on disk.
 */
namespace Treadstorm.Host.Tests;

public class ServicesTests
{
    [Fact]
    public void Replies_come_a_few_frames_later_and_fail_while_offline()
    {
        var world = TestWorlds.New();
        var s = world.Services;
        var answers = new List<(string what, bool ok, long frame)>();
        s.Authenticate(ok => answers.Add(("sign-in", ok, world.Time.FrameCount)));
        Assert.Empty(answers);
        world.Frames(LocalGameServices.ReplyDelayFrames);
        // The frame seen by the callback is one below the delay: with a delay of 3 it would be 2,
        // the last of three frames counted from 0.
        Assert.Equal(("sign-in", true, (long)LocalGameServices.ReplyDelayFrames - 1), Assert.Single(answers));

        s.ReportProgress("first_blood", 100, ok => answers.Add(("progress", ok, 0)));
        s.ReportScore(1200, "best", ok => answers.Add(("score", ok, 0)));
        world.Frames(LocalGameServices.ReplyDelayFrames);
        Assert.True(s.IsUnlocked("first_blood"));
        Assert.Equal(1200, Assert.Single(s.Scores("best")).Score);

        s.Offline = true;
        Assert.False(world.App.IsNetworkReachable);
        // Drop the earlier successes, or the check below that every answer failed would trip over
        // them.
        answers.Clear();
        s.Authenticate(ok => answers.Add(("sign-in", ok, 0)));
        s.ReportProgress("second", 50, ok => answers.Add(("progress", ok, 0)));
        s.ReportScore(5000, "best", ok => answers.Add(("score", ok, 0)));
        s.ReportProgress("first_blood", double.NaN, ok => answers.Add(("nan", ok, 0)));
        world.Frames(LocalGameServices.ReplyDelayFrames);
        Assert.All(answers, a => Assert.False(a.ok));
        // Assert.All also passes on an empty list, so the count is what proves that each of the
        // four callbacks ran.
        Assert.Equal(4, answers.Count);
        // The refused 5000 must leave no trace, neither as a second entry nor in place of 1200.
        Assert.Equal(1200, Assert.Single(s.Scores("best")).Score);
    }

    [Fact]
    public void Progress_and_scores_survive_a_restart_and_a_garbage_file_is_kept_aside()
    {
        using var dir = new TempDir();
        using (var world = TestWorlds.New(dataDir: dir.Path))
        {
            world.Services.Authenticate(_ => { });
            world.Services.ReportProgress("tank_ace", 40);
            world.Services.ReportProgress("tank_ace", 20); // progress never goes back
            // The scores rise from 100 to 1200, so the best one is reported last; a board that
            // merely kept the first arrivals would lose it.
            for (int i = 1; i <= 12; i++) world.Services.ReportScore(i * 100, "best");
            world.RunFrame(1f / 60);
            // Let the write finish before it is counted. The fourteen reports above, made within
            // one frame, must share a single write.
            world.WaitForSaves();
            Assert.Equal(1, world.Services.WriteCount);
        }
        using (var again = TestWorlds.New(dataDir: dir.Path))
        {
            Assert.Equal(40, again.Services.AchievementProgress["tank_ace"]);
            var scores = again.Services.Scores("best");
            Assert.Equal(LocalGameServices.MaxScoresPerBoard, scores.Count);
            Assert.Equal(1200, scores[0].Score);
        }

        // This is well-formed JSON with an entry the store does not accept, so rejection has to
        // come from checking the contents, not just from parsing.
        File.WriteAllText(dir.File("services.json"), "{\"leaderboards\": {\"best\": [{\"score\": 1}]}}");
        var app = new HeadlessAppServices();
        using (var broken = TestWorlds.New(dataDir: dir.Path, app: app))
        {
            Assert.Empty(broken.Services.Scores("best"));
            Assert.Contains(app.Lines, l => l.Contains("services.json") && l.Contains("could not be read"));
        }
        var kept = Assert.Single(Directory.GetFiles(dir.Path, "services.json.unreadable-*"));
        Assert.Contains("\"score\": 1", File.ReadAllText(kept));
    }

    [Fact]
    public void The_screens_are_asked_for_through_events()
    {
        var world = TestWorlds.New();
        int achievements = 0, boards = 0;
        world.Services.AchievementsScreenRequested += () => achievements++;
        world.Services.LeaderboardScreenRequested += () => boards++;
        world.Services.ShowAchievementsUI();
        world.Services.ShowLeaderboardUI();
        world.Services.ShowLeaderboardUI();
        // The two counts differ on purpose: swapped events would give (2, 1).
        Assert.Equal((1, 2), (achievements, boards));
    }
}
