using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Enemies;

/// <summary>Keeps a unit's tower pointed at the player, or <see cref="LeadZ"/> units
/// ahead of it along the road, turning about the vertical only.</summary>
public sealed class TowerAim : Component
{
    /// <summary>Turns toward the player while set; the laser tank's laser holds it still to fire.</summary>
    public bool LookAtPlayer { get; set; }

    /// <summary>The player's tank, looked up every frame.</summary>
    public Entity? Player { get; private set; }

    /// <summary>How far ahead of the player along the road it aims; its unit sets it for each volley.</summary>
    public float LeadZ { get; set; }

    public override void OnCreate() => LookAtPlayer = true;

    public override void OnTick()
    {
        Player = World.FindWithTag(Tags.Player);
        var lead = new Vector3(0, 0, LeadZ);
        if (!Player.IsAlive()) return;
        // The aim is taken on the ground plane; the player's tank itself is left where it is.
        var p = Player!.Transform.Position;
        var target = new Vector3(p.X, Transform.Position.Y, p.Z) + lead;
        if (LookAtPlayer) Transform.LookAt(target);
        var q = Transform.Rotation;
        Transform.Rotation = Quaternion.Normalize(new Quaternion(0, q.Y, 0, q.W));
    }
}
