using Treadstorm.Host;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Tests;

/// <summary>Every screen and panel is reachable and usable with the keys or a pad alone: a focus
/// that starts on the main button, moves in reading order and presses what it rests on.</summary>
public class KeyboardNavigationTests
{
    private static MenuKeys Keys(UiFixture f) => f.World.FindComponent<MenuKeys>()!;

    private static void Press(UiFixture f, Key key, bool shift = false)
    {
        var next = f.World.Input.Next;
        if (shift) next.SetKey(Key.LeftShift, false, true);
        next.SetKey(key, true, true);
        f.World.RunFrame(SessionFixture.Frame);
        next.Clear();
        f.World.RunFrame(SessionFixture.Frame);
    }

    private static void Pad(UiFixture f, PadButton button)
    {
        f.World.Input.Next.SetPad(button, true, true);
        f.World.RunFrame(SessionFixture.Frame);
        f.World.Input.Next.Clear();
        f.World.RunFrame(SessionFixture.Frame);
    }

    /// <summary>Tabs until the focus rests on <paramref name="target"/>; fails if it never does.</summary>
    private static void TabTo(UiFixture f, Component target)
    {
        for (int n = 0; n < 20 && !ReferenceEquals(Keys(f).Focus, target); n++) Press(f, Key.Tab);
        Assert.True(ReferenceEquals(Keys(f).Focus, target), $"Tab never reached {target.Entity.Name} on {Keys(f).Screen?.Name}");
    }

    private static void Open(UiFixture f, UiButton button, Entity panel)
    {
        TabTo(f, button);
        Press(f, Key.Enter);
        f.Frames(3);
        Assert.True(UiFixture.Shown(panel), $"{button.Entity.Name} did not open {panel.Name}");
        // Each panel starts on its own main button, and Tab visits every widget on it before coming back.
        var order = Keys(f).Order().ToList();
        Assert.NotEmpty(order);
        var seen = new List<Component>();
        for (int n = 0; n < order.Count; n++)
        {
            seen.Add(Keys(f).Focus!);
            Press(f, Key.Tab);
        }
        Assert.Equal(order.OrderBy(c => c.Entity.Name), seen.OrderBy(c => c.Entity.Name));
    }

    [Fact]
    public void Every_screen_and_panel_is_reached_and_left_by_keys_alone()
    {
        using var f = new UiFixture(firstRun: true);
        f.Launch();
        var ui = f.Ui;
        Assert.Same(ui.FirstRunButton, Keys(f).Focus);
        Press(f, Key.Enter);
        Assert.True(UiFixture.Shown(ui.Home));
        Assert.Same(ui.StartButton, Keys(f).Focus);

        foreach (var (button, panel) in new[] { (ui.SettingsButton, ui.Settings), (ui.HowToPlayButton, ui.HowToPlay), (ui.AchievementsButton, ui.Achievements), (ui.LeaderboardButton, ui.Leaderboard) })
        {
            Open(f, button, panel);
            Press(f, Key.Escape);
            Assert.False(UiFixture.Shown(panel), $"Escape left {panel.Name} up");
            Assert.True(UiFixture.Shown(ui.Home));
            Assert.Same(ui.StartButton, Keys(f).Focus);
        }

        Open(f, ui.CreditsButton, ui.Credits);
        Open(f, ui.PrivacyButton, ui.Privacy);
        Pad(f, PadButton.B);
        Assert.True(UiFixture.Shown(ui.Credits) && !UiFixture.Shown(ui.Privacy));
        Open(f, ui.AuthorsButton, ui.Authors);
        Press(f, Key.Escape);
        Press(f, Key.Escape);
        Assert.True(UiFixture.Shown(ui.Home));
        TabTo(f, ui.QuitButton);

        // Into a run, pause it, walk the pause panel, and home through its main-menu button.
        TabTo(f, ui.StartButton);
        Press(f, Key.Space);
        Assert.True(f.Sup.GameIsStart);
        Assert.Null(Keys(f).Screen);
        f.Frames(30);
        Press(f, Key.Escape);
        Assert.True(UiFixture.Shown(ui.Pause));
        Assert.Same(ui.ResumeButton, Keys(f).Focus);
        TabTo(f, ui.PauseHomeButton);
        Pad(f, PadButton.A);
        Assert.True(UiFixture.Shown(ui.Home));
        Assert.False(f.Sup.GameIsStart);

        // A death screen: the focus starts on continue and moves to the way home.
        Press(f, Key.Enter);
        f.Frames(30);
        f.DieAndWaitForButtons();
        Assert.Same(ui.ContinueButton, Keys(f).Focus);
        TabTo(f, ui.DeathHomeButton);
        Press(f, Key.Enter);
        Assert.True(UiFixture.Shown(ui.Home));
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void The_home_screen_reads_top_to_bottom_then_along_its_last_row_and_every_way_of_moving_agrees()
    {
        using var f = new UiFixture();
        f.Launch();
        var ui = f.Ui;
        Component[] expected = [ui.StartButton, ui.SettingsButton, ui.HowToPlayButton, ui.CreditsButton, ui.AchievementsButton, ui.LeaderboardButton, ui.QuitButton];
        Assert.Equal(expected, Keys(f).Order());

        Press(f, Key.Tab, shift: true);
        Assert.Same(ui.QuitButton, Keys(f).Focus);        // backwards from the first wraps to the last
        Press(f, Key.Left);
        Assert.Same(ui.LeaderboardButton, Keys(f).Focus);
        Pad(f, PadButton.DpadDown);
        Assert.Same(ui.QuitButton, Keys(f).Focus);
        Press(f, Key.Down);
        Assert.Same(ui.StartButton, Keys(f).Focus);
        Pad(f, PadButton.DpadUp);
        Press(f, Key.Up);
        Assert.Same(ui.LeaderboardButton, Keys(f).Focus);
        // The stick leans, then must come back before it moves the focus again.
        f.World.Input.Next.LeftStick = new System.Numerics.Vector2(0, -1);
        f.Frames(5);
        Assert.Same(ui.QuitButton, Keys(f).Focus);
        f.World.Input.Next.LeftStick = default;
        f.Frames(1);
    }

    [Fact]
    public void A_focused_slider_moves_with_left_and_right_and_the_ring_hides_while_the_pointer_is_used()
    {
        using var f = new UiFixture();
        f.Launch();
        Open(f, f.Ui.SettingsButton, f.Ui.Settings);
        var music = f.Ui.Settings.GetComponentsInChildren<UiSlider>().First(s => s.Entity.Name == "MusicVolume");
        TabTo(f, music);
        float before = music.Value;
        Press(f, Key.Right);
        Assert.Equal(Math.Min(1f, before + 0.05f), music.Value, 4);
        Pad(f, PadButton.DpadLeft);
        Pad(f, PadButton.DpadLeft);
        Assert.Equal(Math.Max(0f, before - 0.05f), music.Value, 4);
        Assert.Same(music, Keys(f).Focus);               // left and right never leave a slider
        Assert.True(music.HasFocus);

        f.World.Input.Next.PointerPosition = new System.Numerics.Vector2(1, 1);
        f.World.Input.Next.PointerDown = true;
        f.Frames(1);
        f.World.Input.Next.PointerUp = true;
        f.Frames(1);
        Assert.False(music.HasFocus);
        Press(f, Key.Tab);
        Assert.True(Keys(f).Focus is UiSlider { HasFocus: true } or UiButton { HasFocus: true });
    }
}
