using System.Numerics;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Road;

namespace Treadstorm.Game.Content;

/// <summary>A place in a content file, for messages that say where to look.</summary>
public readonly record struct ContentPlace(string File, int Line, int Column);

/// <summary>
/// The values of one content line's settings, each written on the line or taken from its
/// setting's default, with the place it was written. It remembers which values were asked for, so
/// a test can refuse a value the files set that nothing reads.
/// </summary>
public class SettingValues
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentPlace> _places = new(StringComparer.Ordinal);
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    private readonly string _owner;

    /// <param name="owner">What the values belong to, for the message when code asks for one it never declared.</param>
    public SettingValues(string owner) => _owner = owner;

    internal void Set(string key, object value, ContentPlace at)
    {
        _values[key] = value;
        _places[key] = at;
    }

    internal void SetDefault(string key, object value) => _values[key] = value;

    /// <summary>The setting was written on the line (rather than taken from its default).</summary>
    public bool Written(string key) => _places.ContainsKey(key);

    /// <summary>Where the value of a setting was written; <paramref name="otherwise"/> when it took its default.</summary>
    public ContentPlace PlaceOf(string key, ContentPlace otherwise) => _places.TryGetValue(key, out var at) ? at : otherwise;

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>The settings written on the line that no code has asked for.</summary>
    public IEnumerable<(string Key, ContentPlace At)> WrittenButNotAsked() =>
        _places.Where(p => !_asked.Contains(p.Key)).Select(p => (p.Key, p.Value));

    public float Number(string key) => (float)Value(key);
    public int Count(string key) => (int)Value(key);
    public bool YesNo(string key) => (bool)Value(key);
    public string Text(string key) => (string)Value(key);
    public Vector2 Size(string key) => (Vector2)Value(key);

    /// <summary>A number the kind may not take at all, with the value that stands for it then.</summary>
    public float NumberOr(string key, float otherwise) => TryValue(key, out var v) ? (float)v : otherwise;
    public int CountOr(string key, int otherwise) => TryValue(key, out var v) ? (int)v : otherwise;
    public bool YesNoOr(string key, bool otherwise) => TryValue(key, out var v) ? (bool)v : otherwise;
    public string TextOr(string key, string otherwise) => TryValue(key, out var v) ? (string)v : otherwise;

    internal T Get<T>(string key) => (T)Value(key);
    internal T GetOr<T>(string key, T otherwise) => TryValue(key, out var v) ? (T)v : otherwise;

    private bool TryValue(string key, out object value)
    {
        _asked.Add(key);
        return _values.TryGetValue(key, out value!);
    }

    private object Value(string key) =>
        TryValue(key, out var v) ? v
        : throw new InvalidOperationException($"{_owner} has no setting \"{key}\"; declare it in its settings");
}

/// <summary>One symbol of the tile legend: the kind it stands for and the values of that kind's
/// settings, each written on its line or taken from the setting's default.</summary>
public sealed class LegendEntry : SettingValues
{
    public LegendEntry(string kind) : base($"kind \"{kind}\"") => Kind = kind;

    public char Symbol;
    public string Name = "";

    /// <summary>The kind's name as written; "" when the line names none.</summary>
    public string Kind;

    /// <summary>The kind itself; null when the line names none or an unknown one.</summary>
    public ContentKind? KindDef;
    public ContentPlace At;
    public ContentPlace NameAt;

    /// <summary>Where the value of a setting was written; the symbol's place when it took its default.</summary>
    public ContentPlace PlaceOf(string key) => PlaceOf(key, At);

    /// <summary>Touching cells of this symbol make one object at their middle (a house drawn 3 x 3).</summary>
    public bool Group => YesNoOr("group", false);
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
    public DifficultyTuning Values = new();

    /// <summary>What the setting does to enemy tanks.</summary>
    public TankDifficulty Unit => new() { XDamage = Values.TankDamage, XBulletSpeed = Values.TankBulletSpeed, XCurrentHealth = Values.TankHealth, XFireTick = Values.TankReload };

    /// <summary>What the setting does to gun turrets.</summary>
    public TurretDifficulty Turret => new() { XDamage = Values.TurretDamage, XBulletSpeed = Values.TurretBulletSpeed, XCurrentHealth = Values.TurretHealth, XFireTick = Values.TurretReload };
}

/// <summary>
/// How much harder one difficulty setting makes the enemies that come into play under it: a
/// multiplier each of their damage, bullet speed, health and the pause between their clips, for
/// enemy tanks and for gun turrets. A multiplier of 0 would leave enemies without health, bullets
/// or a gun; a bullet sped up past its bound could cross the player's hull inside one physics step.
/// </summary>
public sealed class DifficultyTuning
{
    [Tuned(Min = 0, AboveMin = true)] public float TankDamage;
    [Tuned(Min = 0.05f, Max = EnemyUnit.MaxBulletSpeedFactor)] public float TankBulletSpeed;
    [Tuned(Min = 0, AboveMin = true)] public float TankHealth, TankReload;
    [Tuned(Min = 0, AboveMin = true)] public float TurretDamage;
    [Tuned(Min = 0.05f, Max = EnemyUnit.MaxBulletSpeedFactor)] public float TurretBulletSpeed;
    [Tuned(Min = 0, AboveMin = true)] public float TurretHealth, TurretReload;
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
