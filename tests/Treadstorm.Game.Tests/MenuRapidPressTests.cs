/*
 * Puts the game into a chosen state, fires button handlers out of turn and checks that it can
 * still be played. Reach builds the state, Every lists the buttons to press, and Stuck judges
 * after each frame whether a stopped clock has a way on. Handlers are often called directly, which
 * skips the visibility and press checks that Tap goes through. The small extension class at the
 * end gives the tests the level list, whose current number reveals a run started twice.
 */
using Treadstorm.Game;
using Treadstorm.Host;

namespace Treadstorm.Game.Tests;

/// <summary>Buttons pressed twice, at the wrong moment or all at once never throw, never start a
/// second run and never leave the clock stopped with no way on.</summary>
public class MenuRapidPressTests
{
    public enum State { Home, Running, Paused, Resuming, Dying, DeathScreen, Continuing }

    /// <summary>
    /// Home returns before a run is started; the other states share the start and 20 frames of
    /// play. Running needs no case in the switch because it is what that shared part leaves. The
    /// caller owns the fixture and must dispose it.
    /// </summary>
    private static UiFixture Reach(State state)
    {
        var f = new UiFixture();
        f.Launch();
        if (state == State.Home) return f;
        f.Tap(f.Ui.StartButton);
        // Two continues let the Continuing state be reached and leave one over to check.
        f.Sup.LivesLeft = 2;
        f.Frames(20);
        switch (state)
        {
            case State.Paused:
                f.Tap(f.Ui.PauseButton);
                break;
            case State.Resuming:
                f.Tap(f.Ui.PauseButton);
                f.Tap(f.Ui.ResumeButton);
                // Half a second into the three-second countdown, so it is still running when the
                // test takes over.
                f.Frames(30);
                break;
            case State.Dying:
                f.Sup.PlayerDie();
                // Half a second after the death, while the death sequence runs and its screen is
                // not up yet.
                f.Frames(30);
                break;
            case State.DeathScreen:
                f.DieAndWaitForButtons();
                break;
            case State.Continuing:
                f.DieAndWaitForButtons();
                f.Tap(f.Ui.ContinueButton);
                // A little over one second into the four-second countdown, leaving about 170
                // frames to go.
                f.Frames(70);
                break;
        }
        return f;
    }

    /// <summary>
    /// A button takes part in the test only if it is listed here or is among BackButtons.
    /// </summary>
    private static IEnumerable<UiButton> Every(UiContent.Screens s) => new[]
    {
        s.FirstRunButton, s.StartButton, s.SettingsButton, s.HowToPlayButton, s.CreditsButton,
        s.PauseButton, s.ResumeButton, s.PauseHomeButton, s.ContinueButton, s.DeathHomeButton,
        s.PremOn, s.PremOff, s.BoostOn, s.BoostOff,
    }.Concat(s.BackButtons);

