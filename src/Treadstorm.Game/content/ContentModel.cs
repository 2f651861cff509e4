using System.Numerics;

namespace Treadstorm.Game;

/// <summary>A place in a content file, for messages that say where to look.</summary>
public readonly record struct ContentPlace(string File, int Line, int Column);

/// <summary>One symbol of the tile legend: the obstacle it stands for and its tuning.</summary>
public sealed class ObstacleDef
{
    public char Symbol;
    public string Name = "";
    public string Kind = "";
    public ContentPlace At;

    public float Health = 1;
    public float Armor;
    public ContentPlace ArmorAt;
    public float Score;
    public string Sprite = "";
    public Vector2 Size = Vector2.One;

    /// <summary>Touching cells of this symbol make one object at their middle (a house drawn 3 x 3).</summary>
    public bool Group;
    public int Explosions;
    public float MinTime = 0.1f;
    public float MaxTime = 0.2f;
    public float DecalDelay = 0.1f;
    public int Decals;

    /// <summary>The flattened picture left by a run-over object.</summary>
    public string Flat = "";

    /// <summary>Flying crates: seconds each way and sideways speed.</summary>
    public float MoveTime = 1.5f;
    public float Speed = 2f;
}

/// <summary>One ground tile drawn as a grid of symbols, far end at the top.</summary>
public sealed class TileDef
{
    public string Name = "";
    public ContentPlace At;
    public string Ground = "road";
    public readonly List<string> Rows = new();
    public readonly List<ContentPlace> RowsAt = new();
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
    public UnitStat Unit = new() { XDamage = 1, XBulletSpeed = 1, XCurrentHealth = 1, XFireTick = 1 };
    public TurretStat Turret = new() { XDamage = 1, XBulletSpeed = 1, XCurrentHealth = 1, XFireTick = 1 };
}

/// <summary>Everything the world content files say, before it is turned into templates.</summary>
public sealed class WorldData
{
    public readonly Dictionary<char, ObstacleDef> Legend = new();
    public readonly List<TileDef> Tiles = new();
    public readonly List<(string Name, ContentPlace At)> Background = new();
    public ContentPlace BackgroundAt;
    public readonly List<PoolDef> Pools = new();
    public readonly List<LevelDef> Levels = new();
    public readonly List<DifficultyDef> Difficulties = new();

    /// <summary>The last line of the level and difficulty files, for "too few" messages.</summary>
    public ContentPlace LevelsEnd;
    public ContentPlace DifficultyEnd;

    public TileDef? FindTile(string name)
    {
        foreach (var t in Tiles)
            if (t.Name == name) return t;
        return null;
    }
}
