using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Keeps a unit's tower pointed at the player, or <see cref="localAnticipationZ"/> units
/// ahead of it along the road, turning about the vertical only.</summary>
public sealed class Unit_Turret_Tower_Move : Component
{
    public bool LookAtPlayer;
    public Entity? Player;
    public float localAnticipationZ;
    private Vector3 _playerPos;

    public override void OnCreate() => LookAtPlayer = true;

    public override void OnTick()
    {
        Player = World.FindWithTag(Tags.Player);
        _playerPos = new Vector3(0, 0, localAnticipationZ);
        if (!Player.IsAlive()) return;
        // The aim is taken on the ground plane; the player's tank itself is left where it is.
        var p = Player!.Transform.Position;
        var target = new Vector3(p.X, Transform.Position.Y, p.Z) + _playerPos;
        if (LookAtPlayer) Transform.LookAt(target);
        var q = Transform.Rotation;
        Transform.Rotation = Quaternion.Normalize(new Quaternion(0, q.Y, 0, q.W));
    }
}
