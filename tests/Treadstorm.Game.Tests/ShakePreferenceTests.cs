using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Tests;

public class ShakePreferenceTests
{
    [Theory]
    [InlineData(false, 0, false)] // the front end says off
    [InlineData(true, 1, true)]   // the front end's word beats the store's old key
    [InlineData(null, 1, false)]  // no word yet: a player who switched it off before stays off
    [InlineData(null, 0, true)]
    public void The_shake_switch_starts_from_the_front_end_and_the_panel_changes_it_without_the_store(bool? given, int storeOff, bool expected)
    {
        using var world = new World(new WorldOptions { Seed = 4, RethrowExceptions = true });
        world.Settings.SetInt(ShakePreference.Key, storeOff);
        GameBoot.Build(world, new BootOptions { ScreenShake = given });
        var ui = UiContent.Of(world)!;
        world.RunFrame(1f / 60);

        Assert.Equal(expected, GameBoot.ScreenShakeOn(world));
        Assert.Equal(expected, ui.ShakeOff.Entity.ActiveSelf); // the button that turns it off shows while it is on
        Assert.Equal(!expected, ui.ShakeOn.Entity.ActiveSelf);

        ShakePreference.Set(world, !expected);
        Assert.Equal(!expected, GameBoot.ScreenShakeOn(world));
        Assert.Equal(storeOff, world.Settings.GetInt(ShakePreference.Key));
    }
}
