using Raylib_cs;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>Turns the mouse, the first touch, the keyboard and the first gamepad into the input the
/// world reads next frame.</summary>
internal sealed class InputBridge
{
    private static readonly KeyboardKey[] Map = BuildMap();

    // Where our pad buttons sit on raylib's layout: A is the lower face button, B the right one.
    private static readonly (PadButton Ours, GamepadButton Theirs)[] PadMap =
    {
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };
    private bool _wasHeld;
    private System.Numerics.Vector2 _lastPointer;

    /// <summary>True when the last <see cref="Fill"/> saw the player do anything: a key or button
    /// pressed or held, the pointer moved or held, the stick pushed, the wheel turned.</summary>
    public bool SawPlayer { get; private set; }
    private readonly bool[] _queued = new bool[(int)Key.Count];
    private readonly Dictionary<KeyboardKey, Key> _ours = BuildOurs();

    private static Dictionary<KeyboardKey, Key> BuildOurs()
    {
        var d = new Dictionary<KeyboardKey, Key>();
        for (int k = 1; k < Map.Length; k++)
            if (Map[k] != KeyboardKey.Null) d[Map[k]] = (Key)k;
        return d;
    }

    private static KeyboardKey[] BuildMap()
    {
        var m = new KeyboardKey[(int)Key.Count];
        for (Key k = Key.A; k <= Key.Z; k++) m[(int)k] = KeyboardKey.A + (k - Key.A);
        for (Key k = Key.Alpha0; k <= Key.Alpha9; k++) m[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (Key k = Key.F1; k <= Key.F12; k++) m[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        m[(int)Key.Space] = KeyboardKey.Space;
        m[(int)Key.Enter] = KeyboardKey.Enter;
        m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Backspace] = KeyboardKey.Backspace;
        m[(int)Key.Tab] = KeyboardKey.Tab;
        m[(int)Key.Left] = KeyboardKey.Left;
        m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.Up] = KeyboardKey.Up;
        m[(int)Key.Down] = KeyboardKey.Down;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        m[(int)Key.RightControl] = KeyboardKey.RightControl;
        return m;
    }

    /// <summary>Reads the devices after raylib polled them (at the end of the last frame). With the
    /// built-in pilot at the wheel the pointer is its own, and only the keys come from the player.</summary>
    public void Fill(InputFrame next, bool pointer = true)
    {
        SawPlayer = false;
        if (pointer) FillPointer(next);
        // A tap whose press and release came in one poll leaves the key up in raylib's state, so
        // IsKeyPressed misses it; the queue of keys pressed since the last poll still has it.
        Array.Clear(_queued);
        for (int guard = 0; guard < 64; guard++)
        {
            var q = (KeyboardKey)Raylib.GetKeyPressed();
            if (q == KeyboardKey.Null) break;
            SawPlayer = true;
            if (_ours.TryGetValue(q, out var ours)) _queued[(int)ours] = true;
        }
        for (int k = 1; k < Map.Length; k++)
        {
            var rk = Map[k];
            if (rk == KeyboardKey.Null) continue;
            bool down = Raylib.IsKeyDown(rk);
            SawPlayer |= down;
            next.SetKey((Key)k, Raylib.IsKeyPressed(rk) || _queued[k], down);
        }
        SawPlayer |= FillPad(next);
    }

    /// <summary>Reads the first pad; true when a button is held or the stick is off its centre.</summary>
    private static bool FillPad(InputFrame next)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            foreach (var (ours, _) in PadMap) next.SetPad(ours, false, false);
            next.LeftStick = System.Numerics.Vector2.Zero;
            return false;
        }
        bool used = false;
        foreach (var (ours, theirs) in PadMap)
        {
            bool down = Raylib.IsGamepadButtonDown(0, theirs);
            used |= down;
            next.SetPad(ours, Raylib.IsGamepadButtonPressed(0, theirs), down);
        }
        // raylib's y axis points down the stick; ours points up the road.
        next.LeftStick = new System.Numerics.Vector2(
            Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return used || next.LeftStick.LengthSquared() > 0.04f;
    }

    private void FillPointer(InputFrame next)
    {
        bool held;
        System.Numerics.Vector2 position;
        if (Raylib.GetTouchPointCount() > 0)
        {
            held = true;
            position = Raylib.GetTouchPosition(0);
        }
        else
        {
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
            position = Raylib.GetMousePosition();
        }
        // Edges from our own held state, so a press and release within one frame still count.
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || (held && !_wasHeld);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left) || (!held && _wasHeld);
        next.PointerDown |= pressed;
        next.PointerUp |= released;
        next.PointerHeld = held;
        next.PointerPosition = position;
        SawPlayer |= held || pressed || released || position != _lastPointer || Raylib.GetMouseWheelMove() != 0;
        _lastPointer = position;
        _wasHeld = held;
    }
}
