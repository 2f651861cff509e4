using Raylib_cs;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>Turns the mouse, the first touch, the keyboard and the first gamepad that answers into
/// the input the world reads next frame.</summary>
internal sealed class InputBridge(Action<string> log)
{
    private readonly Gamepads _pads = new(log);
    private readonly RawClicks? _clicks = RawClicks.Open();
    private QuickClicks _quick;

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
    public void Fill(InputFrame next, bool pointer = true, Treadstorm.Game.Ui.ControlBindings? bindings = null)
    {
        SawPlayer = false;
        if (pointer) FillPointer(next);
        else _clicks?.Take(); // the pilot's pointer: the player's clicks are only drained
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
        // The characters typed, for a text field; a printable character at a time.
        for (int guard = 0; guard < InputFrame.MaxTyped; guard++)
        {
            int ch = Raylib.GetCharPressed();
            if (ch <= 0) break;
            if (ch is >= 0x20 and < 0xD800 and not 0x7F) next.Type((char)ch);
        }
        FillPad(next);
        SawPlayer |= PadInUse(next);
        Rebind(next, bindings);
    }

    private readonly bool[] _rawKeyHeld = new bool[(int)Key.Count], _rawKeyPressed = new bool[(int)Key.Count];
    private readonly bool[] _rawPadHeld = new bool[(int)PadButton.Count], _rawPadPressed = new bool[(int)PadButton.Count];

    /// <summary>Turns the keys and buttons as pressed into the ones the game reads for each action,
    /// by the player's bindings; notes the first key and button pressed as they were.</summary>
    internal void Rebind(InputFrame next, Treadstorm.Game.Ui.ControlBindings? bindings)
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            _rawKeyHeld[k] = next.KeyHeld((Key)k);
            _rawKeyPressed[k] = next.KeyPressed((Key)k);
            if (_rawKeyPressed[k] && next.PressedKey == Key.None) next.PressedKey = (Key)k;
        }
        for (int b = 1; b < (int)PadButton.Count; b++)
        {
            _rawPadHeld[b] = next.PadIsHeld((PadButton)b);
            _rawPadPressed[b] = next.PadPressed((PadButton)b);
            if (_rawPadPressed[b] && next.PressedPad == PadButton.None) next.PressedPad = (PadButton)b;
        }
        if (bindings is null) return;
        // Indexed loops over fixed lists: a frame allocates nothing here.
        var gameKeys = Treadstorm.Game.Ui.ControlBindings.GameKeys;
        for (int i = 0; i < gameKeys.Count; i++) next.SetKey(gameKeys[i], false, false);
        var gamePads = Treadstorm.Game.Ui.ControlBindings.GamePads;
        for (int i = 0; i < gamePads.Count; i++) next.SetPad(gamePads[i], false, false);
        foreach (var d in Treadstorm.Game.Ui.ControlBindings.Defaults)
        {
            bool held = false, pressed = false;
            var keys = bindings.KeysOf(d.Action);
            for (int i = 0; i < keys.Count; i++)
            {
                held |= _rawKeyHeld[(int)keys[i]];
                pressed |= _rawKeyPressed[(int)keys[i]];
            }
            var key = Treadstorm.Game.Ui.ControlBindings.GameKey(d.Action);
            next.SetKey(key, pressed || next.KeyPressed(key), held || next.KeyHeld(key));
            held = pressed = false;
            var pads = bindings.PadsOf(d.Action);
            for (int i = 0; i < pads.Count; i++)
            {
                held |= _rawPadHeld[(int)pads[i]];
                pressed |= _rawPadPressed[(int)pads[i]];
            }
            var pad = Treadstorm.Game.Ui.ControlBindings.GamePad(d.Action);
            next.SetPad(pad, pressed || next.PadPressed(pad), held || next.PadIsHeld(pad));
        }
    }

    private void FillPad(InputFrame next) => _pads.Fill(next, PadMap);

    /// <summary>True when a pad button is held or the stick is off its centre.</summary>
    private static bool PadInUse(InputFrame next)
    {
        foreach (var (ours, _) in PadMap)
            if (next.PadIsHeld(ours)) return true;
        return next.LeftStick.LengthSquared() > 0.04f;
    }

    /// <summary>Lets go of any device read on the side.</summary>
    public void Close()
    {
        _pads.Close();
        _clicks?.Close();
    }

    // A click raylib never saw: the raw events had its press and its release while raylib's state
    // never showed the button down in between (both came within one of its polls). Only over this
    // window while it has the focus.
    private bool QuickClick(bool raylibDown, System.Numerics.Vector2 at)
    {
        if (_clicks is null) return false;
        var (presses, releases) = _clicks.Take();
        if (!_quick.Frame(raylibDown, presses, releases)) return false;
        bool inside = at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
        return inside && Raylib.IsWindowFocused();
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
        if (QuickClick(held || pressed, position))
        {
            pressed = true;
            released = true;
        }
        next.PointerDown |= pressed;
        next.PointerUp |= released;
        next.PointerHeld = held;
        next.PointerPosition = position;
        next.Wheel += Raylib.GetMouseWheelMove();
        SawPlayer |= held || pressed || released || position != _lastPointer || Raylib.GetMouseWheelMove() != 0;
        _lastPointer = position;
        _wasHeld = held;
    }
}

/// <summary>Tells, frame by frame, a click raylib missed: the raw events brought a press and then a
/// release, and raylib never showed the button down from the press on. A click raylib saw, even for
/// a frame, is raylib's own and is not counted twice.</summary>
internal struct QuickClicks
{
    private bool _rawDown, _raylibSawIt;

    /// <summary>One frame: whether raylib shows the button down, and the raw presses and releases
    /// taken since the last frame. True when a missed click ended in it.</summary>
    public bool Frame(bool raylibDown, int presses, int releases)
    {
        if (raylibDown) _raylibSawIt = true;
        if (presses > 0)
        {
            _rawDown = true;
            _raylibSawIt = raylibDown;
        }
        if (releases == 0 || !_rawDown) return false;
        _rawDown = false;
        return !_raylibSawIt && !raylibDown;
    }
}
