/*
 * Feeds the game a single frame of input in which a tap has both begun and ended, by pointer, key
 * or pad, and counts how often the main button answers. The test wraps the button's own handler,
 * so the run still starts while the clicks are counted, and then steps a few more frames so that a
 * late second press would show up too.
 */
using Treadstorm.Host;

namespace Treadstorm.Game.Tests;

/// <summary>A tap so short that its press and release reach the game in the same frame (a laptop's
/// tap-to-click, a quick touch, a flicked key) still presses once.</summary>
public class QuickPressTests
{
    public enum Tap { Pointer, Enter, Space, PadA }

    private static void SendWithinOneFrame(UiFixture f, Tap tap)
    {
        var next = f.World.Input.Next;
        switch (tap)
        {
            case Tap.Pointer:
                next.PointerPosition = f.World.Ui.RectOf(f.Ui.StartButton.Entity).Center;
                next.PointerDown = true;
                next.PointerUp = true;
                // Held stays false because the finger is already off by the time the frame is
                // read.
                next.PointerHeld = false;
                break;
            case Tap.Enter: next.SetKey(Key.Enter, true, false); break;
            case Tap.Space: next.SetKey(Key.Space, true, false); break;
            case Tap.PadA: next.SetPad(PadButton.A, true, false); break;
        }
        f.World.RunFrame(SessionFixture.Frame);
    }

    [Theory]
    [InlineData(Tap.Pointer)]
    [InlineData(Tap.Enter)]
    [InlineData(Tap.Space)]
    [InlineData(Tap.PadA)]
    public void A_press_and_release_in_one_frame_press_the_main_button_once(Tap tap)
    {
        using var f = new UiFixture();
        f.Launch();
        int clicks = 0;
        var start = f.Ui.StartButton.OnClick;
        f.Ui.StartButton.OnClick = () => { clicks++; start?.Invoke(); };

        SendWithinOneFrame(f, tap);
        f.Frames(5);

        Assert.Equal(1, clicks);
        Assert.True(f.Sup.GameIsStart);
        Assert.Equal(1, f.S.Stats.Runs);
    }
}
