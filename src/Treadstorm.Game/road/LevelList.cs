using Treadstorm.Host;

namespace Treadstorm.Game.Road;

/// <summary>The levels of a run, in order, and which one comes next. Lives on the session
/// controller's own entity.</summary>
public sealed class LevelList : Component
{
    public List<Level> LevelLogic = new();

    /// <summary>Index of the next level to enter; 99 once the final phase has begun.</summary>
    public int CurrentLevel;

    /// <summary>Enters the next level: its list becomes the ground stream's current level list.</summary>
    public void ChangeLevel()
    {
        var ground = GroundStream.Of(World);
        if (ground is null || CurrentLevel < 0 || CurrentLevel >= LevelLogic.Count) return;
        var level = LevelLogic[CurrentLevel];
        if (level.MeadowsSetting) ground.LevelStarted = true;
        ground.ActiveTileIndex = 0;
        // The level's own list, not a copy: the stream reads the level.s entries as they stand.
        ground.LevelPools = level.Pools;
        CurrentLevel += 1;
    }
}
