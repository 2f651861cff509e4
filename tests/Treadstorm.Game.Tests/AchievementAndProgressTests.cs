/*
 * Drives a headless SessionFixture to check how achievements unlock, how counters and the best
 * score persist, and how the launch bonus is applied. A test sets score or progress fields, then
 * either calls a check itself or lets frames do it, and waits out the services' reply delay before
 * it looks at the outcome. The outcome shows in three places: the fixture's log, the integer guard
 * stored in Settings under the achievement's name, and the services' own record of unlocks.
 * Relaunch tests open two fixtures in turn on one temporary directory; the first has to be
 * disposed before the second opens, since the files are all they share.
 */
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Tests;

public class AchievementAndProgressTests
{
    /// <summary>
    /// The achievement identifier follows this text directly in the log line, so both prefixes must
    /// match the game's wording to the letter or the counts drop to zero.
    /// </summary>
    private const string Unlocked = "ПОЛУЧИНО Новое ДОСТИЖЕНИЕ лог";
    private const string NotUnlocked = "Баг, достижение не получено :с лог";

    /// <summary>
    /// Compares the whole line, so a second report of the same achievement raises the count to 2
    /// and reports of other achievements are left out.
    /// </summary>
    private static int Reports(SessionFixture f, string id) => f.Log.Count(l => l == Unlocked + id);

    /// <summary>
    /// Services reply only after ReplyDelayFrames; the extra frame makes sure the reply has been
    /// handled and logged. Asserting on the log without this wait would find nothing.
    /// </summary>
    private static void Answer(SessionFixture f) => f.Frames(LocalGameServices.ReplyDelayFrames + 1);

    /// <summary>
    /// Combo tiers start at 10, 25 and 100. Going from 9 straight to 26 skips the range from 10 to
    /// 24, so WinningStreak unlocks and Burst stays locked until a later combo of 12 falls in its
    /// range.
    /// </summary>
    [Fact]
    public void A_combo_that_jumps_past_a_tier_unlocks_only_the_tier_it_lands_in()
    {
        using var f = new SessionFixture();
        f.Frames(1);
        f.Sup.StartGame();
        // Gives the combo enough time that it does not lapse during the frames run below.
        f.Score.ComboTimeLeft = 100;
        f.Score.ComboScore = 9;
        f.Frames(1);
        f.Score.ComboScore = 26;
        // No check is called here: the frames themselves make the session check, then bring the
        // reply.
        Answer(f);
        Assert.Equal(1, Reports(f, f.Progress.WinningStreak));
        Assert.Equal(0, Reports(f, f.Progress.Burst));
        Assert.Equal(1, f.World.Settings.GetInt("WinningStreak"));
        Assert.Equal(0, f.World.Settings.GetInt("Burst"));
        Assert.True(f.World.Services.IsUnlocked(f.Progress.WinningStreak));

        f.Score.ComboScore = 12;                        // a later, smaller combo
        Answer(f);
        Assert.Equal(1, Reports(f, f.Progress.Burst));
        // 30 is in the WinningStreak tier again, but its guard is already 1, so the total stays at
        // one report.
        f.Score.ComboScore = 30;
        Answer(f);
        Assert.Equal(1, Reports(f, f.Progress.WinningStreak));   // guarded: never twice
    }

