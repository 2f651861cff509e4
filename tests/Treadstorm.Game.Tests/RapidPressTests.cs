/*
 * Brings a run to a chosen moment, fires button handlers or session calls that do not belong
 * there, and checks lives, score, level, run count and clock afterwards. Reach gets to that moment
 * through the real screens for the first tests, with Every supplying the buttons to press and
 * Stuck spotting a dead end. Running skips the screens and starts a run on the session fixture for
 * the remaining tests. Frames have to be stepped between actions, because deaths, countdowns and
 * button reveals play out over time.
 */
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Road;
using Treadstorm.Game.Session;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Tests;

/// <summary>Buttons pressed twice, too fast, at the wrong moment or all at once never throw, never
/// stack runs, never spend two continues for one death and never leave the clock stopped with no way
/// on. The first half presses the real buttons of the game's screens; the second calls the session
/// controller directly, as the buttons do.</summary>
public class RapidPressTests
{
    // ------------------------------------------------------------------ through the screens' buttons

    public enum State { Home, Running, Paused, Resuming, Dying, DeathScreen, Continuing }

    /// <summary>
    /// Home returns before the start button is tapped; the other states go through a started run
    /// with two lives, enough to pay for one continue and have one left. The caller owns the
    /// fixture and disposes it.
    /// </summary>
    private static UiFixture Reach(State state)
    {
        var f = new UiFixture();
        f.Launch();
        if (state == State.Home) return f;
        f.Tap(f.Ui.StartButton);
        f.Lives.LivesLeft = 2;
        f.Frames(20);
        switch (state)
        {
            case State.Paused:
                f.Tap(f.Ui.PauseButton);
                break;
            case State.Resuming:
                f.Tap(f.Ui.PauseButton);
                f.Tap(f.Ui.ResumeButton);
                f.Frames(30);
                break;
            case State.Dying:
                f.Lives.PlayerDie();
                f.Frames(30);
                break;
            case State.DeathScreen:
                f.DieAndWaitForButtons();
                break;
            case State.Continuing:
                f.DieAndWaitForButtons();
                f.Tap(f.Ui.ContinueButton);
                // Stops partway through the countdown: the pause test needs it still running here
                // and finished 240 frames later.
                f.Frames(70);
                break;
        }
        return f;
    }

    /// <summary>
    /// The caller walks this list forwards and then reversed, so pause comes before resume the
    /// first time and after it the second. A new button must be added here to be covered, unless it
    /// arrives through BackButtons.
    /// </summary>
    private static IEnumerable<UiButton> Every(UiContent.Screens s) => new[]
    {
        s.FirstRunButton, s.StartButton, s.SettingsButton, s.HowToPlayButton, s.CreditsButton,
        s.PauseButton, s.ResumeButton, s.PauseHomeButton, s.ContinueButton, s.DeathHomeButton,
        s.PremiumOn, s.PremiumOff, s.BoostOn, s.BoostOff,
    }.Concat(s.BackButtons);

    /// <summary>The clock may only stand still behind a screen that offers a way on (the death screen
    /// takes a few seconds to reveal its buttons).</summary>
    private static bool Stuck(UiFixture f)
    {
        var s = f.Ui;
        if (f.World.Time.TimeScale > 0) return false;
        bool paused = s.Pause.ActiveSelf && s.ResumeButton.IsLive;
        // While the buttons are still being revealed none of these holds, so that wait can read as
        // stuck; the caller tolerates a stretch of such frames for this reason.
        bool deathScreen = s.Death.ActiveSelf && (s.ContinueButton.IsLive || s.DeathHomeButton.IsLive || s.DeathMenu.IsContinuing);
        bool dying = f.Lives.IsPlayerDie;
        bool resuming = s.HudMenu.IsResuming;
        return !(paused || deathScreen || dying || resuming);
    }

