using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// A gun turret's bullet: it drifts back with the ground on top of its own flight, hurts only the
/// player's tank and ends on it or on an obstacle; other units and pickups it passes through.
/// </summary>
public sealed class TurretBullet : EnemyProjectile, IDodgedBullet
{
    /// <summary>How long a bullet lives when it carries no shooter record to say so.</summary>
    public float LifeTime;

    private SessionController? _session;

    public bool DriftsWithGround => true;

    public override void OnStart() => _session = SessionController.Of(World);

    public override void OnTick()
    {
        if (_session is not null)
        {
            var p = Transform.Position;
            Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, -100), _session.PlaneSpeed * Time.DeltaTime);
        }
        // Asked every frame; the earliest request stands.
        Destroy(Entity, Stat is null ? LifeTime : Stat.BulletLifeTime);
    }
}
