using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Road;

/// <summary>What both kinds of ground tile do alike: travel toward the session controller's
/// destroy point at the ground speed, and let their plate be seen only as a sensor.</summary>
internal static class GroundTile
{
    /// <summary>The length of one tile along the road; every new tile is laid this far ahead.</summary>
    public const float TileLength = 16f;

    /// <summary>The plate of a tile must never push the tank or anything else: it is only there
    /// for the recycling sensor and the clean-up volumes.</summary>
    public static void MakeSensorShape(Entity tile)
    {
        var col = tile.GetComponent<Collider>();
        if (col is not null) col.IsTrigger = true;
    }

    /// <summary>One frame of travel, straight toward the destroy point at ground level; never past it.</summary>
    public static void Advance(Transform tile, float dt)
    {
        var sup = SessionController.Of(tile.Entity.World);
        if (sup is null || !sup.DestroyTilePoint.IsAlive()) return;
        var sinkAt = sup.DestroyTilePoint!.Position;
        var target = new Vector3(sinkAt.X, 0, sinkAt.Z);
        tile.Position = MathX.MoveTowards(tile.Position, target, (Pace.Of(tile.Entity.World)?.GroundSpeed ?? 0f) * dt);
    }
}
