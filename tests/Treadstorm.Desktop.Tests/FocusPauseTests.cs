/*
 * Checks that the pause call made on losing focus acts only through a pause button that is both
 * visible and enabled, using one world left in the menu and one started straight into a run.
 */
using Treadstorm.Game;
using Treadstorm.Host;
using Treadstorm.Game.Content;

namespace Treadstorm.Desktop.Tests;

public class FocusPauseTests
{
    [Fact]
    public void Losing_focus_presses_only_a_pause_button_that_a_player_could_press()
    {
        using var menu = new World(new WorldOptions { Seed = 1 });
        GameBoot.Build(menu, new BootOptions());
        HeadlessHost.Run(menu, 3);
        var menuUi = UiContent.Of(menu)!;
        Assert.False(menuUi.Hud.ActiveSelf);
        Assert.False(GameBoot.PauseNow(menu));                 // the HUD is hidden: in a menu
        Assert.False(menuUi.Pause.ActiveSelf);

        using var run = new World(new WorldOptions { Seed = 1 });
        GameBoot.Build(run, new BootOptions { QuickStart = true });
        HeadlessHost.Run(run, 3);
        var ui = UiContent.Of(run)!;
        int presses = 0;
        var press = ui.PauseButton.OnClick;
        // Wraps the button's own handler to count presses while still opening the pause screen.
        // The old handler is saved first, or the new one would call itself.
        ui.PauseButton.OnClick = () => { presses++; press?.Invoke(); };
        Assert.True(ui.Hud.ActiveSelf);

        ui.PauseButton.Interactable = false;                   // shown but locked (a countdown)
        Assert.False(GameBoot.PauseNow(run));
        Assert.Equal(0, presses);
        Assert.False(ui.Pause.ActiveSelf);

        ui.PauseButton.Interactable = true;
        Assert.True(GameBoot.PauseNow(run));
        Assert.Equal(1, presses);
        Assert.True(ui.Pause.ActiveSelf);
    }
}
