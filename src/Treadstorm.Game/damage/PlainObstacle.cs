using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Damage;

/// <summary>A plain obstacle that also notes when it has reached the enemies' difficulty volume.</summary>
public sealed class PlainObstacle : Obstacle, IReachesViewTop
{
    /// <summary>Set when the obstacle touches the difficulty volume; no damage rule reads it.</summary>
    public bool HasReachedViewTop { get; private set; }

    // A trigger makes no collision, so the touch of the volume sets the mark.
    public void ReachedViewTop() => HasReachedViewTop = true;
}
