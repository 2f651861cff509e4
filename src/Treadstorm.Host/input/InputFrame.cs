using System.Numerics;

namespace Treadstorm.Host;

/// <summary>Raw input of one frame as the front end (or a script) saw it.</summary>
public sealed class InputFrame
{
    internal readonly bool[] KeysDown = new bool[(int)Key.Count];
    internal readonly bool[] KeysHeld = new bool[(int)Key.Count];
    internal readonly bool[] PadDown = new bool[(int)PadButton.Count];
    internal readonly bool[] PadHeld = new bool[(int)PadButton.Count];

    public bool PointerDown;
    public bool PointerHeld;
    public bool PointerUp;

    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition;

    /// <summary>The first gamepad's left stick, each axis -1 to 1, x to the right and y up.</summary>
    public Vector2 LeftStick;

    /// <summary>Mouse wheel notches turned this frame, away from the player positive.</summary>
    public float Wheel;

    /// <summary>A key and a pad button pressed this frame as the devices reported them, before the
    /// player's bindings turned them into the game's; None when there was none.</summary>
    public Key PressedKey;
    public PadButton PressedPad;

    /// <summary>The characters typed this frame, in order, for a text field (the keys themselves
    /// still arrive as keys). More than fit in one frame are dropped.</summary>
    private readonly char[] _typed = new char[MaxTyped];
    public const int MaxTyped = 32;
    public int TypedCount { get; private set; }
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, TypedCount);

    public void Type(char ch)
    {
        if (TypedCount < MaxTyped) _typed[TypedCount++] = ch;
    }

    internal void ClearTyped() => TypedCount = 0;

    public void SetKey(Key key, bool pressedThisFrame, bool held)
    {
        KeysDown[(int)key] = pressedThisFrame;
        KeysHeld[(int)key] = held;
    }

    public void SetPad(PadButton button, bool pressedThisFrame, bool held)
    {
        PadDown[(int)button] = pressedThisFrame;
        PadHeld[(int)button] = held;
    }

    public bool KeyPressed(Key key) => KeysDown[(int)key];
    public bool KeyHeld(Key key) => KeysHeld[(int)key];
    public bool PadPressed(PadButton button) => PadDown[(int)button];
    public bool PadIsHeld(PadButton button) => PadHeld[(int)button];

    public void Clear()
    {
        Array.Clear(KeysDown);
        Array.Clear(KeysHeld);
        Array.Clear(PadDown);
        Array.Clear(PadHeld);
        PointerDown = PointerUp = false;
        PointerHeld = false;
        LeftStick = Vector2.Zero;
        Wheel = 0;
        PressedKey = Key.None;
        PressedPad = PadButton.None;
        TypedCount = 0;
    }

    /// <summary>Makes this frame an exact copy of <paramref name="other"/>.</summary>
    public void CopyFrom(InputFrame other)
    {
        PointerDown = other.PointerDown;
        PointerHeld = other.PointerHeld;
        PointerUp = other.PointerUp;
        PointerPosition = other.PointerPosition;
        LeftStick = other.LeftStick;
        Wheel = other.Wheel;
        PressedKey = other.PressedKey;
        PressedPad = other.PressedPad;
        other._typed.AsSpan(0, other.TypedCount).CopyTo(_typed);
        TypedCount = other.TypedCount;
        Array.Copy(other.KeysDown, KeysDown, KeysDown.Length);
        Array.Copy(other.KeysHeld, KeysHeld, KeysHeld.Length);
        Array.Copy(other.PadDown, PadDown, PadDown.Length);
        Array.Copy(other.PadHeld, PadHeld, PadHeld.Length);
    }
}

/// <summary>Scripted input for the headless host and tests: fills each frame's input.</summary>
public interface IInputScript
{
    void Fill(long frame, World world, InputFrame input);
}
