using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Road;

/// <summary>A game tile: it carries the obstacles, enemies and pickups of a stretch of road toward
/// the player, and sets the score multiplier while it is the newest tile.</summary>
public sealed class GameTile : Component
{
    /// <summary>The score multiplier this tile imposes once it is laid.</summary>
    public float DifficultyScoreMult;

    /// <summary>Kept for the tile layouts; nothing reads it.</summary>
    public Entity? SpawnTilePoint;

    /// <summary>Kept for the tile layouts; the ground speed comes from the session controller.</summary>
    public float Speed;

    public override void OnStart()
    {
        GroundTile.MakeSensorShape(Entity);
        var score = ScoreKeeper.Of(World);
        if (score is not null) score.DifficultyScoreMod = DifficultyScoreMult;
        DifficultyScoreMult = 1;
    }

    public override void OnLateTick() => GroundTile.Advance(Transform, Time.DeltaTime);
}
