using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>
/// The controls panel: every action with its keys and pad buttons, and a button on each to change
/// them. Changing waits for the next key or pad button; Escape cancels, and a key or button another
/// action has is refused with a message saying which. While it waits the menus' keys stand aside.
/// </summary>
public sealed class ControlsPanel : Component
{
    public readonly List<UiText> Lines = new();
    public UiText? Message;

    private ControlAction? _waitingFor;
    private long _startedFrame = -1, _endedFrame = -1;

    /// <summary>The action waiting for its new key, or null.</summary>
    public ControlAction? WaitingFor => _waitingFor;

    /// <summary>True while the panel takes the keys (and in the frame it stops), so the menus leave them be.</summary>
    public bool HoldsKeys => _waitingFor is not null || _endedFrame == Time.FrameCount;

    public void Begin(ControlAction action)
    {
        _waitingFor = action;
        _startedFrame = Time.FrameCount;
        Say($"Press a key or a pad button for {ControlBindings.Defaults[(int)action].Label} (Escape cancels)");
    }

    public void ResetAll()
    {
        var b = ControlsSetting.Of(World);
        if (b is null) return;
        b.Reset();
        Refresh();
        Say("Every action has its first keys back");
    }

    public void Refresh()
    {
        var b = ControlsSetting.Of(World);
        if (b is null) return;
        for (int a = 0; a < Lines.Count; a++) Lines[a].Text = b.Describe((ControlAction)a);
    }

    public override void OnTick()
    {
        if (_waitingFor is not { } action || Time.FrameCount == _startedFrame) return;
        var input = Input;
        var key = input.PressedKey;
        var pad = input.PressedPad;
        if (key == Key.None && pad == PadButton.None) return;
        var b = ControlsSetting.Of(World);
        string? refusal;
        if (key == Key.Escape)
        {
            Stop();
            Say("Nothing changed");
            return;
        }
        if (b is null) refusal = "the bindings are not here";
        else refusal = key != Key.None ? b.Rebind(action, key) : b.Rebind(action, pad);
        if (refusal is not null)
        {
            // A refused key leaves the panel waiting for another.
            Say(refusal);
            return;
        }
        Stop();
        Refresh();
        Say($"{ControlBindings.Defaults[(int)action].Label} is now {b!.Describe(action)}");
    }

    private void Stop()
    {
        _waitingFor = null;
        _endedFrame = Time.FrameCount;
    }

    private void Say(string text)
    {
        if (Message is not null) Message.Text = text;
    }
}
