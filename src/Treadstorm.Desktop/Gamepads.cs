using System.Text;
using Raylib_cs;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>
/// Which gamepad the game reads, and how. The windowing library knows many pads by its built-in
/// mappings, and more from a <c>gamecontrollerdb.txt</c> the player drops into the data folder
/// (the common community format, loaded at start). The game reads the first pad that answers; a pad
/// with no mapping is named once in the log and read as a plain joystick: its first two axes steer,
/// its first button confirms and its second goes back.
/// </summary>
internal sealed class Gamepads
{
    public const string MappingFile = "gamecontrollerdb.txt";

    /// <summary>The community file is about 400 KB; four times that is room for a player's own lines.</summary>
    public const int MaxMappingBytes = 2 * 1024 * 1024;
    private const int Slots = 4;

    private readonly Action<string> _log;
    private int _pad = -1;
    private bool _checked;
    private RawJoystick? _raw;
    private readonly bool[] _rawWas = new bool[2];

    public Gamepads(Action<string> log) => _log = log;

    /// <summary>Hands the data folder's mapping file to the windowing library; says what it did in the
    /// log. A file that is missing is no news; one that is empty, too large or not text is refused.</summary>
    public static void LoadMappings(string dataDir, Action<string> log)
    {
        var path = Path.Combine(dataDir, MappingFile);
        var text = ReadMappings(path, out string? refusal);
        if (refusal is not null) log($"gamepad mappings: {path} not used: {refusal}");
        if (text is null) return;
        int lines = CountMappings(text);
        int result = Raylib.SetGamepadMappings(text);
        log(result > 0 ? $"gamepad mappings: {lines} read from {path}" : $"gamepad mappings: {path} was refused by the windowing library");
    }

    /// <summary>The file's text, or null (with the reason, unless it is simply missing).</summary>
    internal static string? ReadMappings(string path, out string? refusal)
    {
        refusal = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            // A pipe or a device shows no length: reading one could block or never end.
            if (info.Length == 0) { refusal = "it is empty or not a plain file"; return null; }
            if (info.Length > MaxMappingBytes) { refusal = $"it is {info.Length} bytes, more than the {MaxMappingBytes} a mapping file may be"; return null; }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            var buffer = new byte[MaxMappingBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxMappingBytes) { refusal = $"it grew past the {MaxMappingBytes} bytes a mapping file may be"; return null; }
            var bytes = buffer.AsSpan(0, total);
            if (bytes.IndexOf((byte)0) >= 0) { refusal = "it is not a text file"; return null; }
            return Encoding.UTF8.GetString(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refusal = ex.Message;
            return null;
        }
    }

    /// <summary>Mapping lines: not blank, not a comment.</summary>
    internal static int CountMappings(string text)
    {
        int n = 0;
        foreach (var line in text.Split('\n'))
        {
            var t = line.Trim();
            if (t.Length > 0 && t[0] != '#' && t.Contains(',')) n++;
        }
        return n;
    }

