using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;

namespace Treadstorm.Game.Enemies;

/// <summary>Keeps a unit's tower pointed at the player, or <see cref="LocalLeadZ"/> units
/// ahead of it along the road, turning about the vertical only.</summary>
public sealed class TowerAim : Component
{
    public bool LookAtPlayer;
    public Entity? Player;
    public float LocalLeadZ;
    private Vector3 _playerPosition;

    public override void OnCreate() => LookAtPlayer = true;

    public override void OnTick()
    {
        Player = World.FindWithTag(Tags.Player);
        _playerPosition = new Vector3(0, 0, LocalLeadZ);
        if (!Player.IsAlive()) return;
        // The aim is taken on the ground plane; the player's tank itself is left where it is.
        var p = Player!.Transform.Position;
        var target = new Vector3(p.X, Transform.Position.Y, p.Z) + _playerPosition;
        if (LookAtPlayer) Transform.LookAt(target);
        var q = Transform.Rotation;
        Transform.Rotation = Quaternion.Normalize(new Quaternion(0, q.Y, 0, q.W));
    }
}
