using System.Globalization;
using System.Text.Json;
using Treadstorm.Host;
using Treadstorm.Game.Content;

namespace Treadstorm.Desktop;

/// <summary>
/// What the desktop front end remembers between launches: the window's size, place and fullscreen
/// state, the two volumes and every switch of the settings screen. It lives in preferences.json in
/// the data folder, apart from the game's settings store, and is written the way the store is: a new
/// file, flushed, renamed over the old. Each value is read on its own: one that is damaged or out of
/// range falls back to its default and the others stay.
/// </summary>
internal sealed record Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>The least window: 5/16 of the screens' layout, where the HUD's smallest figure (the
    /// coins) is still 11 px and the score 22 px. The README names it.</summary>
    public const int MinWidth = 340, MinHeight = 600, MaxSide = 16384;
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>The layout this build writes. Files without a version are the first layout, which
    /// held the window, the volumes and the shake switch under the same names.</summary>
    public const int CurrentVersion = 2;
    public const int MinUiScale = 80, MaxUiScale = 150;

    /// <summary>The version the file on disk said it was (0 when there was none to read).</summary>
    public int FileVersion { get; init; }

    /// <summary>Written by a later build: read for what this one knows, never written over.</summary>
    public bool FromNewerBuild => FileVersion > CurrentVersion;

    public int WindowWidth { get; init; } = DesktopWindow.DefaultWidth;
    public int WindowHeight { get; init; } = DesktopWindow.DefaultHeight;

    /// <summary>Top-left corner of the window on the desktop; null lets the system place it.</summary>
    public int? WindowX { get; init; }
    public int? WindowY { get; init; }
    public bool Fullscreen { get; init; }
    public float MusicVolume { get; init; } = UiContent.StartMusicVolume;
    public float EffectsVolume { get; init; } = UiContent.StartEffectsVolume;

    /// <summary>The view shakes on blasts and hits; null until the player's choice has been kept here.</summary>
    public bool? ScreenShake { get; init; }

    public bool PremiumSkin { get; init; }
    public bool StatBoost { get; init; }

    /// <summary>Calms the view's shaking and the flashes of hits and blasts.</summary>
    public bool ReduceMotion { get; init; }

    /// <summary>The player's key and pad bindings, one action after another (null: the first ones).</summary>
    public string? Bindings { get; init; }

    /// <summary>How large the screens' text reads, in percent.</summary>
    public int UiScale { get; init; } = 100;

    public static string PathIn(string dataDir) => System.IO.Path.Combine(dataDir, FileName);

    /// <summary>Reads the file; a missing one gives the defaults, an unreadable one is set aside
    /// (kept as preferences.json.unreadable-&lt;time&gt;, never overwritten) and gives the defaults too.
    /// Values out of range are brought back into it.</summary>
    public static Preferences Load(string dataDir, Action<string> log)
    {
        var path = PathIn(dataDir);
        // The game holds the data folder's claim by now: a half-written copy is a leftover.
        AtomicFile.RemoveStaleTemps(path, folderClaimed: true);
        Preferences? loaded = null;
        // Read like the store's files: only a regular file (a pipe would hang the start), a few
        // hundred bytes are all it ever holds, anything else set aside.
        StoreFile.Load(path, "preferences", log, (root, _) => loaded = FromJson(root), () => loaded = null,
            maxBytes: MaxFileBytes, allowComments: true, version: CurrentVersion);
        if (loaded is { FromNewerBuild: true })
            log($"preferences: {FileName} was written by a later version ({loaded.FileVersion}); read what this one knows and left as it is");
        return loaded ?? new Preferences();
    }

    /// <summary>The preferences as they are on disk, for a look that changes nothing (--help): no
    /// leftover is removed and nothing unreadable is set aside. Only a plain file of a sane size is
    /// read (a pipe or a device shows no length); anything else gives the defaults.</summary>
    public static Preferences Peek(string dataDir)
    {
        try
        {
            var info = new FileInfo(PathIn(dataDir));
            if (!info.Exists || info.Length == 0 || info.Length > MaxFileBytes) return new Preferences();
            using var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            var buffer = new byte[MaxFileBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            return total <= MaxFileBytes ? Parse(buffer.AsSpan(0, total)) ?? new Preferences() : new Preferences();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Preferences();
        }
    }

    /// <summary>The preferences in a file's bytes, or null when they are not a preferences file.</summary>
    public static Preferences? Parse(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? FromJson(doc.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Preferences FromJson(JsonElement root)
    {
        var p = new Preferences();
        foreach (var prop in root.EnumerateObject())
        {
            // A value that cannot be read is left at its default; the others still count.
            try
            {
                p = With(p, prop.Name, prop.Value);
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException or ArgumentException)
            {
            }
        }
        return p;
    }

    private static Preferences With(Preferences p, string name, JsonElement v)
    {
        switch (name)
        {
            case "window_width": p = p with { WindowWidth = Side(v, p.WindowWidth, MinWidth) }; break;
            case "window_height": p = p with { WindowHeight = Side(v, p.WindowHeight, MinHeight) }; break;
            case "window_x": p = p with { WindowX = Place(v) }; break;
            case "window_y": p = p with { WindowY = Place(v) }; break;
            case "fullscreen": p = p with { Fullscreen = v.ValueKind == JsonValueKind.True }; break;
            case "music_volume": p = p with { MusicVolume = Volume(v, p.MusicVolume) }; break;
            case "effects_volume": p = p with { EffectsVolume = Volume(v, p.EffectsVolume) }; break;
            case "screen_shake": p = p with { ScreenShake = Flag(v) }; break;
            case "premium_skin": p = p with { PremiumSkin = Flag(v) ?? false }; break;
            case "stat_boost": p = p with { StatBoost = Flag(v) ?? false }; break;
            case "reduce_motion": p = p with { ReduceMotion = Flag(v) ?? false }; break;
            case "ui_scale": p = p with { UiScale = Percent(v) }; break;
            case "bindings": p = p with { Bindings = BindingsOf(v) }; break;
            case "version": p = p with { FileVersion = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n > 0 ? n : 0 }; break;
            default: break; // a later version's setting: ignored, not an error
        }
        return p;
    }

    // Each action read on its own: a damaged one keeps its first keys, the others stay.
    private static string? BindingsOf(JsonElement v) =>
        v.ValueKind == JsonValueKind.String && v.GetString() is { Length: <= 4096 } text
            ? Treadstorm.Game.Ui.ControlBindings.Parse(text).Serialize()
            : null;

    /// <summary>The bindings these preferences hold, the first ones where they hold none.</summary>
    public Treadstorm.Game.Ui.ControlBindings Controls() => Treadstorm.Game.Ui.ControlBindings.Parse(Bindings);

    private static bool? Flag(JsonElement v) => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    private static int Percent(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d)
            ? (int)Math.Round(Math.Clamp(d, MinUiScale, MaxUiScale))
            : 100;

    private static int Side(JsonElement v, int fallback, int min) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? Math.Clamp(n, min, MaxSide) : fallback;

    // Compared as a long: the absolute value of the smallest int does not fit in an int.
    private static int? Place(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Math.Abs((long)n) <= MaxSide ? n : null;

    private static float Volume(JsonElement v, float fallback) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? (float)Math.Clamp(d, 0, 1) : fallback;

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", CurrentVersion);
            w.WriteNumber("window_width", WindowWidth);
            w.WriteNumber("window_height", WindowHeight);
            if (WindowX is { } x) w.WriteNumber("window_x", x);
            if (WindowY is { } y) w.WriteNumber("window_y", y);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteNumber("music_volume", Math.Round(MusicVolume, 4));
            w.WriteNumber("effects_volume", Math.Round(EffectsVolume, 4));
            if (ScreenShake is { } shake) w.WriteBoolean("screen_shake", shake);
            w.WriteBoolean("premium_skin", PremiumSkin);
            w.WriteBoolean("stat_boost", StatBoost);
            w.WriteBoolean("reduce_motion", ReduceMotion);
            w.WriteNumber("ui_scale", UiScale);
            if (Bindings is not null) w.WriteString("bindings", Bindings);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Writes the file atomically; a failure is logged, never fatal.</summary>
    public bool Save(string dataDir, Action<string> log)
    {
        if (FromNewerBuild) return false;
        try
        {
            AtomicFile.Write(PathIn(dataDir), Serialize());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"preferences could not be saved: {ex.Message}");
            return false;
        }
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{WindowWidth}x{WindowHeight} at {WindowX},{WindowY}{(Fullscreen ? " fullscreen" : "")}, music {MusicVolume}, effects {EffectsVolume}, shake {ScreenShake}, premium skin {PremiumSkin}, stat boost {StatBoost}, reduce motion {ReduceMotion}, text {UiScale}%");
}
