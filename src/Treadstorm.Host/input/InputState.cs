using System.Numerics;

namespace Treadstorm.Host;

/// <summary>What the game may ask of the pointer and the keyboard during a frame.</summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown => _frame.PointerDown;
    public bool PointerHeld => _frame.PointerHeld;
    public bool PointerUp => _frame.PointerUp;

    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition => _frame.PointerPosition;

    /// <summary>True while the current press started on an interactable UI widget.</summary>
    public bool PointerOverUi { get; internal set; }

    public bool KeyPressed(Key key) => _frame.KeysDown[(int)key];
    public bool KeyHeld(Key key) => _frame.KeysHeld[(int)key];

    /// <summary>A gamepad button went down this frame, or is held.</summary>
    public bool PadPressed(PadButton button) => _frame.PadDown[(int)button];
    public bool PadHeld(PadButton button) => _frame.PadHeld[(int)button];

    /// <summary>The first gamepad's left stick, each axis -1 to 1, x to the right and y up.</summary>
    public Vector2 LeftStick => _frame.LeftStick;

    /// <summary>Mouse wheel notches turned this frame, away from the player positive.</summary>
    public float Wheel => _frame.Wheel;

    /// <summary>A key and a pad button pressed this frame before the player's bindings applied.</summary>
    public Key PressedKey => _frame.PressedKey;
    public PadButton PressedPad => _frame.PressedPad;

    /// <summary>The characters typed this frame, for a text field.</summary>
    public ReadOnlySpan<char> Typed => _frame.Typed;

    /// <summary>The frame the front end or script fills before the world runs it.</summary>
    public InputFrame Next { get; } = new();

    internal void Latch()
    {
        _frame.CopyFrom(Next);
        // One-frame events are consumed; held state persists until the source changes it.
        Next.PointerDown = false;
        Next.PointerUp = false;
        Next.Wheel = 0;
        Next.PressedKey = Key.None;
        Next.PressedPad = PadButton.None;
        Next.ClearTyped();
        Array.Clear(Next.KeysDown);
        Array.Clear(Next.PadDown);
    }
}