    [Theory]
    [InlineData(State.Home)]
    [InlineData(State.Running)]
    [InlineData(State.Paused)]
    [InlineData(State.Resuming)]
    [InlineData(State.Dying)]
    [InlineData(State.DeathScreen)]
    [InlineData(State.Continuing)]
    public void Every_button_at_once_in_every_state(State state)
    {
        using var f = Reach(state);
        foreach (var b in Every(f.Ui)) b.OnClick!(); // even the hidden ones, as a script could
        // No frame runs between the two passes, so nothing timed moves on and the reversed order
        // meets whatever the first pass left behind.
        foreach (var b in Every(f.Ui).Reverse()) b.OnClick!();
        // The level is 0 at home and 1 in a first run, and the mess may end in either; 2 would
        // mean a start was taken on top of a run.
        Assert.True(f.Levels().CurrentLevel <= 1, "a second run moved the game to the next level");
        int stuck = 0;
        for (int n = 0; n < 60 * 10; n++)
        {
            f.Frames(1);
            // Only consecutive stuck frames add up. One good frame sets the count back to 0, so
            // several short waits pass while 300 in a row fail.
            stuck = Stuck(f) ? stuck + 1 : 0;
            Assert.True(stuck < 60 * 5, "time is stopped with no screen to go on from");
        }
        // Whatever the mess, the player can still get back to the menu and into a fresh run.
        if (f.Ui.Pause.ActiveSelf) f.Tap(f.Ui.PauseHomeButton);
        if (f.Ui.Death.ActiveSelf)
        {
            // The cap keeps a button that never goes live from hanging the test.
            for (int n = 0; n < 600 && !f.Ui.DeathHomeButton.IsLive; n++) f.Frames(1);
            f.Tap(f.Ui.DeathHomeButton);
        }
        // Skipped if the steps above already led home. Otherwise a run is still going and can only
        // be left through the pause panel, whose button may need some frames to go live.
        if (f.Sup.GameIsStart && f.Ui.Hud.ActiveSelf)
        {
            for (int n = 0; n < 300 && !f.Ui.PauseButton.IsLive; n++) f.Frames(1);
            f.Tap(f.Ui.PauseButton);
            f.Tap(f.Ui.PauseHomeButton);
        }
        f.Frames(30);
        // The back buttons of closed panels sit in the same list, so the live one is picked; First
        // throws if there is none, which fails the test.
        foreach (var p in new[] { f.Ui.Settings, f.Ui.HowToPlay, f.Ui.Credits })
            if (p.ActiveSelf) f.Tap(f.Ui.BackButtons.First(b => b.IsLive));
        Assert.True(f.Ui.Home.ActiveSelf);
        Assert.Equal(1, f.World.Time.TimeScale);
        f.Tap(f.Ui.StartButton);
        Assert.True(f.Sup.GameIsStart);
        Assert.Equal(1, f.Levels().CurrentLevel);
    }

    [Fact]
    public void Pause_during_the_continue_countdown_is_ignored_and_the_tank_comes_back()
    {
        using var f = Reach(State.Continuing);
        // Pausing can be asked for through the HUD or the pause menu, and the countdown has to
        // refuse both.
        f.Ui.HudMenu.PauseGameButton();
        f.Ui.PauseMenu.PauseGameButton();
        Assert.False(f.Ui.Pause.ActiveSelf);
        f.Frames(60 * 4);
        Assert.False(f.Ui.Death.ActiveSelf);
        Assert.True(f.Ui.Hud.ActiveSelf);
        Assert.Equal(1, f.World.Time.TimeScale);
        // Reach gave two lives and the continue spent one; a second charge would leave 0.
        Assert.Equal(1, f.Lives.LivesLeft);
    }

    [Fact]
    public void Back_to_the_menu_during_the_death_sequence_waits_for_the_death_screen()
    {
        using var f = Reach(State.Dying);
        f.Ui.DeathMenu.BackToMainMenuButton();
        f.Ui.PauseMenu.BackToMainMenuButton();
        // The menus' home handlers are refused in mid-death and the run goes on, unlike GamePaused
        // on the controller, which ends the run even then.
        Assert.True(f.Sup.GameIsStart);
        f.S.RunUntilDeathScreen();
        Assert.False(f.Ui.Home.ActiveSelf);
        for (int n = 0; n < 600 && !f.Ui.DeathHomeButton.IsLive; n++) f.Frames(1);
        f.Tap(f.Ui.DeathHomeButton);
        f.Frames(30);
        Assert.True(f.Ui.Home.ActiveSelf);
        Assert.False(f.Ui.Death.ActiveSelf);
        Assert.Equal(1, f.World.Time.TimeScale);
    }

