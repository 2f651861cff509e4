/*
 * Checks what the session controller does on its first frames and when a run is left for the home
 * screen. Each test first puts the SessionFixture into a state that differs from the expected one,
 * so a value that is merely left alone cannot pass for one that was reset. Frames are then run by
 * hand, since sign-in and road clearing finish only some frames later.
 */
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Road;
using Treadstorm.Game.Session;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Tests;

public class SessionStartupTests
{
    /// <summary>
    /// The line is compared exactly, including the trailing space in the offline case, and must be
    /// logged once only.
    /// </summary>
    [Theory]
    [InlineData(false, "Success connect GPS лог")]
    [InlineData(true, "Unsuccess connect GPS лог ")]
    public void The_splash_screen_stays_up_until_sign_in_answers_either_way(bool offline, string line)
    {
        using var f = new SessionFixture(offline: offline);
        var splash = f.World.CreateEntity("Splash");
        // Hidden beforehand, so finding it active after one frame proves that start-up showed it.
        splash.SetActive(false);
        SessionScreens.Of(f.Sup.World)!.SplashScreen = splash;
        f.Frames(1);
        Assert.True(splash.ActiveSelf);
        Assert.DoesNotContain(line, f.Log);
        // One frame more than the reply delay, so the answer has arrived and been handled.
        f.Frames(LocalGameServices.ReplyDelayFrames + 1);
        Assert.False(splash.ActiveSelf);
        Assert.Equal(1, f.Log.Count(l => l == line));
    }

    [Fact]
    public void Start_up_leaves_the_idle_playfield_with_the_tank_at_its_place_and_no_run()
    {
        using var f = new SessionFixture();
        // Left-overs of a run, which the first frame must overwrite: lives go from 3 to 1 and both
        // flags to false.
        f.Lives.LivesLeft = 3;
        f.Sup.GameIsStart = true;
        f.Ground.EndGame = true;
        f.Tank.MaxHealth = 80;
        f.Frames(1);
        var sup = f.Sup;
        Assert.Same(sup, SessionController.Of(f.World));
        Assert.Equal((1, false, false, false), (LivesAndContinues.Of(sup.World)!.LivesLeft, sup.GameIsStart, GroundStream.Of(sup.World)!.EndGame, sup.LevelChanged));
        Assert.False(SessionScreens.Of(sup.World)!.Hud!.ActiveSelf || sup.TankControl!.ActiveSelf || SessionScreens.Of(sup.World)!.RespawnInterface!.ActiveSelf);
        Assert.Equal(PlayerContent.TankStart, sup.Player!.Transform.Position);
        Assert.Equal(500, f.Tank.GunDmg);
        // The bar takes the 80 set above instead of the fixture's 100, so MaxHealth is read at
        // start-up and not when the fixture is built.
        Assert.Equal(80, SessionScreens.Of(sup.World)!.HealthBar!.MaxValue);
        Assert.Equal(3, ScoreKeeper.Of(sup.World)!.ComboSlide!.MaxValue);
        Assert.Equal(60, f.World.Time.TargetFrameRate);
    }

    [Fact]
    public void Going_home_resets_the_tank_and_lays_the_idle_playfield_once_the_road_is_cleared()
    {
        using var f = new SessionFixture();
        // The remover carries a real RoadSweep, because the idle playfield is laid only after the
        // remover has gone.
        f.Sup.TileRemover = f.World.Templates.Define("Remover", e => e.AddComponent<RoadSweep>());
        f.Sup.ParkedPoint = f.World.CreateEntity("PPoint");
        f.Frames(1);
        f.Sup.StartGame();
        f.Frames(1);
        // Everything from here to the pause is moved off its resting value, so each check below
        // shows a real reset.
        f.Tank.GunDmg = 40;
        f.Tank.CurrentHealth = 10;
        f.Tank.TankBase!.Transform.Rotation = MathX.FromEuler(new System.Numerics.Vector3(0, 30, 0));
        f.Sup.ParkedPoint.Transform.Position = new System.Numerics.Vector3(3, 0, 2);
        f.Sup.Player!.Transform.Position = new System.Numerics.Vector3(2, 0, 1);
        f.Score.DifficultyScoreMod = 2;
        Pace.Of(f.Sup.World)!.DebrisActive = true;

        f.Sup.GamePaused();
        // These resets happen within the GamePaused call itself, as no frame has run yet; only the
        // tank's position and the clean-up areas wait for the road.
        Assert.Equal((false, false, false), (f.Sup.GameIsStart, f.Sup.LevelChanged, Pace.Of(f.Sup.World)!.DebrisActive));
        Assert.Equal((500f, 100f, 1f), (f.Tank.GunDmg, f.Tank.CurrentHealth, f.Score.DifficultyScoreMod));
        Assert.Equal(System.Numerics.Quaternion.Identity, f.Tank.TankBase.Transform.Rotation);
        Assert.Equal(System.Numerics.Vector3.Zero, f.Sup.ParkedPoint.Transform.Position);
        Assert.False(SessionScreens.Of(f.Sup.World)!.Hud!.ActiveSelf || f.Sup.TankControl!.ActiveSelf);
        Assert.True(SessionScreens.Of(f.Sup.World)!.MainGameInterface!.ActiveSelf);
        Assert.Equal(0, f.Levels.CurrentLevel);
        Assert.Equal(1, f.Count("Remover"));

        // Nine frames in, the tank must still be where it was left; after six more, 0.25 s in all,
        // the remover is gone and the tank is back at its place.
        f.Run(0.15f);                                // the road is still being cleared
        Assert.Equal(new System.Numerics.Vector3(2, 0, 1), f.Sup.Player.Transform.Position);
        Assert.Equal(0, f.Count("CleanObjects"));
        f.Run(0.1f);                                 // the remover has gone: the idle playfield is back
        Assert.Equal(0, f.Count("Remover"));
        Assert.Equal(new System.Numerics.Vector3(0, 0, -5.5f), f.Sup.Player.Transform.Position);
        Assert.Equal((1, 1), (f.Count("CleanObjects"), f.Count("CleanTurrets")));
    }
}
