using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A game tile: it carries the obstacles, enemies and pickups of a stretch of road toward
/// the player, and sets the score multiplier while it is the newest tile.</summary>
public sealed class PlaneMove : Component
{
    /// <summary>The score multiplier this tile imposes once it is laid.</summary>
    public float _DifficultyScoreMult;

    /// <summary>Kept for the tile layouts; nothing reads it.</summary>
    public Entity? SpawnPlatformPoint;

    /// <summary>Kept for the tile layouts; the ground speed comes from the session controller.</summary>
    public float speed;

    public override void OnStart()
    {
        GroundTiles.MakeSensorShape(Entity);
        var sup = SuperviserClass.Instance().superviserMonobeh;
        if (sup is not null) sup.DifficultyScoreMod = _DifficultyScoreMult;
        _DifficultyScoreMult = 1;
    }

    public override void OnLateTick() => GroundTiles.Advance(Transform, Time.DeltaTime);
}