    /// <summary>Fills the pad's part of the next input frame.</summary>
    public void Fill(InputFrame next, ReadOnlySpan<(PadButton Ours, GamepadButton Theirs)> map)
    {
        if (_pad < 0 || !Raylib.IsGamepadAvailable(_pad)) Choose();
        if (_pad < 0)
        {
            foreach (var (ours, _) in map) next.SetPad(ours, false, false);
            next.LeftStick = System.Numerics.Vector2.Zero;
            return;
        }
        foreach (var (ours, theirs) in map)
            next.SetPad(ours, Raylib.IsGamepadButtonPressed(_pad, theirs), Raylib.IsGamepadButtonDown(_pad, theirs));
        // raylib's y axis points down the stick; ours points up the road.
        var stick = new System.Numerics.Vector2(
            Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
        if (!_checked) CheckMapping();
        if (_raw is not null)
        {
            var (x, y, confirm, back) = _raw.State;
            if (stick == System.Numerics.Vector2.Zero) stick = new System.Numerics.Vector2(x, -y);
            Raw(next, PadButton.A, confirm, 0);
            Raw(next, PadButton.B, back, 1);
        }
        next.LeftStick = stick;
    }

    private void Raw(InputFrame next, PadButton button, bool held, int slot)
    {
        bool pressed = held && !_rawWas[slot];
        _rawWas[slot] = held;
        if (held || pressed) next.SetPad(button, pressed || next.PadPressed(button), true);
    }

    private void Choose()
    {
        int was = _pad;
        _pad = -1;
        for (int i = 0; i < Slots && _pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) _pad = i;
        if (_pad != was)
        {
            _checked = false;
            _raw?.Close();
            _raw = null;
        }
    }

    // A pad the library has no mapping for reads as a pad at rest that has no triggers at all: every
    // axis exactly 0, where a mapped pad's resting triggers read -1.
    private void CheckMapping()
    {
        _checked = true;
        bool unmapped = Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftTrigger) == 0f
            && Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.RightTrigger) == 0f;
        if (!unmapped) return;
        string name = Raylib.GetGamepadName_(_pad);
        _raw = RawJoystick.OpenFirst();
        _log(_raw is not null
            ? $"gamepad '{name}' has no known mapping: read as a plain joystick (first two axes steer, first button confirms, second goes back); a line for it in {MappingFile} in the data folder gives it its full layout"
            : $"gamepad '{name}' has no known mapping and no joystick device could be read for it; a line for it in {MappingFile} in the data folder makes it work");
    }

    /// <summary>Lets go of a joystick device read for an unmapped pad.</summary>
    public void Close() => _raw?.Close();
}

/// <summary>
/// A joystick read straight from the system (Linux's joystick devices), for a pad the windowing
/// library has no mapping for. A background thread reads its events; the frame reads the state.
/// </summary>
internal sealed class RawJoystick
{
    private readonly Stream _stream;
    private int _x, _y, _buttons;

    internal RawJoystick(Stream stream, bool start = true)
    {
        _stream = stream;
        if (start) new Thread(Read) { IsBackground = true, Name = "joystick" }.Start();
    }

    /// <summary>The first joystick device that opens, or null (none, or not Linux).</summary>
    public static RawJoystick? OpenFirst()
    {
        if (!OperatingSystem.IsLinux()) return null;
        for (int i = 0; i < 8; i++)
        {
            try
            {
                return new RawJoystick(new FileStream($"/dev/input/js{i}", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    /// <summary>The first two axes (-1 to 1, y down the stick as the device reports it) and the
    /// first two buttons.</summary>
    public (float X, float Y, bool Confirm, bool Back) State
    {
        get
        {
            int b = Volatile.Read(ref _buttons);
            return (Volatile.Read(ref _x) / 32767f, Volatile.Read(ref _y) / 32767f, (b & 1) != 0, (b & 2) != 0);
        }
    }

    private void Read()
    {
        try
        {
            while (Next()) { }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // The pad was pulled out or the game is closing: it simply reads at rest.
        }
        Volatile.Write(ref _x, 0);
        Volatile.Write(ref _y, 0);
        Volatile.Write(ref _buttons, 0);
    }

    /// <summary>Takes one event of the device (8 bytes: time, value, type, number); false at its end.</summary>
    internal bool Next()
    {
        Span<byte> e = stackalloc byte[8];
        int got = 0;
        while (got < 8)
        {
            int n = _stream.Read(e[got..]);
            if (n == 0) return false;
            got += n;
        }
        short value = (short)(e[4] | (e[5] << 8));
        int type = e[6] & 0x7F; // the high bit marks the state sent on opening
        int number = e[7];
        if (type == 2 && number == 0) Volatile.Write(ref _x, Math.Max((int)value, -32767));
        else if (type == 2 && number == 1) Volatile.Write(ref _y, Math.Max((int)value, -32767));
        else if (type == 1 && number < 2)
        {
            int bit = 1 << number;
            int b = Volatile.Read(ref _buttons);
            Volatile.Write(ref _buttons, value != 0 ? b | bit : b & ~bit);
        }
        return true;
    }

    /// <summary>Closes the device; its thread ends with the read that fails.</summary>
    public void Close() => _stream.Dispose();
}
