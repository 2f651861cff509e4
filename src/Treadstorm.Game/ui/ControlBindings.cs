using System.Text;
using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>What the player does with the keys and the pad buttons.</summary>
public enum ControlAction { SteerLeft, SteerRight, SteerUp, SteerDown, Confirm, Back, Pause }

/// <summary>
/// Which keys and pad buttons do each action. The game itself reads each action's first default
/// key and button (Left, Right, Up, Down, Enter, Escape, P; the d-pad, A, B, Start); the front end
/// turns the player's bindings into those before the game sees a frame. A key does one action only:
/// a rebinding that would give it a second is refused with a message saying whose it is.
/// </summary>
public sealed class ControlBindings
{
    public sealed record ActionDefault(ControlAction Action, string Name, string Label, Key[] Keys, PadButton[] Pads);

    public static readonly ActionDefault[] Defaults =
    [
        new(ControlAction.SteerLeft, "steer_left", "STEER LEFT", [Key.Left, Key.A], [PadButton.DpadLeft]),
        new(ControlAction.SteerRight, "steer_right", "STEER RIGHT", [Key.Right, Key.D], [PadButton.DpadRight]),
        new(ControlAction.SteerUp, "steer_up", "STEER UP", [Key.Up, Key.W], [PadButton.DpadUp]),
        new(ControlAction.SteerDown, "steer_down", "STEER DOWN", [Key.Down, Key.S], [PadButton.DpadDown]),
        new(ControlAction.Confirm, "confirm", "CONFIRM", [Key.Enter, Key.Space], [PadButton.A]),
        new(ControlAction.Back, "back", "BACK", [Key.Escape], [PadButton.B]),
        new(ControlAction.Pause, "pause", "PAUSE", [Key.P], [PadButton.Start]),
    ];

    /// <summary>Keys the menus and the window keep for themselves.</summary>
    public static readonly Key[] Reserved = [Key.Tab, Key.LeftShift, Key.RightShift, Key.F11];

    private readonly Key[][] _keys;
    private readonly PadButton[][] _pads;

    public ControlBindings()
    {
        _keys = Defaults.Select(d => d.Keys.ToArray()).ToArray();
        _pads = Defaults.Select(d => d.Pads.ToArray()).ToArray();
    }

    public IReadOnlyList<Key> KeysOf(ControlAction a) => _keys[(int)a];
    public IReadOnlyList<PadButton> PadsOf(ControlAction a) => _pads[(int)a];

    /// <summary>The key and the button the game reads for the action.</summary>
    public static Key GameKey(ControlAction a) => Defaults[(int)a].Keys[0];
    public static PadButton GamePad(ControlAction a) => Defaults[(int)a].Pads[0];

    /// <summary>Every key and button the game reads through an action; the front end clears them
    /// before it applies the bindings.</summary>
    public static IReadOnlyList<Key> GameKeys { get; } = Defaults.SelectMany(d => d.Keys).Distinct().ToArray();
    public static IReadOnlyList<PadButton> GamePads { get; } = Defaults.SelectMany(d => d.Pads).Distinct().ToArray();

    public bool IsDefault => Serialize() == new ControlBindings().Serialize();

    public ControlAction? Owner(Key key)
    {
        for (int a = 0; a < _keys.Length; a++)
            if (Array.IndexOf(_keys[a], key) >= 0) return (ControlAction)a;
        return null;
    }

    public ControlAction? Owner(PadButton button)
    {
        for (int a = 0; a < _pads.Length; a++)
            if (Array.IndexOf(_pads[a], button) >= 0) return (ControlAction)a;
        return null;
    }

    /// <summary>Makes <paramref name="key"/> the action's only key; null when done, else why not.</summary>
    public string? Rebind(ControlAction action, Key key)
    {
        if (key == Key.None || key == Key.Count) return "that key cannot be bound";
        if (Array.IndexOf(Reserved, key) >= 0) return $"{KeyName(key)} is kept for the menus and the window";
        if (Owner(key) is { } owner && owner != action) return $"{KeyName(key)} already does {Defaults[(int)owner].Label}: change that first";
        _keys[(int)action] = [key];
        return null;
    }