    [Fact]
    public void Leaving_during_the_continue_countdown_drops_it_so_the_next_death_waits_for_the_player()
    {
        using var f = Reach(State.Continuing);
        f.Ui.DeathMenu.BackToMainMenuButton();
        f.Frames(30);
        Assert.True(f.Ui.Home.ActiveSelf);
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.False(f.Ui.DeathMenu.IsContinuing);

        f.Tap(f.Ui.StartButton);
        // With a life in hand a leftover countdown could pay for a continue, which would show as 0
        // lives and a closed death screen.
        f.Lives.LivesLeft = 1;
        f.DieAndWaitForButtons();
        // Longer than the countdown, which the pause test sees finished about 70 + 240 = 310
        // frames after the tap.
        f.Frames(60 * 6);
        Assert.True(f.Ui.Death.ActiveSelf, "the death screen continued by itself");
        Assert.Equal(1, f.Lives.LivesLeft);
    }
    // ------------------------------------------------------------------ through the session controller

    private static SessionFixture Running()
    {
        var f = new SessionFixture();
        f.Frames(1);
        f.Sup.StartGame();
        f.Frames(1);
        return f;
    }

    [Fact]
    public void Start_pressed_twice_starts_one_run()
    {
        using var f = Running();
        // Both figures differ from what a fresh start sets (score 0, one life), so a second start
        // that reset the run would be noticed.
        f.Score.MaxScore = 300;
        f.Lives.LivesLeft = 2;
        f.Sup.StartGame();
        Assert.Equal(1, f.Levels.CurrentLevel);          // still in the first level, not the second
        Assert.Equal(300, f.Score.MaxScore);
        Assert.Equal(2, f.Lives.LivesLeft);
        Assert.Equal(1, f.Stats.Runs);
    }

    [Fact]
    public void Start_after_going_home_begins_again_at_the_first_level_with_one_continue()
    {
        using var f = Running();
        f.Score.MaxScore = f.Score.CurrentScore = 300;
        f.Lives.LivesLeft = 3;
        f.Ground.EndGame = true;                          // the last run reached the final stretch
        // Despite its name GamePaused goes home: the level drops to 0 and the run ends, while the
        // score is kept until StartGame clears it.
        f.Sup.GamePaused();
        f.Frames(1);
        Assert.Equal((300f, 300f), (f.Score.CurrentScore, f.Score.MaxScore));   // the last run's figures stay up in the menu
        Assert.Equal(0, f.Levels.CurrentLevel);
        f.Sup.StartGame();
        Assert.Equal((0f, 0f, 1, 1), (f.Score.CurrentScore, f.Score.MaxScore, f.Lives.LivesLeft, f.Levels.CurrentLevel));
        Assert.False(f.Ground.EndGame);                   // a new run is not born in the final stretch
    }

    [Fact]
    public void A_double_press_of_continue_spends_one_life()
    {
        using var f = Running();
        f.Lives.LivesLeft = 3;
        f.Lives.PlayerDie();
        f.RunUntilDeathScreen();
        f.Lives.RespawnPlayer();
        f.Lives.RespawnPlayer();
        // Two presses share a frame and the third comes one frame later, so a guard that lasts a
        // single frame would not be enough.
        f.Frames(1);
        f.Lives.RespawnPlayer();
        Assert.Equal(2, f.Lives.LivesLeft);
        Assert.Equal(1, f.Count("CleanObjects"));
        Assert.Equal(1, f.Stats.ContinuesUsed);
    }

    [Fact]
    public void Continue_during_the_death_sequence_is_ignored_and_the_sequence_finishes()
    {
        using var f = Running();
        f.Lives.LivesLeft = 2;
        f.Lives.PlayerDie();
        f.Run(0.5f);
        f.Lives.RespawnPlayer();
        Assert.Equal(2, f.Lives.LivesLeft);
        Assert.True(f.Lives.IsPlayerDie);
        f.RunUntilDeathScreen();
        Assert.Equal(0, f.World.Time.TimeScale);
        f.Lives.RespawnPlayer();
        Assert.Equal(1, f.Lives.LivesLeft);
        Assert.Equal(1, f.World.Time.TimeScale);
    }

