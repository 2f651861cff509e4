namespace Treadstorm.Game.Damage;

/// <summary>A plain obstacle that also notes when it has reached the enemies' difficulty volume.</summary>
public sealed class PlainObstacle : Obstacle
{
    /// <summary>Set when the obstacle touches the difficulty volume; no damage rule reads it.</summary>
    public bool CanDamage;
}