    /// <summary>Makes <paramref name="button"/> the action's only pad button; null when done, else why not.</summary>
    public string? Rebind(ControlAction action, PadButton button)
    {
        if (button == PadButton.None || button == PadButton.Count) return "that button cannot be bound";
        if (Owner(button) is { } owner && owner != action) return $"pad {PadName(button)} already does {Defaults[(int)owner].Label}: change that first";
        _pads[(int)action] = [button];
        return null;
    }

    public void Reset()
    {
        for (int a = 0; a < Defaults.Length; a++)
        {
            _keys[a] = Defaults[a].Keys.ToArray();
            _pads[a] = Defaults[a].Pads.ToArray();
        }
    }

    /// <summary>"Left, A  -  pad d-pad left", as the controls panel and --help show it.</summary>
    public string Describe(ControlAction a)
    {
        var keys = string.Join(", ", _keys[(int)a].Select(KeyName));
        var pads = string.Join(", ", _pads[(int)a].Select(PadName));
        return pads.Length > 0 ? $"{keys}  -  pad {pads}" : keys;
    }

    public static string KeyName(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    public static string PadName(PadButton b) => b switch
    {
        PadButton.DpadUp => "d-pad up",
        PadButton.DpadDown => "d-pad down",
        PadButton.DpadLeft => "d-pad left",
        PadButton.DpadRight => "d-pad right",
        _ => b.ToString(),
    };

    /// <summary>One line an action: <c>name=Key,Key/Pad,Pad</c>, actions split by ';'.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        for (int a = 0; a < Defaults.Length; a++)
        {
            if (a > 0) sb.Append(';');
            sb.Append(Defaults[a].Name).Append('=').AppendJoin(',', _keys[a]).Append('/').AppendJoin(',', _pads[a]);
        }
        return sb.ToString();
    }

    /// <summary>Reads <see cref="Serialize"/>'s text action by action: an action that is missing,
    /// damaged or that would take a key already taken keeps its default; the others stay.</summary>
    public static ControlBindings Parse(string? text)
    {
        var b = new ControlBindings();
        if (string.IsNullOrEmpty(text)) return b;
        var wanted = new Dictionary<int, (Key[] Keys, PadButton[] Pads)>();
        foreach (var part in text.Split(';'))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) continue;
            int a = Array.FindIndex(Defaults, d => d.Name == part[..eq]);
            var sides = part[(eq + 1)..].Split('/');
            if (a < 0 || sides.Length != 2) continue;
            var keys = Words<Key>(sides[0]);
            var pads = Words<PadButton>(sides[1]);
            if (keys is null || pads is null || keys.Length == 0 || keys.Any(k => k is Key.None or Key.Count || Array.IndexOf(Reserved, k) >= 0)
                || pads.Any(p => p is PadButton.None or PadButton.Count)) continue;
            wanted[a] = (keys, pads);
        }
        // First all defaults are cleared for the actions that have a binding, then each binding is
        // taken unless another action already holds one of its keys.
        foreach (var a in wanted.Keys)
        {
            b._keys[a] = [];
            b._pads[a] = [];
        }
        foreach (var (a, (keys, pads)) in wanted)
        {
            bool clash = keys.Any(k => b.Owner(k) is { } o && (int)o != a) || pads.Any(p => b.Owner(p) is { } o && (int)o != a);
            b._keys[a] = clash ? Defaults[a].Keys.Where(k => b.Owner(k) is null).ToArray() : keys.Distinct().ToArray();
            b._pads[a] = clash ? Defaults[a].Pads.Where(p => b.Owner(p) is null).ToArray() : pads.Distinct().ToArray();
        }
        return b;
    }

    private static T[]? Words<T>(string list) where T : struct, Enum
    {
        if (list.Length == 0) return [];
        var words = list.Split(',');
        var result = new T[words.Length];
        for (int i = 0; i < words.Length; i++)
            if (!Enum.TryParse(words[i], ignoreCase: false, out result[i]) || !Enum.IsDefined(result[i]) || int.TryParse(words[i], out _)) return null;
        return result;
    }
}
