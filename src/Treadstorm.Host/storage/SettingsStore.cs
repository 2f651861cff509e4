using System.Text.Json;

namespace Treadstorm.Host;

/// <summary>
/// The persisted settings: integers and floats by key (an absent key reads 0). Saves asked for
/// within a frame are handed over once, at the end of it, and written off the game thread by a
/// write-flush-rename (see <see cref="SaveWorker"/>): a frame that saves pays for copying a few
/// kilobytes, not for the disk. Counters saved at every kill would hand the store over every frame
/// of a fight, so a save comes due at most every <see cref="HandOverGap"/> of real time (the first
/// after a quiet spell at once, later ones at the first frame end after the gap);
/// <see cref="SaveNow"/> skips the wait, for the moments a player may walk away (a pause, going
/// home, a death). Exit waits until the last state is on disk. A file that cannot be read is set
/// aside and the game starts with an empty store.
/// </summary>
public sealed class SettingsStore : IStoreContents
{
    private readonly string? _path;
    private readonly Action<string> _log;
    private readonly Dictionary<string, long> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _floats = new(StringComparer.Ordinal);
    private readonly StoreSaver _saver;
    // The file lists keys in order; the order is worked out again only when the set of keys changes.
    private string[] _intKeys = [];
    private string[] _floatKeys = [];
    private bool _keysChanged;
    private bool _keyLimitLogged;
    // Keys the file brought that the game has not asked for: another version's, or a hand-edit's.
    // They are kept, and are the first to go when the store would outgrow its bound.
    private readonly HashSet<string> _untouched = new(StringComparer.Ordinal);

    internal SettingsStore(string? path, Action<string> log, SaveWorker worker, bool folderClaimed = true)
    {
        _path = path;
        _log = log;
        _saver = new StoreSaver(worker, path, this, log, (p, why) => $"settings could not be saved to {p}: {why}");
        if (_path is null) return;
        AtomicFile.RemoveStaleTemps(_path, folderClaimed);
        LoadResult = StoreFile.Load(_path, "settings", _log, Read, Clear);
        foreach (var k in _ints.Keys) _untouched.Add(k);
        foreach (var k in _floats.Keys) _untouched.Add(k);
        _saver.MayWrite = LoadResult is not (StoreLoad.Kept or StoreLoad.Newer);
        _keysChanged = true;
    }

    public string? FilePath => _path;

    /// <summary>What became of the file at start-up.</summary>
    public StoreLoad LoadResult { get; }

    /// <summary>How many times the file was written; the save benchmark watches this.</summary>
    public int WriteCount => _saver.WriteCount;

    public int GetInt(string key)
    {
        Touch(key);
        return _ints.TryGetValue(key, out var v) ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : 0;
    }

    public float GetFloat(string key)
    {
        Touch(key);
        return _floats.TryGetValue(key, out var v) ? (float)v : 0f;
    }

    /// <summary>A number kept as written, to double precision: a float written by an older version
    /// reads as its own value.</summary>
    public double GetDouble(string key)
    {
        Touch(key);
        return _floats.TryGetValue(key, out var v) ? v : 0d;
    }

