/*
 * Drives a session through SessionFixture to check what a death, a continue and the end of a run
 * do to lives, time, sound, score and the death screen. A test starts a run, sets lives, health or
 * score by hand, calls PlayerDie, and steps frames until the death screen is up. From there it
 * continues, goes home or closes the game. The order matters: PlayerDie only begins the sequence,
 * and score reports are answered some frames later, so results are read after RunUntilDeathScreen
 * or after ReplyDelayFrames plus one.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Session;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Tests;

public class DeathAndContinueTests
{
    /// <summary>
    /// Returns a run in which PlayerDie has just been called and no frame has passed since, so a
    /// test sees the state the call itself leaves. The caller owns the fixture and disposes it.
    /// </summary>
    private static SessionFixture Dying(int lives = 1)
    {
        var f = new SessionFixture();
        f.Frames(1);
        f.Sup.StartGame();
        f.Lives.LivesLeft = lives;
        f.Frames(1);
        f.Lives.PlayerDie();
        return f;
    }

    [Fact]
    public void The_death_plays_three_explosions_in_real_time_then_stops_time_behind_the_death_screen()
    {
        using var f = Dying();
        var sup = f.Sup;
        Assert.True(LivesAndContinues.Of(sup.World)!.IsPlayerDie);
        Assert.Equal(0, Pace.Of(sup.World)!.GroundSpeed);
        Assert.False(SessionScreens.Of(sup.World)!.Hud!.ActiveSelf);
        Assert.False(sup.PlayerMove!.ActiveSelf);
        Assert.True(SessionSounds.Of(sup.World)!.MainTrack!.IsPaused);
        Assert.Equal(0, f.Tower.QuantityBullets);    // the wreck fires no more
        Assert.Equal(100, f.Tank.CurrentHealth);     // full again at once, so the death starts only once

        // Game time is stopped on purpose: the sequence must still run on real time.
        f.World.Time.TimeScale = 0;
        // Stops just short of the 1 s wait before the first explosion, so a sequence that began
        // early would show up in the count.
        f.Run(0.98f);
        Assert.Equal(0, f.Count("Explosion(Clone)") + f.Count("Explosion"));

        // Time since the death, with the 0.98 s already run added back. Without gaps it is 1 + 2 =
        // 3 s, with the longest gaps 1 + 1.5 + 2 = 4.5 s, and two frames are allowed for stepping.
        float t = 0.98f + f.RunUntilDeathScreen();
        // 1 s, three gaps of 0 to 0.5 s, then 2 s
        Assert.InRange(t, 3f, 4.5f + 2 * SessionFixture.Frame);
        // Templates are left out because they are entities too and would raise the count; the
        // prefix matches a name with or without "(Clone)".
        var booms = f.World.Entities.Count(e => !e.IsTemplate && e.Name.StartsWith("Explosion"));
        var wrecks = f.World.Entities.Count(e => !e.IsTemplate && e.Name.StartsWith("Wreck"));
        Assert.Equal(3, booms);
        Assert.Equal(1, wrecks);
        Assert.False(f.Tank.Visual1!.ActiveSelf);
        Assert.False(f.Tank.Visual2!.ActiveSelf);

        Assert.Equal(0, f.World.Time.TimeScale);
        Assert.False(LivesAndContinues.Of(sup.World)!.IsPlayerDie);
        // The ground speed is already back at 4 here, while the time scale of 0 keeps game time
        // stopped behind the screen.
        Assert.Equal(4, Pace.Of(sup.World)!.GroundSpeed);
        Assert.True(f.Screen.FlyinYouScore);
        Assert.True(sup.GameIsStart);               // the run stays on behind the death screen
    }

    /// <summary>
    /// The cause is worked out from the health left when PlayerDie is called: 0 or -5 means
    /// destroyed, 40 means pushed out. It has to be read before the same call refills health to
    /// 100, which is why both are asserted together.
    /// </summary>
    [Theory]
    [InlineData(0f, DeathCause.Destroyed)]
    [InlineData(-5f, DeathCause.Destroyed)]
    [InlineData(40f, DeathCause.PushedOut)]
    public void The_death_screen_knows_what_ended_the_life(float health, DeathCause cause)
    {
        using var f = new SessionFixture();
        f.Frames(1);
        f.Sup.StartGame();
        f.Tank.CurrentHealth = health;              // the damage intake dies at 0, the rear line with health left
        f.Lives.PlayerDie();
        Assert.Equal(cause, f.Lives.LastDeathCause);
        Assert.Equal(100, f.Tank.CurrentHealth);
    }

    /// <summary>
    /// Two lives of one run are recorded separately. The first dies with 40 health and no named
    /// loss, so it counts as pushed out; the second dies at 0 with "mine" as its last loss, so it
    /// takes that name.
    /// </summary>
    [Fact]
    public void The_runs_figures_keep_each_life_with_its_level_length_and_cause()
    {
        using var f = new SessionFixture();
        var stats = f.Stats;
        f.Frames(1);
        f.Sup.StartGame();
        f.Lives.LivesLeft = 1;
        f.Frames(60);
        f.Tank.CurrentHealth = 40;                  // the rear line takes this one
        f.Lives.PlayerDie();
        f.RunUntilDeathScreen();
        f.Continue();
        f.Frames(30);
        f.Tank.LastLossBy = "mine";
        f.Tank.CurrentHealth = 0;
        f.Lives.PlayerDie();

        var lives = stats.LivesSoFar();
        Assert.Equal(2, lives.Count);
        Assert.Equal([DeathCauses.PushedOut, "mine"], lives.Select(l => l.Cause));
        Assert.All(lives, l => Assert.Equal(1, l.Level));
        // 60 frames make about 1 s and 30 about 0.5 s. The death sequence between them lasts at
        // least 3 s, so these ranges also show that it is added to neither life.
        Assert.InRange(lives[0].Seconds, 0.9f, 1.1f);
        Assert.InRange(lives[1].Seconds, 0.4f, 0.6f);
        Assert.Equal(1, stats.DeathsBy[DeathCauses.PushedOut]);
        Assert.Equal(1, stats.DeathsBy["mine"]);
        // A cause that took no life reads as 0 instead of failing on a missing key.
        Assert.Equal(0, stats.DeathsBy["sniper"]);
    }

    /// <summary>
    /// Covers both sides of Continue: with one life left it restores the tank and spends the life,
    /// and with none left it leaves the tank, the lives and the stopped time as they are.
    /// </summary>
    [Fact]
    public void A_continue_brings_the_tank_back_and_costs_a_life_and_the_last_one_offers_none()
    {
        using var f = Dying(lives: 1);
        f.RunUntilDeathScreen();
        // Health, debris and the trigger flag are put in a wrong state first, so the assertions
        // after Continue can only pass if it resets them.
        f.Tank.CurrentHealth = 3;
        Pace.Of(f.Sup.World)!.DebrisActive = true;
        f.Sup.Player!.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Continue();

        Assert.Equal(0, f.Lives.LivesLeft);
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.Equal(new Vector3(0, 0, -5.5f), f.Sup.Player.Transform.Position);
        Assert.Equal(100, f.Tank.CurrentHealth);
        Assert.False(Pace.Of(f.Sup.World)!.DebrisActive);
        Assert.False(f.Sup.Player.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(f.Tank.Visual1!.ActiveSelf && f.Tank.Visual2!.ActiveSelf && f.Tank.Visual3!.ActiveSelf);
        Assert.True(f.Sup.PlayerMove!.ActiveSelf);
        Assert.Equal(1, f.Tower.QuantityBullets);
        Assert.False(SessionSounds.Of(f.Sup.World)!.MainTrack!.IsPaused);
        // Continue leaves one cleaner for objects and one for turrets in the world, and both must
        // be gone again shortly after.
        Assert.Equal(1, f.Count("CleanObjects"));
        Assert.Equal(1, f.Count("CleanTurrets"));
        f.Run(0.2f);
        Assert.Equal(0, f.Count("CleanObjects") + f.Count("CleanTurrets"));   // gone after 0.1 s

        // The second death: the explosions start from the first again, and no continue is left.
        f.Lives.PlayerDie();
        f.RunUntilDeathScreen();
        // Three explosions from each death: those of the first are still in the world, so the
        // total is 6.
        Assert.Equal(6, f.World.Entities.Count(e => !e.IsTemplate && e.Name.StartsWith("Explosion")));
        // Moves the tank off the continue position, so a wrongly granted continue would be seen as
        // a jump back to (0, 0, -5.5).
        f.Sup.Player.Transform.Position = new Vector3(2, 0, -7);
        f.Continue();
        Assert.Equal(0, f.Lives.LivesLeft);
        Assert.Equal(0, f.World.Time.TimeScale);
        Assert.Equal(new Vector3(2, 0, -7), f.Sup.Player.Transform.Position);
        Assert.False(SessionSounds.Of(f.Sup.World)!.MainTrack!.IsPaused);     // only the music comes back
    }

    /// <summary>
    /// Two continues allow three deaths, and only the third, with none left, sends a score. The
    /// earlier deaths must leave the leaderboard empty, or Single further down would find more than
    /// one entry.
    /// </summary>
    [Fact]
    public void A_run_shows_keeps_and_reports_one_score_once_through_deaths_and_continues()
    {
        using var f = new SessionFixture();
        f.Frames(1);
        f.Sup.StartGame();
        f.Lives.LivesLeft = 2;
        f.Score.MaxScore = 700;
        f.Score.CurrentScore = 650;                   // the shown score still easing up
        f.Lives.PlayerDie();                          // a continue is left: the run goes on
        f.RunUntilDeathScreen();
        Assert.Empty(f.World.Services.Scores(SessionContent.LeaderboardId));
        f.Continue();
        f.Frames(1);

        f.Score.MaxScore = 1000.5f;
        f.Lives.PlayerDie();
        f.RunUntilDeathScreen();
        f.Continue();
        f.Score.MaxScore = 1234.6f;
        f.Lives.PlayerDie();                          // the last continue is spent: the run is over
        f.RunUntilDeathScreen();
        f.Run(1.5f);                                // the figure has counted up
        f.Frames(LocalGameServices.ReplyDelayFrames + 1);

        Assert.Contains("report leadboard score лог", f.Log);
        Assert.Equal(1234.6f, f.Score.MaxScore);     // the report does not touch the score
        // MaxScore keeps its fraction, while the run score, the shown figures, the stored best and
        // the report use the whole number: 1234.6 becomes 1235.
        Assert.Equal(1235, f.Score.RunScore);
        Assert.Equal(1235, f.Score.CurrentScore);
        Assert.Equal(1235, f.Screen.LocalScore);
        Assert.Equal(1235, f.World.Settings.GetFloat(AchievementProgress.BestScoreKey));
        Assert.Equal(1235, f.World.Services.Scores(SessionContent.LeaderboardId).Single().Score);

        f.Sup.GamePaused();                         // going home does not send it again
        f.Frames(LocalGameServices.ReplyDelayFrames + 1);
        Assert.Single(f.World.Services.Scores(SessionContent.LeaderboardId));
    }

    /// <summary>
    /// A death with a continue in hand does not report, so leaving for the menu has to. The offline
    /// half ends its run with no lives left, the case that reports at once when online, and expects
    /// no entry and an untouched score.
    /// </summary>
    [Fact]
    public void A_run_left_for_the_menu_is_reported_then_and_offline_it_is_not()
    {
        using var f = new SessionFixture();
        f.Frames(1);
        f.Sup.StartGame();
        f.Lives.LivesLeft = 1;
        f.Score.MaxScore = 420;
        f.Lives.PlayerDie();
        f.RunUntilDeathScreen();
        f.Sup.GamePaused();                         // home with a continue in hand
        f.Frames(LocalGameServices.ReplyDelayFrames + 1);
        Assert.Equal(420, f.World.Services.Scores(SessionContent.LeaderboardId).Single().Score);

        using var off = new SessionFixture(offline: true);
        off.Frames(1);
        off.Sup.StartGame();
        ScoreKeeper.Of(off.Sup.World)!.MaxScore = 500;
        LivesAndContinues.Of(off.Sup.World)!.LivesLeft = 0;
        LivesAndContinues.Of(off.Sup.World)!.PlayerDie();
        off.Frames(LocalGameServices.ReplyDelayFrames + 1);
        Assert.Empty(off.World.Services.Scores(SessionContent.LeaderboardId));
        Assert.Equal(500, ScoreKeeper.Of(off.Sup.World)!.MaxScore);
    }

    /// <summary>
    /// Where the session stands when the game closes; the test below builds each state from the
    /// same start.
    /// </summary>
    public enum AtClose { Driving, DeathScreenWithContinue, GameOver, Home }

    [Theory]
    [InlineData(AtClose.Driving, 1)]
    [InlineData(AtClose.DeathScreenWithContinue, 1)]
    [InlineData(AtClose.GameOver, 1)]                // sent at the last death, not again
    [InlineData(AtClose.Home, 0)]                    // no run going
    public void A_run_still_going_when_the_game_closes_is_reported_once(AtClose state, int entries)
    {
        using var f = new SessionFixture();
        f.Frames(1);
        if (state != AtClose.Home)
        {
            f.Sup.StartGame();
            // With 0 lives the death itself ends the run and sends the score. With 1 the run is
            // still open on the death screen, and closing has to send it.
            f.Lives.LivesLeft = state == AtClose.GameOver ? 0 : 1;
            f.Score.MaxScore = 321.4f;
            f.Frames(1);
            if (state != AtClose.Driving)
            {
                f.Lives.PlayerDie();
                f.RunUntilDeathScreen();
            }
        }

        // Called twice on purpose: the second call must not add another entry.
        GameBoot.LaunchEnding(f.World);
        GameBoot.LaunchEnding(f.World);
        f.Frames(LocalGameServices.ReplyDelayFrames + 1);
        var scores = f.World.Services.Scores(SessionContent.LeaderboardId);
        Assert.Equal(entries, scores.Count);
        // 321.4 is reported as 321.
        if (entries > 0) Assert.Equal(321, scores.Single().Score);
    }

    /// <summary>
    /// The shown score is 650 and the real one 700 at the death. By the time the screen is up the
    /// two must agree, and that figure must be the stored best after going home, online or offline.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_best_score_keeps_the_score_the_death_screen_counted_up_to(bool offline)
    {
        using var f = new SessionFixture(offline: offline);
        f.Frames(1);
        f.Sup.StartGame();
        f.Frames(1);
        f.Score.MaxScore = 700;
        f.Score.CurrentScore = 650;                   // the shown score still easing up when the tank goes
        f.Lives.PlayerDie();
        f.RunUntilDeathScreen();
        double counted = f.Score.MaxScore;             // what the death screen counts up to
        Assert.Equal(counted, f.Score.CurrentScore);

        f.Sup.GamePaused();
        // RunScore is read after GamePaused, so this also needs the run's score to outlast the
        // return to the menu.
        f.Progress.RecordBestScore(f.Score.RunScore);                     // as the home screen does every frame
        f.Frames(30);
        Assert.Equal(counted, f.World.Settings.GetFloat(AchievementProgress.BestScoreKey));
    }

    [Fact]
    public void A_refused_score_report_is_logged_and_the_score_stands()
    {
        using var f = new SessionFixture();
        f.App.NetworkReachable = false;             // sign-in fails at launch ...
        // Gives the failed sign-in time to be answered before the network returns.
        f.Frames(LocalGameServices.ReplyDelayFrames + 2);
        f.App.NetworkReachable = true;              // ... the network is back by the death, the sign-in is not
        f.Sup.StartGame();
        f.Score.MaxScore = 700;
        f.Score.CurrentScore = 650;
        f.Lives.LivesLeft = 0;
        f.Lives.PlayerDie();
        f.Frames(LocalGameServices.ReplyDelayFrames + 1);
        Assert.Contains("error report leadboard score лог", f.Log);
        // The log is matched entry by entry, not as one text: the error line contains the success
        // line's wording, yet this must still hold.
        Assert.DoesNotContain("report leadboard score лог", f.Log);
        Assert.Equal(700, f.Score.MaxScore);
    }

    /// <summary>
    /// 19 tiles in one run and 1 in the next make the 20 that earn a continue, after which the
    /// count returns to 0. Starting a new run must therefore not clear it.
    /// </summary>
    [Fact]
    public void Every_twentieth_game_tile_earns_a_continue_across_runs_up_to_three()
    {
        using var f = new SessionFixture();
        f.Frames(1);
        f.Sup.StartGame();
        f.Ground.LevelStarted = false;               // tiles counted, none laid
        for (int n = 0; n < 19; n++) f.Ground.SpawnGamePlane();
        Assert.Equal(1, f.Lives.LivesLeft);

        f.Sup.GamePaused();
        f.Sup.StartGame();                          // the count carries over into the new run
        f.Ground.SpawnGamePlane();
        Assert.Equal(2, f.Lives.LivesLeft);
        Assert.Equal(0, f.Lives.TilesTowardContinue);

        f.Lives.LivesLeft = 3;
        // Going from 3 to 4 is possible because the limit is applied by the next frame, not when
        // the continue is earned.
        for (int n = 0; n < 20; n++) f.Ground.SpawnGamePlane();
        Assert.Equal(4, f.Lives.LivesLeft);           // for the rest of this frame
        f.Frames(1);
        Assert.Equal(3, f.Lives.LivesLeft);
        Assert.True(f.Lives.Lives1!.ActiveSelf && f.Lives.Lives2!.ActiveSelf && f.Lives.Lives3!.ActiveSelf);
        // 19 + 1 + 20 tiles: this figure runs on across both runs and is not reset when a continue
        // is earned.
        Assert.Equal(40, f.Stats.TilesSpawned);
    }

    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, true, true)]
    public void The_life_icons_follow_the_continues_left(int lives, bool one, bool two, bool three)
    {
        using var f = new SessionFixture();
        f.Frames(1);
        f.Lives.LivesLeft = lives;
        // The icons are brought up to date by the frame, not by setting LivesLeft.
        f.Frames(1);
        Assert.Equal((one, two, three), (f.Lives.Lives1!.ActiveSelf, f.Lives.Lives2!.ActiveSelf, f.Lives.Lives3!.ActiveSelf));
    }

    /// <summary>
    /// Steps through the death screen's stages, about half a second apart, checking before each
    /// step that the next part is still hidden. Game time is stopped here, so the stages have to
    /// advance on real time.
    /// </summary>
    [Fact]
    public void The_death_screen_reveals_its_parts_in_order_and_replays_after_a_reset()
    {
        using var f = Dying(lives: 1);
        // Half a million at a million a second takes 0.5 s to count, long enough to catch the
        // figure midway.
        f.Score.MaxScore = f.Score.CurrentScore = 500_000;
        f.RunUntilDeathScreen();
        var s = f.Screen;
        var figure = s.YouScorefloat!.GetComponent<UiText>()!;

        f.Frames(1);
        Assert.True(s.YouScoreTxT!.ActiveSelf && s.YouScorefloat.ActiveSelf);
        Assert.Equal("", figure.Text);
        Assert.False(s.YouBestScoreTxT!.ActiveSelf);

        f.Run(0.5f);                                // pause1 over: the figure counts up, a million a second
        Assert.NotEqual("", figure.Text);
        Assert.InRange(s.LocalScore, 1, 499_999);
        f.Run(0.6f);
        Assert.Equal(500_000, s.LocalScore);
        Assert.Equal("500000", figure.Text);
        Assert.True(s.YouBestScoreTxT.ActiveSelf && s.YouBestScoreFloat!.ActiveSelf);   // pause2 later
        Assert.False(s.LivesObj!.ActiveSelf);
        f.Run(0.5f);
        Assert.True(s.LivesObj.ActiveSelf);          // pause3 later
        Assert.False(s.ContButton!.ActiveSelf);
        f.Run(0.5f);
        Assert.True(s.ContButton.ActiveSelf);        // pause4 later
        Assert.False(s.HomeButton!.ActiveSelf);
        f.Run(0.5f);
        Assert.True(s.HomeButton.ActiveSelf);        // pause5 later

        s.ResetALL();
        f.Frames(1);
        Assert.False(s.YouScoreTxT.ActiveSelf || s.YouBestScoreTxT.ActiveSelf || s.LivesObj.ActiveSelf
            || s.ContButton.ActiveSelf || s.HomeButton.ActiveSelf);

        // The next death screen starts from its first stage again.
        f.Continue();
        f.Lives.PlayerDie();
        f.RunUntilDeathScreen();
        // 0.3 s is less than the first pause, so the label is up while the figure is still empty.
        // A screen that resumed at a later stage would already show more.
        f.Run(0.3f);
        Assert.True(s.YouScoreTxT.ActiveSelf);
        Assert.Equal("", figure.Text);
        Assert.False(s.YouBestScoreTxT.ActiveSelf);
    }

    /// <summary>
    /// A figure held only 0.001 away from zero keeps the reveal waiting, even for 5 s, which is
    /// longer than the whole reveal takes. Once it sits at zero, 1 s covers the first pause and the
    /// count to 100.
    /// </summary>
    [Fact]
    public void The_death_screen_waits_until_the_score_figure_has_flown_in()
    {
        using var f = Dying();
        f.Score.MaxScore = f.Score.CurrentScore = 100;
        f.RunUntilDeathScreen();
        var rect = f.Screen.YouScorefloat!.GetComponent<UiRect>()!;
        rect.Position = new System.Numerics.Vector2(0.001f, 0);
        f.Run(5);
        Assert.Equal("", f.Screen.YouScorefloat.GetComponent<UiText>()!.Text);
        Assert.False(f.Screen.YouBestScoreTxT!.ActiveSelf);
        rect.Position = System.Numerics.Vector2.Zero;
        f.Run(1);
        Assert.Equal("100", f.Screen.YouScorefloat.GetComponent<UiText>()!.Text);
    }
}
