namespace Treadstorm.Game.Enemies;

/// <summary>Which of a difficulty setting's multiplier tables a unit kind answers to.</summary>
public enum DifficultyTable
{
    /// <summary>The difficulty leaves the kind as it is.</summary>
    None,

    /// <summary>The turrets' multipliers: gun, laser and artillery turrets.</summary>
    Turrets,

    /// <summary>The enemy tanks' multipliers.</summary>
    Tanks,
}
