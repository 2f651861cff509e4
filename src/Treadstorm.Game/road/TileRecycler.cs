using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Road;

/// <summary>The recycling sensor behind the camera: a tile that reaches its ray is replaced by a new
/// one at the front of the road and removed.</summary>
public sealed class TileRecycler : Component
{
    /// <summary>How far ahead of the sensor a tile is noticed.</summary>
    public const float Reach = 5f;

    public override void OnTick()
    {
        if (!Physics.Raycast(Transform.Position, Transform.Forward, Reach, out var hit)) return;
        var sup = SessionController.Of(World);
        var ground = GroundStream.Of(World);
        if (sup is null || ground is null) return;
        var tile = hit.Entity;
        if (tile.GetComponent<GameTile>() is not null)
        {
            ground.SpawnGamePlane();
        }
        else if (tile.GetComponent<BackgroundTile>() is not null)
        {
            if (sup.LevelChanged) ground.SpawnGamePlane();
            else ground.NextBackgroundTile();
        }
        else
        {
            return;
        }
        Destroy(tile);
    }
}