    /// <summary>The clock may only stand still behind a screen that offers a way on (the death screen
    /// takes a few seconds to reveal its buttons).</summary>
    private static bool Stuck(UiFixture f)
    {
        var s = f.Ui;
        if (f.World.Time.TimeScale > 0) return false;
        // An open panel is not enough: its button must also be live, or the player couldn't press
        // it.
        bool paused = s.Pause.ActiveSelf && s.ResumeButton.IsLive;
        // IsRespawn counts as a way on because the continue countdown ends without a press. Dying
        // and resuming are accepted below for the same reason.
        bool deathScreen = s.Death.ActiveSelf && (s.ContinueButton.IsLive || s.DeathHomeButton.IsLive || s.DeathMenu.IsRespawn);
        bool dying = f.Sup.IsPlayerDie;
        bool resuming = s.HudMenu.unpause;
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
        // The reversed round matters because each handler changes the state that the next one
        // finds.
        foreach (var b in Every(f.Ui).Reverse()) b.OnClick!();
        // Start has been pressed more than once by now, and a second run would have raised the
        // number above 1.
        Assert.True(f.Levels().Intlvlnow <= 1, "a second run moved the game to the next level");
        int stuck = 0;
        for (int n = 0; n < 60 * 10; n++)
        {
            f.Frames(1);
            // Counts frames in a row and drops to 0 as soon as there is a way on, so only an
            // unbroken five seconds fails. Short gaps between screens are allowed.
            stuck = Stuck(f) ? stuck + 1 : 0;
            Assert.True(stuck < 60 * 5, "time is stopped with no screen to go on from");
        }
        // Whatever the mess, the player can still get back to the menu and into a fresh run.
        if (f.Ui.Pause.ActiveSelf) f.Tap(f.Ui.PauseHomeButton);
        if (f.Ui.Death.ActiveSelf)
        {
            // The home button appears some time after the screen does, so wait up to ten seconds
            // for it.
            for (int n = 0; n < 600 && !f.Ui.DeathHomeButton.IsLive; n++) f.Frames(1);
            f.Tap(f.Ui.DeathHomeButton);
        }
        if (f.Sup.GameIsStart && f.Ui.Hud.ActiveSelf)
        {
            // A resume countdown hides the pause button for about three seconds; five are allowed.
            for (int n = 0; n < 300 && !f.Ui.PauseButton.IsLive; n++) f.Frames(1);
            f.Tap(f.Ui.PauseButton);
            f.Tap(f.Ui.PauseHomeButton);
        }
        f.Frames(30);
        foreach (var p in new[] { f.Ui.Settings, f.Ui.HowToPlay, f.Ui.Credits })
            if (p.ActiveSelf) f.Tap(f.Ui.BackButtons.First(b => b.IsLive));
        Assert.True(f.Ui.Home.ActiveSelf);
        Assert.Equal(1, f.World.Time.TimeScale);
        f.Tap(f.Ui.StartButton);
        Assert.True(f.Sup.GameIsStart);
        // Exactly 1 now, since this is a fresh run started from the menu.
        Assert.Equal(1, f.Levels().Intlvlnow);
    }

    [Fact]
    public void Pause_during_the_continue_countdown_is_ignored_and_the_tank_comes_back()
    {
        using var f = Reach(State.Continuing);
        // Both menus have their own pause method, and neither may open the panel during the
        // countdown.
        f.Ui.HudMenu.PauseGameButton();
        f.Ui.PauseMenu.PauseGameButton();
        Assert.False(f.Ui.Pause.ActiveSelf);
        // Four seconds is more than what is left of the countdown, so the tank must be back by
        // then.
        f.Frames(60 * 4);
        Assert.False(f.Ui.Death.ActiveSelf);
        Assert.True(f.Ui.Hud.ActiveSelf);
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.Equal(1, f.Sup.LivesLeft);
    }

    [Fact]
    public void Back_to_the_menu_during_the_death_sequence_waits_for_the_death_screen()
    {
        using var f = Reach(State.Dying);
        // Both ways home are called while the tank is dying and must do nothing: the run is still
        // on and the death screen still comes.
        f.Ui.DeathMenu.BackToMainMenuButton();
        f.Ui.PauseMenu.BackToMainMenuButton();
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
        // If this flag stayed set, the old countdown could carry over into the next death.
        Assert.False(f.Ui.DeathMenu.IsRespawn);

        f.Tap(f.Ui.StartButton);
        f.Sup.LivesLeft = 1;
        f.DieAndWaitForButtons();
        // Six seconds outlasts the four-second countdown, so a leftover one would have closed the
        // screen and spent the continue.
        f.Frames(60 * 6);
        Assert.True(f.Ui.Death.ActiveSelf, "the death screen continued by itself");
        Assert.Equal(1, f.Sup.LivesLeft);
    }
}

/// <summary>
/// Lets the tests write f.Levels() to reach the level list held by the fixture's session.
/// </summary>
internal static class UiFixtureLevels
{
    public static LvlList Levels(this UiFixture f) => f.S.Levels;
}
