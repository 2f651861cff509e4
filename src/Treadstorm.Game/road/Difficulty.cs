namespace Treadstorm.Game.Road;

/// <summary>The multipliers applied to enemies that come into play while tiles of one pool lead
/// the road; the session controller's list holds one per pool index.</summary>
public sealed class Difficulty
{
    /// <summary>A name for the people tuning the game; nothing reads it.</summary>
    public string Label = "";

    /// <summary>Multipliers for enemy tanks; only the first entry is used.</summary>
    public List<TankDifficulty> UnitStat = new();

    /// <summary>Multipliers for turrets; only the first entry is used.</summary>
    public List<TurretDifficulty> TurretStat = new();
}
