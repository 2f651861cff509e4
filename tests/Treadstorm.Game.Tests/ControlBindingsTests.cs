using Treadstorm.Host;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Tests;

/// <summary>Rebinding a key: the controls panel waits for the next key, Escape cancels, a key another
/// action has is refused with a message, and the kept bindings read back action by action.</summary>
public class ControlBindingsTests
{
    [Fact]
    public void The_controls_panel_rebinds_by_the_next_key_refuses_a_clash_and_cancels_on_escape()
    {
        using var f = new UiFixture();
        f.Launch();
        f.Tap(f.Ui.SettingsButton);
        f.Tap(f.Ui.ControlsButton!);
        Assert.True(UiFixture.Shown(f.Ui.Controls!));
        var panel = f.Ui.ControlsPanel!;
        var bindings = ControlsSetting.Of(f.World)!;
        var change = f.Ui.Controls!.GetComponentsInChildren<UiButton>().Single(b => b.Entity.Name == "Changesteer_left");

        void Press(Key key)
        {
            f.World.Input.Next.PressedKey = key;
            f.World.Input.Next.SetKey(key, true, true);
            f.Frames(1);
            f.World.Input.Next.Clear();
            f.Frames(1);
        }

        f.Tap(change);
        Assert.Equal(ControlAction.SteerLeft, panel.WaitingFor);
        Press(Key.D);                                            // steer right's
        Assert.Equal(ControlAction.SteerLeft, panel.WaitingFor); // still waiting
        Assert.Contains("already does STEER RIGHT", panel.Message!.Text);
        Press(Key.Tab);
        Assert.Contains("kept for the menus", panel.Message!.Text);
        Press(Key.J);
        Assert.Null(panel.WaitingFor);
        Assert.Equal([Key.J], bindings.KeysOf(ControlAction.SteerLeft));
        Assert.Equal("J  -  pad d-pad left", panel.Lines[0].Text);

        // Escape while waiting cancels and leaves the panel up (the menus' Escape stands aside).
        f.Tap(change);
        Press(Key.Escape);
        Assert.Null(panel.WaitingFor);
        Assert.Equal([Key.J], bindings.KeysOf(ControlAction.SteerLeft));
        Assert.True(UiFixture.Shown(f.Ui.Controls!));
        // Escape again, now that nothing waits: back to the settings.
        Press(Key.Escape);
        Assert.False(UiFixture.Shown(f.Ui.Controls!));
        Assert.True(UiFixture.Shown(f.Ui.Settings));

        Assert.Equal([Key.J], ControlBindings.Parse(bindings.Serialize()).KeysOf(ControlAction.SteerLeft));
    }

    [Theory]
    // A damaged action keeps its first keys; the others stay.
    [InlineData("steer_left=J/DpadLeft;steer_right=Nonsense/DpadRight", "J", "Right, D")]
    // A file that gives one key to two actions: the second keeps what of its own is free.
    [InlineData("steer_left=D/DpadLeft;steer_right=D/DpadRight", "D", "Right")]
    [InlineData("steer_left=Tab/DpadLeft", "Left, A", "Right, D")]
    [InlineData("steer_left=5/DpadLeft", "Left, A", "Right, D")]
    [InlineData("", "Left, A", "Right, D")]
    public void Kept_bindings_are_read_action_by_action(string kept, string left, string right)
    {
        var b = ControlBindings.Parse(kept);
        Assert.Equal(left, string.Join(", ", b.KeysOf(ControlAction.SteerLeft)));
        Assert.Equal(right, string.Join(", ", b.KeysOf(ControlAction.SteerRight)));
    }
}
