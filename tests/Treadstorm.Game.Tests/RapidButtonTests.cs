using System.Numerics;
using Treadstorm.Game;
using Treadstorm.Host;

namespace Treadstorm.Game.Tests;

/// <summary>Buttons pressed twice, too fast or at the wrong moment never stack runs, spend two
/// continues for one death or leave the clock stopped.</summary>
public class RapidButtonTests
{
    /// <summary>
    /// One frame runs before the start and one after it, so the cases begin inside a settled run.
    /// The caller owns the fixture and disposes it.
    /// </summary>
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
        // Starting a run resets these figures, so values a fresh run would not have reveal a
        // second reset.
        f.Sup.MaxScore = 300;
        f.Sup.LivesLeft = 2;
        f.Sup.StartGame();
        Assert.Equal(1, f.Levels.Intlvlnow);          // still in the first level, not the second
        Assert.Equal(300, f.Sup.MaxScore);
        Assert.Equal(2, f.Sup.LivesLeft);
        Assert.Equal(1, f.Stats.Runs);
    }

    [Fact]
    public void Start_after_going_home_begins_again_at_the_first_level_with_one_continue()
    {
        using var f = Running();
        f.Sup.MaxScore = f.Sup.CurrentScore = 300;
        f.Sup.LivesLeft = 3;
        f.Sup.EndGame = true;                          // the last run reached the final stretch
        f.Sup.GamePaused();
        f.Frames(1);
        Assert.Equal((300f, 300f), (f.Sup.CurrentScore, f.Sup.MaxScore));   // the last run's figures stay up in the menu
        Assert.Equal(0, f.Levels.Intlvlnow);
        f.Sup.StartGame();
        Assert.Equal((0f, 0f, 1, 1), (f.Sup.CurrentScore, f.Sup.MaxScore, f.Sup.LivesLeft, f.Levels.Intlvlnow));
        Assert.False(f.Sup.EndGame);                   // a new run is not born in the final stretch
    }

    [Fact]
    public void A_double_press_of_continue_spends_one_life()
    {
        using var f = Running();
        f.Sup.LivesLeft = 3;
        f.Sup.PlayerDie();
        f.RunUntilDeathScreen();
        f.Sup.RespawnPlayer();
        f.Sup.RespawnPlayer();
        // The third press comes a frame later, so the guard has to hold beyond the moment of the
        // first press.
        f.Frames(1);
        f.Sup.RespawnPlayer();
        Assert.Equal(2, f.Sup.LivesLeft);
        Assert.Equal(1, f.Count("CleanObjects"));
        Assert.Equal(1, f.Stats.ContinuesUsed);
    }

    [Fact]
    public void Continue_during_the_death_sequence_is_ignored_and_the_sequence_finishes()
    {
        using var f = Running();
        f.Sup.LivesLeft = 2;
        f.Sup.PlayerDie();
        // Half a second in, the sequence is still playing and the death screen is not up, so a
        // continue has nothing to act on yet.
        f.Run(0.5f);
        f.Sup.RespawnPlayer();
        Assert.Equal(2, f.Sup.LivesLeft);
        Assert.True(f.Sup.IsPlayerDie);
        f.RunUntilDeathScreen();
        Assert.Equal(0, f.World.Time.TimeScale);
        // The same call is accepted once the screen is up: it spends one of the two lives and sets
        // the clock going again.
        f.Sup.RespawnPlayer();
        Assert.Equal(1, f.Sup.LivesLeft);
        Assert.Equal(1, f.World.Time.TimeScale);
    }

    [Fact]
    public void Home_during_the_death_sequence_ends_it_and_leaves_the_clock_running()
    {
        using var f = Running();
        f.Sup.PlayerDie();
        f.Run(1.5f);
        f.Sup.GamePaused();
        f.Sup.GamePaused();                           // twice: one tile remover, one menu
        // Six seconds are more than a whole death sequence takes, so any step left over from it
        // would have stopped the clock or opened the death screen by now.
        f.Run(6);
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.False(f.Sup.IsPlayerDie);
        Assert.False(f.Sup.RespawnInterface!.ActiveSelf);
        Assert.Equal(4, f.Sup.PlaneSpeed);
        Assert.True(f.Sup.MainGameInterface!.ActiveSelf);
        Assert.False(f.Sup.GameIsStart);

        f.Sup.StartGame();                            // and the next run dies normally
        f.Sup.PlayerDie();
        f.RunUntilDeathScreen();
    }

    [Fact]
    public void A_continue_that_lands_after_going_home_changes_nothing()
    {
        using var f = Running();
        f.Sup.LivesLeft = 2;
        f.Sup.PlayerDie();
        f.RunUntilDeathScreen();
        f.Sup.GamePaused();
        f.Sup.PlayerMove!.SetActive(false);          // as the menu's home button leaves it
        // The run has ended, so the call must not spend a life, switch the player's movement back
        // on, create a CleanObjects entity or count a continue.
        f.Sup.RespawnPlayer();                        // a countdown that ran out late
        Assert.Equal(2, f.Sup.LivesLeft);
        Assert.False(f.Sup.PlayerMove.ActiveSelf);
        Assert.Equal(0, f.Count("CleanObjects"));
        Assert.Equal(0, f.Stats.ContinuesUsed);
        Assert.Equal(1, f.World.Time.TimeScale);
    }

    [Fact]
    public void Home_from_the_death_screen_restarts_the_clock()
    {
        using var f = Running();
        f.Sup.PlayerDie();
        f.RunUntilDeathScreen();
        f.Sup.GamePaused();
        f.Sup.PlayerMove!.SetActive(false);          // as the menu's home button leaves it
        // The death screen had set the time scale to 0; going home must undo that without a
        // continue.
        Assert.Equal(1, f.World.Time.TimeScale);
        f.Sup.StartGame();
        Assert.True(f.Sup.GameIsStart);
        Assert.True(f.Sup.PlayerMove.ActiveSelf);
        f.Sup.PlayerDie();
        Assert.True(f.Sup.IsPlayerDie);               // a new death is taken after the old screen closed
    }

    [Fact]
    public void A_pause_opened_over_the_continue_countdown_keeps_the_clock_stopped()
    {
        using var f = Running();
        f.Sup.LivesLeft = 1;
        f.Sup.PlayerDie();
        f.RunUntilDeathScreen();
        // The continue is still taken and costs the last life, but while this flag is set it must
        // not restart the clock.
        f.Sup.soundpause = true;                      // the pause panel went up meanwhile
        f.Sup.RespawnPlayer();
        Assert.Equal(0, f.World.Time.TimeScale);
        Assert.Equal(0, f.Sup.LivesLeft);
    }

    [Fact]
    public void A_death_asked_for_every_frame_plays_once_to_its_end()
    {
        using var f = Running();
        float t = 0;
        while (!f.Sup.RespawnInterface!.ActiveSelf)
        {
            // Asked for again before each frame, the death must neither restart nor be counted
            // twice. The limit of 5 s below keeps a sequence that never ends from looping forever.
            f.Sup.PlayerDie();                        // the wreck sits behind the rear line
            f.World.RunFrame(SessionFixture.Frame);
            t += SessionFixture.Frame;
            Assert.True(t < 5, "the death never finished");
        }
        // This request arrives with the death screen already open and must not begin a second
        // sequence.
        f.Sup.PlayerDie();
        f.Frames(10);
        Assert.Equal(1, f.Stats.Deaths);
        // One death makes three explosions, so more would mean that the sequence had started
        // again. Templates are left out of the count.
        Assert.Equal(3, f.World.Entities.Count(e => !e.IsTemplate && e.Name.StartsWith("Explosion")));
        Assert.Equal(0, f.World.Time.TimeScale);
        // The flag covers only the sequence, so it is false again while the death screen waits
        // with the clock stopped.
        Assert.False(f.Sup.IsPlayerDie);
    }
}
