/*
 * Checks DesktopWindow.PressPauseButton on a world of hand-made buttons: the first three each fail
 * one condition, so nothing is pressed, and a fourth that meets them all gets exactly one click.
 */
using Treadstorm.Game;
using Treadstorm.Host;

namespace Treadstorm.Desktop.Tests;

public class FocusPauseTests
{
    [Fact]
    public void Losing_focus_presses_only_a_pause_button_that_a_player_could_press()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        int presses = 0;
        UiButton Button(string icon, bool active, bool interactable)
        {
            var e = world.CreateEntity(icon);
            var b = e.AddComponent<UiButton>();
            b.Icon = icon;
            b.Interactable = interactable;
            // One counter serves all the buttons, so a click on the wrong one would be counted
            // too.
            b.OnClick = () => presses++;
            e.SetActive(active);
            return b;
        }
        Button(Sprites.IconPause, active: false, interactable: true);   // the HUD is hidden: in a menu
        Button(Sprites.IconPause, active: true, interactable: false);   // shown but locked (a countdown)
        Button(Sprites.IconHome, active: true, interactable: true);     // not a pause button
        Assert.False(DesktopWindow.PressPauseButton(world));
        Assert.Equal(0, presses);

        // The three rejected buttons stay in the world, so a count of 1 also shows they were
        // passed over.
        Button(Sprites.IconPause, active: true, interactable: true);
        Assert.True(DesktopWindow.PressPauseButton(world));
        Assert.Equal(1, presses);
    }
}