    /// <summary>
    /// The rows sit on the tier edges. 49 enemies still give Fighter and 50 give Warrior; a combo
    /// of 24 still gives Burst and 25 gives WinningStreak. The first row is just under every lowest
    /// tier and expects no unlock.
    /// </summary>
    [Theory]
    [InlineData(9, 99_999f, 9f, null, null, null)]
    [InlineData(10, 100_000f, 10f, "Fighter", "GoodOne", "Burst")]
    [InlineData(49, 999_999f, 24f, "Fighter", "GoodOne", "Burst")]
    [InlineData(50, 1_000_000f, 25f, "Warrior", "ExellentOne", "WinningStreak")]
    [InlineData(500, 10_000_000f, 100f, "Soldier", "PerfectOne", "Champion")]
    public void Run_achievements_by_enemies_score_and_combo(int enemies, float score, float combo,
        string? enemyTier, string? scoreTier, string? comboTier)
    {
        using var f = new SessionFixture();
        f.Frames(1);
        f.Sup.StartGame();
        f.Score.ComboTimeLeft = 100;
        f.Progress.AchievementAllEnemies = enemies;
        f.Score.ComboScore = combo;
        // This first check runs before the test sets a score, and the second repeats it with the
        // same enemies and combo. The total asserted at the end therefore also shows that
        // repeating a check adds no second report.
        f.Progress.CheckSessionAchievement(f.Score.CurrentScore, f.Score.ComboScore);
        f.Score.CurrentScore = f.Score.MaxScore = score;
        f.Progress.CheckSessionAchievement(f.Score.CurrentScore, f.Score.ComboScore);
        Answer(f);
        var guards = new[] { "Fighter", "Warrior", "Soldier", "GoodOne", "ExellentOne", "PerfectOne", "Burst", "WinningStreak", "Champion" };
        // Null stands for no tier reached and is dropped, so the first row leaves an empty set and
        // expects zero reports.
        var expected = new[] { enemyTier, scoreTier, comboTier }.Where(x => x is not null).ToHashSet();
        // Goes through all nine guards, not just the expected ones, so a lower tier unlocked by
        // mistake fails too: with 50 enemies, Fighter must still be 0.
        foreach (var g in guards)
            Assert.Equal(expected.Contains(g) ? 1 : 0, f.World.Settings.GetInt(g));
        // Counts unlock lines for any identifier, which also catches an unlock outside the nine
        // guards.
        Assert.Equal(expected.Count, f.Log.Count(l => l.StartsWith(Unlocked)));
    }

    /// <summary>
    /// Each row holds the last count that must not unlock and the first that must. A higher tier
    /// may pass lower ones on the way, as 200 houses also passes 50, so only the named guard and
    /// its identifier are looked at.
    /// </summary>
    [Theory]
    [InlineData(AchievementProgress.HousesKey, 49, 50, "Housecleaner")]
    [InlineData(AchievementProgress.HousesKey, 199, 200, "Housekeeper")]
    [InlineData(AchievementProgress.HousesKey, 499, 500, "Purificator")]
    [InlineData(AchievementProgress.TreesKey, 99, 100, "Woodman")]
    [InlineData(AchievementProgress.TreesKey, 999, 1000, "Lumberjack")]
    [InlineData(AchievementProgress.TurretsKey, 199, 200, "TurretSlayer")]
    [InlineData(AchievementProgress.AllUnitsKey, 24, 25, "GarbageCollector")]
    [InlineData(AchievementProgress.AllUnitsKey, 499, 500, "IronScrap")]
    public void Counted_achievements_unlock_once_at_their_threshold(string counterKey, int below, int at, string guard)
    {
        using var f = new SessionFixture();
        f.Frames(1);
        void Check()
        {
            switch (counterKey)
            {
                case AchievementProgress.HousesKey: f.Progress.CheckAchievementHouses(); break;
                case AchievementProgress.TreesKey: f.Progress.CheckAchievementTrees(); break;
                case AchievementProgress.TurretsKey: f.Progress.CheckAchievementTurrets(); break;
                // Takes AllUnitsKey, the one remaining key in the rows; a row with a new counter
                // key needs its own case or it would end up here.
                default: f.Progress.CheckAchievementUnits(); break;
            }
        }
        // The guard's name in Settings is also the key of the identifier table, so one string
        // finds both.
        string id = SessionContent.AchievementIds[guard];
        // The count goes straight into Settings and not into a field of Progress, because these
        // checks read the stored value.
        f.World.Settings.SetInt(counterKey, below);
        Check();
        Assert.Equal(0, f.World.Settings.GetInt(guard));
        f.World.Settings.SetInt(counterKey, at);
        Check();
        // Checks once more above the threshold while the first report is still unanswered. Only
        // one report may result, so the guard has to be set when the report is sent, not when the
        // reply arrives.
        f.World.Settings.SetInt(counterKey, at + 1);
        Check();
        Answer(f);
        Assert.Equal(1, f.World.Settings.GetInt(guard));
        Assert.Equal(1, Reports(f, id));
    }

