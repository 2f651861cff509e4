using System.Numerics;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Road;

namespace Treadstorm.Game.Content;

/// <summary>A place in a content file, for messages that say where to look.</summary>
public readonly record struct ContentPlace(string File, int Line, int Column);

/// <summary>One symbol of the tile legend: the kind it stands for and the values of that kind's
/// settings, each written one or taken from the setting's default.</summary>
public sealed class LegendEntry
{
    public char Symbol;
    public string Name = "";

    /// <summary>The kind's name as written; "" when the line names none.</summary>
    public string Kind = "";

    /// <summary>The kind itself; null when the line names none or an unknown one.</summary>
    public ContentKind? KindDef;
    public ContentPlace At;
    public ContentPlace NameAt;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentPlace> _places = new(StringComparer.Ordinal);

    internal void Set(string key, object value, ContentPlace at)
    {
        _values[key] = value;
        _places[key] = at;
    }

    internal void SetDefault(string key, object value) => _values[key] = value;

    /// <summary>The setting was written on the line (rather than taken from its default).</summary>
    public bool Written(string key) => _places.ContainsKey(key);

    /// <summary>Where the value of a setting was written; the symbol's place when it took its default.</summary>
    public ContentPlace PlaceOf(string key) => _places.TryGetValue(key, out var at) ? at : At;

    public bool Has(string key) => _values.ContainsKey(key);

    public float Number(string key) => (float)Value(key);
    public int Count(string key) => (int)Value(key);
    public bool YesNo(string key) => (bool)Value(key);
    public string Text(string key) => (string)Value(key);
    public Vector2 Size(string key) => (Vector2)Value(key);

    /// <summary>A number the kind may not take at all, with the value that stands for it then.</summary>
    public float NumberOr(string key, float otherwise) => _values.TryGetValue(key, out var v) ? (float)v : otherwise;
    public int CountOr(string key, int otherwise) => _values.TryGetValue(key, out var v) ? (int)v : otherwise;
    public bool YesNoOr(string key, bool otherwise) => _values.TryGetValue(key, out var v) ? (bool)v : otherwise;
    public string TextOr(string key, string otherwise) => _values.TryGetValue(key, out var v) ? (string)v : otherwise;

    /// <summary>Touching cells of this symbol make one object at their middle (a house drawn 3 x 3).</summary>
    public bool Group => YesNoOr("group", false);

    private object Value(string key) =>
        _values.TryGetValue(key, out var v) ? v
        : throw new InvalidOperationException($"kind \"{Kind}\" has no setting \"{key}\"; declare it in the kind's Settings");
}

/// <summary>A weighted table of drops, read from loot.txt.</summary>
public sealed class LootTableDef
{
    public string Name = "";
    public ContentPlace At;

    /// <summary>Percent chance that a roll of the table drops anything.</summary>
    public float Chance = 100;
    public readonly List<LootDropDef> Drops = new();
}

/// <summary>One line of a loot table: the legend name of what drops and its weight.</summary>
public sealed class LootDropDef
{
    public string Name = "";
    public ContentPlace At;
    public int Weight = 1;
}

/// <summary>One ground tile drawn as a grid of symbols, far end at the top.</summary>
public sealed class TileDef
{
    public string Name = "";
    public ContentPlace At;
    public string Ground = "road";
    public readonly List<string> Rows = new();
    public readonly List<ContentPlace> RowsAt = new();

    /// <summary>Facings written for single cells (row and column from 0), for kinds that aim.</summary>
    public readonly Dictionary<(int Row, int Column), (float Degrees, ContentPlace At)> Facings = new();
}

/// <summary>A pool of game tiles under its index.</summary>
public sealed class PoolDef
{
    public int Index;
    public ContentPlace At;
    public float ScoreMult = 1;
    public readonly List<(string Name, ContentPlace At)> Tiles = new();
}

/// <summary>A level: the pool of each game tile it lays, in order.</summary>
public sealed class LevelDef
{
    public ContentPlace At;
    public readonly List<(int Pool, ContentPlace At)> Entries = new();
}

/// <summary>One difficulty setting as written.</summary>
public sealed class DifficultyDef
{
    public string Name = "";
    public ContentPlace At;
    public TankDifficulty Unit = new() { XDamage = 1, XBulletSpeed = 1, XCurrentHealth = 1, XFireTick = 1 };
    public TurretDifficulty Turret = new() { XDamage = 1, XBulletSpeed = 1, XCurrentHealth = 1, XFireTick = 1 };
}

/// <summary>Everything the world content files say, before it is turned into templates.</summary>
public sealed class WorldData
{
    public readonly Dictionary<char, LegendEntry> Legend = new();
    public readonly List<LootTableDef> LootTables = new();
    public readonly List<TileDef> Tiles = new();
    public readonly List<(string Name, ContentPlace At)> Background = new();
    public ContentPlace BackgroundAt;
    public readonly List<PoolDef> Pools = new();
    public readonly List<LevelDef> Levels = new();
    public readonly List<DifficultyDef> Difficulties = new();

    /// <summary>The last line of the level and difficulty files, for "too few" messages.</summary>
    public ContentPlace LevelsEnd;
    public ContentPlace DifficultyEnd;

    public LootTableDef? FindLootTable(string name)
    {
        foreach (var t in LootTables)
            if (t.Name == name) return t;
        return null;
    }

    public LegendEntry? FindEntry(string name)
    {
        foreach (var e in Legend.Values)
            if (e.Name == name) return e;
        return null;
    }

    public TileDef? FindTile(string name)
    {
        foreach (var t in Tiles)
            if (t.Name == name) return t;
        return null;
    }
}
