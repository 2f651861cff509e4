using System.Text.Json;

namespace Treadstorm.Host;

/// <summary>
/// The persisted settings: integers and floats by key (an absent key reads 0). Saves asked for
/// within a frame are written once, at the end of it, by a write-flush-rename; a file that cannot
/// be read is set aside and the game starts with an empty store.
/// </summary>
public sealed class SettingsStore
{
    private readonly string? _path;
    private readonly Action<string> _log;
    private readonly SortedDictionary<string, long> _ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, double> _floats = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _mayWrite = true; // false when an unreadable file could not be set aside
    private bool _writeFailed;
    private bool _keyLimitLogged;

    internal SettingsStore(string? path, Action<string> log, bool folderClaimed = true)
    {
        _path = path;
        _log = log;
        if (_path is null) return;
        AtomicFile.RemoveStaleTemps(_path, folderClaimed);
        LoadResult = StoreFile.Load(_path, "settings", _log, Read, Clear);
        _mayWrite = LoadResult != StoreLoad.Kept;
    }

    public string? FilePath => _path;

    /// <summary>What became of the file at start-up.</summary>
    public StoreLoad LoadResult { get; }

    /// <summary>How many times the file was written; the save benchmark watches this.</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : 0;
    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? (float)v : 0f;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_ints.ContainsKey(key) || MayAdd(key)) _ints[key] = value;
    }

    /// <summary>Not-a-number and infinities cannot be written to the file, so they are refused (and logged).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log($"setting '{key}' refused the value {value}: only finite numbers are stored");
            return;
        }
        if (_floats.ContainsKey(key) || MayAdd(key)) _floats[key] = value;
    }

    // The file is bounded when read back, so it is bounded when written too.
    private bool MayAdd(string key)
    {
        if (_ints.Count + _floats.Count < StoreFile.MaxEntries) return true;
        if (!_keyLimitLogged) _log($"setting '{key}' refused: the store holds {StoreFile.MaxEntries} keys, its limit");
        _keyLimitLogged = true;
        return false;
    }

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
    }

    /// <summary>Asks for the store to be written; it happens at the end of the frame.</summary>
    public void Save() => _dirty = true;

    internal void FlushIfDirty()
    {
        if (_dirty) WriteNow();
    }

    /// <summary>Writes now if anything was saved since the last write, or if the last write failed
    /// (the world calls this at exit, so a save that met a full disk gets one more try).</summary>
    public void Flush()
    {
        if (!_dirty && !_writeFailed) return;
        WriteNow();
    }

    private void WriteNow()
    {
        _dirty = false;
        if (_path is null || !_mayWrite) return;
        try
        {
            AtomicFile.Write(_path, Serialize());
            WriteCount++;
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A save never throws into the game. Kept for the next save or for exit; not retried every frame, which would flood the log.
            _writeFailed = true;
            _log($"settings could not be saved to {_path}: {ex.Message}");
        }
    }

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in _floats) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Read(System.Text.Json.JsonElement root, StoreEntryBudget budget)
    {
        if (root.TryGetProperty("ints", out var ints))
            foreach (var p in ints.EnumerateObject())
            {
                budget.Take();
                _ints[p.Name] = StoreFile.Whole(p.Value);
            }
        if (root.TryGetProperty("floats", out var floats))
            foreach (var p in floats.EnumerateObject())
            {
                budget.Take();
                _floats[p.Name] = StoreFile.Finite(p.Value);
            }
    }

    private void Clear()
    {
        _ints.Clear();
        _floats.Clear();
    }
}