    [Fact]
    public void Weapon_achievements_report_again_with_every_kill_from_the_hundredth()
    {
        using var f = new SessionFixture();
        f.Frames(1);
        // 99 is one short of the threshold, so this check reports nothing. The loop then checks at
        // 100 and 101 and each reports, which makes the 2 expected below; unlike the counted
        // achievements, no guard stops the second.
        f.Progress.AchievementMinigunKillsEnemy = 99;
        f.Progress.SaveCounters();
        f.Progress.CheckAchievementMinigunKills();
        for (int n = 0; n < 2; n++)
        {
            f.Progress.AchievementMinigunKillsEnemy++;
            f.Progress.SaveCounters();
            f.Progress.CheckAchievementMinigunKills();
        }
        Answer(f);
        Assert.Equal(2, Reports(f, f.Progress.RapidShots));
        Assert.Equal(0, Reports(f, f.Progress.DoubleHit));
    }

    [Fact]
    public void A_failed_report_is_logged_and_the_guard_still_keeps_it_from_being_retried()
    {
        // Offline services answer the report with a failure, which is logged with the other
        // prefix.
        using var f = new SessionFixture(offline: true);
        f.Frames(1);
        f.Sup.StartGame();
        f.Score.ComboTimeLeft = 100;
        f.Progress.AchievementAllEnemies = 10;
        Answer(f);
        // The second wait leaves time for a retry to show up; the count of one failure line proves
        // that none came.
        Answer(f);
        Assert.Equal(1, f.Log.Count(l => l == NotUnlocked + f.Progress.Fighter));
        Assert.Equal(1, f.World.Settings.GetInt("Fighter"));
        Assert.False(f.World.Services.IsUnlocked(f.Progress.Fighter));
    }

    [Fact]
    public void Every_achievement_has_its_own_identifier()
    {
        using var f = new SessionFixture();
        // Reads each identifier by reflection from the field on the live Progress component, so a
        // field left unfilled is caught even when the table itself is complete.
        var ids = SessionContent.AchievementIds.Keys
            .Select(name => (string)SessionContent.AchievementField(name).GetValue(f.Progress)!).ToList();
        Assert.Equal(25, ids.Count);
        Assert.All(ids, id => Assert.False(string.IsNullOrEmpty(id)));
        // Two achievements sharing an identifier would unlock together at the services, and the
        // log could not tell them apart.
        Assert.Equal(25, ids.Distinct().Count());
    }

