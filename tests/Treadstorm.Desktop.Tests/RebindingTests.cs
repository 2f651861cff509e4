using Treadstorm.Game.Ui;
using Treadstorm.Host;

namespace Treadstorm.Desktop.Tests;

/// <summary>The front end turns the keys as pressed into the game's by the player's bindings, keeps
/// them in the preferences, and --help reads them from there.</summary>
public class RebindingTests
{
    [Fact]
    public void A_rebound_key_reaches_the_game_as_its_action_and_the_old_key_does_nothing()
    {
        var bindings = new ControlBindings();
        Assert.Null(bindings.Rebind(ControlAction.SteerLeft, Key.J));
        Assert.Null(bindings.Rebind(ControlAction.Confirm, PadButton.X));
        var bridge = new InputBridge(_ => { });
        var next = new InputFrame();

        next.SetKey(Key.J, true, true);
        next.SetKey(Key.A, false, true);      // steer left's old key
        next.SetKey(Key.Q, true, true);       // no action's: passes as it is
        next.SetPad(PadButton.X, true, true);
        bridge.Rebind(next, bindings);

        Assert.True(next.KeyPressed(Key.Left) && next.KeyHeld(Key.Left));
        Assert.False(next.KeyHeld(Key.A));
        Assert.True(next.KeyHeld(Key.Q));
        Assert.True(next.PadPressed(PadButton.A));
        // The panel sees the key as it was pressed.
        Assert.Equal(Key.J, next.PressedKey);
        Assert.Equal(PadButton.X, next.PressedPad);
    }

    [Fact]
    public void Bindings_are_kept_in_the_preferences_and_help_lists_them()
    {
        var dir = FrontEnd.TempDir("prefs-keys");
        var bindings = new ControlBindings();
        Assert.Null(bindings.Rebind(ControlAction.Pause, Key.K));
        Assert.True(new Preferences { Bindings = bindings.Serialize() }.Save(dir, _ => { }));
        Assert.Equal([Key.K], Preferences.Load(dir, _ => { }).Controls().KeysOf(ControlAction.Pause));

        var help = FrontEnd.Run(["--help", "--data-dir", dir]);
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("pause        K  -  pad Start", help.Stdout);
        Assert.Contains("steer left   Left, A", help.Stdout);
    }
}
