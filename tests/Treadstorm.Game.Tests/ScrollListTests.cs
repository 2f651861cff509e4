/*
 * Opens the achievements panel in a 1280 by 720 window and checks that its text is legible, that
 * rows outside the list are hidden, and that each input device can scroll to the end.
 * OpenAchievements brings up a UiFixture with the panel showing. The tests then write to the
 * world's next input, run frames and compare the ScrollList's Offset with its MaxOffset.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Tests;

/// <summary>The achievements list reads on a small landscape window and scrolls by every device.</summary>
public class ScrollListTests
{
    /// <summary>
    /// The window is resized before launch so that the layout is made for the small size. The
    /// caller owns the returned fixture and disposes it.
    /// </summary>
    private static UiFixture OpenAchievements()
    {
        var f = new UiFixture();
        f.World.Screen.Resize(1280, 720);
        f.Launch();
        f.Tap(f.Ui.AchievementsButton);
        f.Frames(2);
        Assert.True(UiFixture.Shown(f.Ui.Achievements));
        return f;
    }

    private static List<UiText> Shown(UiFixture f) =>
        f.Ui.Achievements.GetComponentsInChildren<UiText>().Where(t => t.Entity.ActiveInWorld && t.Text.Length > 0).ToList();

    [Fact]
    public void Every_line_of_the_achievements_is_at_least_12_px_at_1280_by_720_and_what_does_not_fit_is_hidden()
    {
        // FontSize is in reference units, and multiplying by the interface scale gives the screen
        // pixels that the 12 px limit is about.
        using var f = OpenAchievements();
        float scale = f.World.Ui.Scale;
        Assert.All(Shown(f), t => Assert.True(t.FontSize * scale >= 12f, $"{t.Entity.Name} is {t.FontSize * scale:0.0} px"));

        var list = f.Ui.Achievements.GetComponent<ScrollList>()!;
        Assert.True(list.MaxOffset > 0);
        Assert.Contains("scroll for more", f.Ui.Services.UnlockedCount!.Text);
        var titles = f.Ui.Services.Rows.Select(r => r.Title!).ToList();
        Assert.True(titles[0].Entity.ActiveInWorld);
        Assert.False(titles[^1].Entity.ActiveInWorld);
        // Nothing shown reaches below the list's bottom, over the back button.
        Assert.All(Shown(f).Where(t => titles.Contains(t)), t => Assert.True(f.World.Ui.RectOf(t.Entity).Y < list.Bottom * scale));
    }

    public enum Device { Wheel, DownKey, Dpad, Stick, Drag }

    [Theory]
    [InlineData(Device.Wheel)]
    [InlineData(Device.DownKey)]
    [InlineData(Device.Dpad)]
    [InlineData(Device.Stick)]
    [InlineData(Device.Drag)]
    public void The_list_scrolls_by_each_device_and_stops_at_its_last_row(Device device)
    {
        using var f = OpenAchievements();
        var list = f.Ui.Achievements.GetComponent<ScrollList>()!;
        var last = f.Ui.Services.Rows[^1].Title!;
        var next = f.World.Input.Next;
        float scale = f.World.Ui.Scale;
        // The limit of 400 frames keeps a device that does nothing from looping for ever; the
        // offset check after the loop then fails.
        for (int n = 0; n < 400 && list.Offset < list.MaxOffset; n++)
        {
            switch (device)
            {
                case Device.Wheel: next.Wheel = -1; break;
                // Both flags are true on even frames and false on odd ones, so the key is pressed
                // afresh every second frame.
                case Device.DownKey: next.SetKey(Key.Down, n % 2 == 0, n % 2 == 0); break;
                case Device.Dpad: next.SetPad(PadButton.DpadDown, true, true); break;
                case Device.Stick: next.LeftStick = new Vector2(0, -1); break;
                case Device.Drag:
                    // Up the list by 100 reference pixels a frame from the middle of the panel.
                    float y = n % 8 == 0 ? 1200 : 1200 - 100 * (n % 8);
                    // Each drag lasts eight frames: pressed at 1200, then 1100, 1000 and so on
                    // down to 500, where it is released. Only y needs scaling; 640 is already the
                    // middle of the 1280 px window.
                    next.PointerPosition = new Vector2(640, y * scale);
                    next.PointerDown = n % 8 == 0;
                    next.PointerHeld = n % 8 != 7;
                    next.PointerUp = n % 8 == 7;
                    break;
            }
            f.Frames(1);
        }
        // Releases whatever the last pass left held, so the list can settle before it is checked.
        next.Clear();
        f.Frames(2);
        Assert.Equal(list.MaxOffset, list.Offset, 1);
        Assert.True(last.Entity.ActiveInWorld, "the last row never came into view");
        Assert.False(f.Ui.Services.Rows[0].Title!.Entity.ActiveInWorld);
        Assert.True(UiFixture.Shown(f.Ui.Achievements), "scrolling left the panel");
    }
}