    [Fact]
    public void Progress_and_the_lifetime_counters_carry_on_across_a_relaunch()
    {
        string dir = SessionFixture.TempDirectory();
        try
        {
            // The block ends the first launch before the second opens the same directory.
            using (var first = new SessionFixture(dir))
            {
                first.Frames(1);
                Assert.True(SessionScreens.Of(first.Sup.World)!.FirstTimeRunInterface!.ActiveSelf);   // an empty store is a first launch
                Assert.False(SessionScreens.Of(first.Sup.World)!.MainGameInterface!.ActiveSelf);
                Assert.Equal(0, first.World.Settings.GetFloat(AchievementProgress.BestScoreKey));

                first.World.Settings.SetInt(SessionController.FirstRunKey, 1);     // the first-run screen's button
                first.World.Settings.Save();
                first.Sup.StartGame();
                // The fraction is there on purpose: RunScore turns 4200.4 into the whole 4200 that
                // is read back after the relaunch.
                first.Score.MaxScore = 4200.4f;
                first.Progress.RecordBestScore(first.Score.RunScore);                               // the best is the run's score
                first.Sup.GamePaused();
                first.Sup.StartGame();
                first.Score.MaxScore = 100;
                first.Progress.RecordBestScore(first.Score.RunScore);                               // a lower score never replaces it
                // 150 trees is past Woodman's 100 and short of Lumberjack's 1000, so one guard is
                // stored.
                first.Progress.AchievementTrees = 150;
                first.Progress.AchievementHouses = 7;
                first.Progress.SaveCounters();
                first.Progress.CheckAchievementTrees();
                first.Frames(2);
            }

            using var second = new SessionFixture(dir);
            second.Frames(1);
            Assert.False(SessionScreens.Of(second.Sup.World)!.FirstTimeRunInterface!.ActiveSelf);
            Assert.True(SessionScreens.Of(second.Sup.World)!.MainGameInterface!.ActiveSelf);
            Assert.Equal(4200, second.World.Settings.GetFloat(AchievementProgress.BestScoreKey));
            Assert.Equal(1, second.World.Settings.GetInt("Woodman"));

            // The counters pick up where the last launch stopped; the next tree adds to them.
            Assert.Equal((150, 7), (second.Progress.AchievementTrees, second.Progress.AchievementHouses));
            second.Progress.AchievementTrees++;
            second.Progress.SaveCounters();
            second.Frames(1);
            // Had the fields started from zero in this launch, SaveCounters would have written 1
            // and 0 over the stored 150 and 7.
            Assert.Equal(151, second.World.Settings.GetInt(AchievementProgress.TreesKey));
            Assert.Equal(7, second.World.Settings.GetInt(AchievementProgress.HousesKey));
        }
        finally
        {
            // Runs after the second fixture is disposed, as that one is scoped to the try block,
            // and also when an assertion fails.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Settings keep both guards in each row; only the services file differs. Missing or unusable,
    /// it gets the guarded unlocks reported again; readable but without them, it is left as it is.
    /// </summary>
    [Theory]
    [InlineData("removed", true)]
    [InlineData("garbage", true)]
    [InlineData("kept", false)]
    public void Unlocks_the_store_remembers_are_reported_again_to_a_services_file_that_lost_them(string services, bool reported)
    {
        string dir = SessionFixture.TempDirectory();
        try
        {
            using (var first = new SessionFixture(dir))
            {
                first.Frames(LocalGameServices.ReplyDelayFrames + 1);           // signed in
                first.Progress.AchievementTrees = 150;
                first.Progress.SaveCounters();
                first.Progress.CheckAchievementTrees();                             // Woodman, guarded
                first.Score.ComboScore = 12;
                first.Progress.CheckSessionAchievement(first.Score.CurrentScore, first.Score.ComboScore);                                 // Burst, guarded
                first.Frames(LocalGameServices.ReplyDelayFrames + 1);
                Assert.True(first.World.Services.IsUnlocked(first.Progress.Woodman));
            }
            var path = Path.Combine(dir, "services.json");
            if (services == "removed") File.Delete(path);
            // The number lies beyond the range of a double, and the row expects the same result as
            // a missing file. Burst, which this text does not mention, must come back too.
            if (services == "garbage") File.WriteAllText(path, "{\"achievements\": {\"treadstorm.woodman\": 1e400}}");
            if (services == "kept")
            {
                // A report that failed (offline) left the services file without the unlock: not retried.
                File.WriteAllText(path, "{\"achievements\": {}, \"leaderboards\": {}}");
            }

            using var again = new SessionFixture(dir);
            // One reply delay for signing in and one for the repeated reports, each with a frame
            // to spare.
            again.Frames(2 * LocalGameServices.ReplyDelayFrames + 2);
            Assert.Equal(1, again.World.Settings.GetInt("Woodman"));
            Assert.Equal(reported, again.World.Services.IsUnlocked(again.Progress.Woodman));
            Assert.Equal(reported, again.World.Services.IsUnlocked(again.Progress.Burst));
            // Its guard was never set, so the repeat covers guarded achievements only.
            Assert.False(again.World.Services.IsUnlocked(again.Progress.Lumberjack));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_unreadable_store_is_a_first_launch_and_the_first_run_is_remembered_again()
    {
        string dir = SessionFixture.TempDirectory();
        try
        {
            // The text breaks off before the last value. FirstRun is legible in it, yet must not
            // count: the launch below shows the first-run screen.
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"FirstRun\": 1, \"SaveScorePP\": ");
            using (var f = new SessionFixture(dir))
            {
                f.Frames(1);
                Assert.True(SessionScreens.Of(f.Sup.World)!.FirstTimeRunInterface!.ActiveSelf);
                Assert.Equal(0, f.World.Settings.GetFloat(AchievementProgress.BestScoreKey));
                f.World.Settings.SetInt(SessionController.FirstRunKey, 1);
                f.World.Settings.Save();
                f.Frames(1);
            }
            // Two files mean the unreadable one was set aside next to the newly written settings.
            Assert.True(Directory.GetFiles(dir).Length >= 2, "the unreadable file was not kept");
            using var again = new SessionFixture(dir);
            again.Frames(1);
            Assert.True(SessionScreens.Of(again.Sup.World)!.MainGameInterface!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_launch_bonus_is_given_once_and_the_speed_restore_leaves_it_out()
    {
        using var f = new SessionFixture();
        var pack = f.World.CreateEntity("Pack").AddComponent<StatBoost>();
        pack.PlusHpPremiumPack = 25;
        pack.PlusTankSpeedPremiumPack = 2;
        // The pack has to be in place before the first frame, which applies the bonus.
        f.Sup.StatBoost = pack;
        f.Frames(1);
        // 9 plus the pack's 2; likewise, the health of 125 is 100 plus 25.
        Assert.Equal(11, Pace.Of(f.Sup.World)!.MinTankSpeed);
        Assert.Equal(11, Pace.Of(f.Sup.World)!.BaseMinTankSpeed);
        Assert.Equal(125, f.Tank.MaxHealth);
        f.Sup.StartGame();
        Assert.Equal(125, SessionScreens.Of(f.Sup.World)!.HealthBar!.MaxValue);  // the first run's bar already counts the bonus
        f.Sup.GamePaused();
        f.Sup.StartGame();
        f.Frames(2);
        // Applying the bonus again on the second start would give 13 here and a health of 150.
        Assert.Equal(11, Pace.Of(f.Sup.World)!.MinTankSpeed);
        Assert.Equal(125, f.Tank.MaxHealth);
        var pace = Pace.Of(f.World)!;
        pace.SetTankLimits(0, pace.MaxTankSpeed);     // a speed buff that ran out badly
        f.Frames(1);
        // The restore goes back to 9, which is 11 less the pack's 2, and not to the boosted
        // minimum.
        Assert.Equal(9, Pace.Of(f.Sup.World)!.MinTankSpeed);
    }

    [Theory]
    [InlineData("4200", 4200L)]
    [InlineData("25868042", 25868042L)]             // a float best an older version wrote
    [InlineData("1.1166987E+08", 111669870L)]
    [InlineData("1234.5", 1234L)]                   // never written so, but read as a whole score
    public void A_best_score_an_older_version_stored_as_a_float_reads_as_its_whole_value(string written, long best)
    {
        string dir = SessionFixture.TempDirectory();
        try
        {
            // The number is pasted in unquoted, so the exponent form reaches the reader as a JSON
            // number.
            File.WriteAllText(Path.Combine(dir, "settings.json"),
                "{\"version\":1,\"ints\":{\"FirstRun\":1},\"floats\":{\"SaveScorePP\":" + written + "}}");
            using (var f = new SessionFixture(dir))
            {
                f.Frames(1);
                Assert.Equal(best, f.Progress.BestScore);
                // A float cannot hold each of these: near 25868042 floats are 2 apart, so 25868043
                // would be rounded away. Reading it back exactly shows the new best is not
                // squeezed through a float.
                f.Progress.RecordBestScore(best + 1);   // one point more is kept, to the point
                f.Frames(2);
            }
            using var again = new SessionFixture(dir);
            Assert.Equal(best + 1, again.Progress.BestScore);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