    [Fact]
    public void Home_during_the_death_sequence_ends_it_and_leaves_the_clock_running()
    {
        using var f = Running();
        f.Lives.PlayerDie();
        f.Run(1.5f);
        f.Sup.GamePaused();
        f.Sup.GamePaused();                           // twice: one tile remover, one menu
        // Long enough for the whole death to have played out, so any step of it left running would
        // by now have stopped the clock or raised the death screen.
        f.Run(6);
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.False(f.Lives.IsPlayerDie);
        Assert.False(SessionScreens.Of(f.Sup.World)!.RespawnInterface!.ActiveSelf);
        Assert.Equal(4, Pace.Of(f.Sup.World)!.GroundSpeed);
        Assert.True(SessionScreens.Of(f.Sup.World)!.MainGameInterface!.ActiveSelf);
        Assert.False(f.Sup.GameIsStart);

        f.Sup.StartGame();                            // and the next run dies normally
        f.Lives.PlayerDie();
        f.RunUntilDeathScreen();
    }

    [Fact]
    public void A_continue_that_lands_after_going_home_changes_nothing()
    {
        using var f = Running();
        f.Lives.LivesLeft = 2;
        f.Lives.PlayerDie();
        f.RunUntilDeathScreen();
        f.Sup.GamePaused();
        f.Sup.PlayerMove!.SetActive(false);          // as the menu's home button leaves it
        f.Lives.RespawnPlayer();                        // a countdown that ran out late
        Assert.Equal(2, f.Lives.LivesLeft);
        Assert.False(f.Sup.PlayerMove.ActiveSelf);
        Assert.Equal(0, f.Count("CleanObjects"));
        Assert.Equal(0, f.Stats.ContinuesUsed);
        Assert.Equal(1, f.World.Time.TimeScale);
    }

    [Fact]
    public void Home_from_the_death_screen_restarts_the_clock()
    {
        using var f = Running();
        f.Lives.PlayerDie();
        f.RunUntilDeathScreen();
        f.Sup.GamePaused();
        f.Sup.PlayerMove!.SetActive(false);          // as the menu's home button leaves it
        // The death screen held the clock at 0, and going home must restart it before any new run
        // begins.
        Assert.Equal(1, f.World.Time.TimeScale);
        f.Sup.StartGame();
        Assert.True(f.Sup.GameIsStart);
        Assert.True(f.Sup.PlayerMove.ActiveSelf);
        f.Lives.PlayerDie();
        Assert.True(f.Lives.IsPlayerDie);               // a new death is taken after the old screen closed
    }

    [Fact]
    public void A_pause_opened_over_the_continue_countdown_keeps_the_clock_stopped()
    {
        using var f = Running();
        f.Lives.LivesLeft = 1;
        f.Lives.PlayerDie();
        f.RunUntilDeathScreen();
        // Only the sounds are paused here and no panel opens, yet that is enough: the continue is
        // still paid for, 1 to 0, but the clock stays at 0.
        SessionSounds.Of(f.Sup.World)!.Pause();                      // the pause panel went up meanwhile
        f.Lives.RespawnPlayer();
        Assert.Equal(0, f.World.Time.TimeScale);
        Assert.Equal(0, f.Lives.LivesLeft);
    }

    [Fact]
    public void A_death_asked_for_every_frame_plays_once_to_its_end()
    {
        using var f = Running();
        float t = 0;
        while (!SessionScreens.Of(f.Sup.World)!.RespawnInterface!.ActiveSelf)
        {
            f.Lives.PlayerDie();                        // the wreck sits behind the rear line
            f.World.RunFrame(SessionFixture.Frame);
            t += SessionFixture.Frame;
            Assert.True(t < 5, "the death never finished");
        }
        f.Lives.PlayerDie();
        f.Frames(10);
        Assert.Equal(1, f.Stats.Deaths);
        // Templates are entities too, so they are left out to count just the explosions in play.
        Assert.Equal(3, f.World.Entities.Count(e => !e.IsTemplate && e.Name.StartsWith("Explosion")));
        Assert.Equal(0, f.World.Time.TimeScale);
        // The flag is down while the death screen stands, so a guard on it alone would let the
        // last PlayerDie call begin a second death.
        Assert.False(f.Lives.IsPlayerDie);
    }
}

internal static class UiFixtureLevels
{
    /// <summary>
    /// Gives the screen tests the same level list the session tests read from their fixture.
    /// </summary>
    public static LevelList Levels(this UiFixture f) => f.S.Levels;
}
