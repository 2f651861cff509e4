using Treadstorm.Host;

namespace Treadstorm.Game.Road;

/// <summary>A pool of game tile templates. Draws never give the same tile twice in a row, so a pool
/// needs at least two.</summary>
public sealed class TilePool : Component
{
    public List<Entity> DifficultyPlatforms = new();

    /// <summary>The template drawn last; the spawner lays it.</summary>
    public Entity? NextTile;

    /// <summary>Index drawn last.</summary>
    public int CurrentIndex;

    /// <summary>Index being drawn.</summary>
    public int NextIndex;

    public void GetRandomTile()
    {
        NextIndex = World.Random.Range(0, DifficultyPlatforms.Count);
        Check();
        Spawn();
    }

    /// <summary>Redraws until the tile differs from the last one. A pool of one tile cannot differ,
    /// so it keeps its only tile rather than drawing forever.</summary>
    public void Check()
    {
        if (DifficultyPlatforms.Count < 2) return;
        while (NextIndex == CurrentIndex)
            NextIndex = World.Random.Range(0, DifficultyPlatforms.Count);
    }

    public void Spawn()
    {
        if (NextIndex < 0 || NextIndex >= DifficultyPlatforms.Count) return;
        NextTile = DifficultyPlatforms[NextIndex];
        CurrentIndex = NextIndex;
    }
}