    public bool HasKey(string key)
    {
        Touch(key);
        return _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    private void Touch(string key)
    {
        if (_untouched.Count > 0) _untouched.Remove(key);
    }

    public void SetInt(string key, int value)
    {
        Touch(key);
        if (_ints.ContainsKey(key)) _ints[key] = value;
        else if (MayAdd(key)) { _ints[key] = value; _keysChanged = true; }
    }

    /// <summary>Not-a-number and infinities cannot be written to the file, so they are refused (and logged).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log($"setting '{key}' refused the value {value}: only finite numbers are stored");
            return;
        }
        Touch(key);
        if (_floats.ContainsKey(key)) _floats[key] = value;
        else if (MayAdd(key)) { _floats[key] = value; _keysChanged = true; }
    }

    /// <summary>Kept in the same place as the floats, at full precision; not-a-number and infinities
    /// are refused (and logged) as there.</summary>
    public void SetDouble(string key, double value)
    {
        if (!double.IsFinite(value))
        {
            _log($"setting '{key}' refused the value {value}: only finite numbers are stored");
            return;
        }
        Touch(key);
        if (_floats.ContainsKey(key)) _floats[key] = value;
        else if (MayAdd(key)) { _floats[key] = value; _keysChanged = true; }
    }

    // The file is bounded when read back, so it is bounded when written too.
    private bool MayAdd(string key)
    {
        if (_ints.Count + _floats.Count < StoreFile.MaxEntries) return true;
        // A key the game uses wins over one it never asked for.
        if (DropForeign(1) > 0) return true;
        if (!_keyLimitLogged) _log($"setting '{key}' refused: the store holds {StoreFile.MaxEntries} keys, its limit");
        _keyLimitLogged = true;
        return false;
    }

    int IStoreContents.DropForeign() => DropForeign(int.MaxValue);

    private int DropForeign(int most)
    {
        var victims = _untouched.Take(most).ToArray();
        foreach (var k in victims)
        {
            _ints.Remove(k);
            _floats.Remove(k);
            _untouched.Remove(k);
        }
        if (victims.Length > 0)
        {
            _keysChanged = true;
            if (!_keyLimitLogged && most == 1) _log($"settings: keys this game does not use are dropped to make room for its own (the store holds at most {StoreFile.MaxEntries})");
            _keyLimitLogged |= most == 1;
        }
        return victims.Length;
    }

    public void DeleteKey(string key)
    {
        Touch(key);
        _keysChanged |= _ints.Remove(key) | _floats.Remove(key);
    }

    public void DeleteAll()
    {
        Clear();
        _keysChanged = true;
    }

    /// <summary>The least real time between two hand-overs of saves that are not urgent.</summary>
    public const double HandOverGap = 0.25;

    /// <summary>Asks for the store to be written; it is handed over at the end of this frame, or of
    /// the first frame after <see cref="HandOverGap"/> has passed since the last hand-over.</summary>
    public void Save() => _saver.MarkDirty();

    /// <summary>Asks for the store to be written and handed over at the end of this frame, whatever the gap.</summary>
    public void SaveNow() => _saver.MarkUrgent();

    /// <summary>Hands over what was saved, without waiting for the gap.</summary>
    internal void FlushIfDirty() => _saver.EndOfFrame();

    /// <summary>The world's end of a frame, at <paramref name="now"/> seconds of real time.</summary>
    internal void EndOfFrame(double now) => _saver.EndOfFrame(now, HandOverGap);

    /// <summary>Writes what was saved since the last write, or what failed last time (the world calls
    /// this at exit, so a save that met a full disk gets one more try), and waits until it is on disk.</summary>
    public void Flush() => _saver.Flush();

    /// <summary>As <see cref="Flush()"/>, waiting at most <paramref name="timeout"/>; true when everything asked for is on disk.</summary>
    internal bool Flush(TimeSpan timeout) => _saver.Flush(timeout);

    void IStoreContents.WriteTo(Utf8JsonWriter w)
    {
        if (_keysChanged)
        {
            _intKeys = [.. _ints.Keys];
            Array.Sort(_intKeys, StringComparer.Ordinal);
            _floatKeys = [.. _floats.Keys];
            Array.Sort(_floatKeys, StringComparer.Ordinal);
            _keysChanged = false;
        }
        w.WriteStartObject();
        w.WriteNumber("version", StoreFile.Version);
        w.WriteStartObject("ints");
        foreach (var k in _intKeys) w.WriteNumber(k, _ints[k]);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var k in _floatKeys) w.WriteNumber(k, _floats[k]);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Read(JsonElement root, StoreEntryBudget budget)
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
        _untouched.Clear();
        _ints.Clear();
        _floats.Clear();
    }
}
