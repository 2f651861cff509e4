using System.Numerics;

namespace Treadstorm.Host;

/// <summary>Raw input of one frame as the front end (or a script) saw it.</summary>
public sealed class InputFrame
{
    internal readonly bool[] KeysDown = new bool[(int)Key.Count];
    internal readonly bool[] KeysHeld = new bool[(int)Key.Count];

    public bool PointerDown;
    public bool PointerHeld;
    public bool PointerUp;

    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition;

    public void SetKey(Key key, bool pressedThisFrame, bool held)
    {
        KeysDown[(int)key] = pressedThisFrame;
        KeysHeld[(int)key] = held;
    }

    public void Clear()
    {
        Array.Clear(KeysDown);
        Array.Clear(KeysHeld);
        PointerDown = PointerUp = false;
        PointerHeld = false;
    }
}

/// <summary>Scripted input for the headless host and tests: fills each frame's input.</summary>
public interface IInputScript
{
    void Fill(long frame, World world, InputFrame input);
}
