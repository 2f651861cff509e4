using Treadstorm.Game;
using Treadstorm.Host;

namespace Treadstorm.Game.Tests;

public class SessionStartupTests
{
    [Theory]
    [InlineData(false, "Success connect GPS лог")]
    [InlineData(true, "Unsuccess connect GPS лог ")]
    public void The_splash_screen_stays_up_until_sign_in_answers_either_way(bool offline, string line)
    {
        using var f = new SessionFixture(offline: offline);
        var splash = f.World.CreateEntity("Splash");
        splash.SetActive(false);
        f.Sup.SplashScreen = splash;
        f.Frames(1);
        Assert.True(splash.ActiveSelf);
        Assert.DoesNotContain(line, f.Log);
        f.Frames(LocalGameServices.ReplyDelayFrames + 1);
        Assert.False(splash.ActiveSelf);
        Assert.Equal(1, f.Log.Count(l => l == line));
    }

    [Fact]
    public void Start_up_leaves_the_idle_playfield_with_the_tank_at_its_place_and_no_run()
    {
        using var f = new SessionFixture();
        f.Sup.LivesLeft = 3;
        f.Sup.GameIsStart = true;
        f.Sup.EndGame = true;
        f.Tank.MaxHealth = 80;
        f.Frames(1);
        var sup = f.Sup;
        Assert.Same(sup, SuperviserClass.Instance().superviserMonobeh);
        Assert.Equal((1, false, false, false), (sup.LivesLeft, sup.GameIsStart, sup.EndGame, sup.ChangeLvl));
        Assert.False(sup.GameIntf!.ActiveSelf || sup.TankControllet!.ActiveSelf || sup.RespawnInterface!.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(0, 0, -4.5f), sup.Player!.Transform.Position);
        Assert.Equal(500, f.Tank.GunDmg);
        Assert.Equal(80, sup.HealthBar!.MaxValue);
        Assert.Equal(3, sup.ComboSlide!.MaxValue);
        Assert.Equal(60, f.World.Time.TargetFrameRate);
    }
}
