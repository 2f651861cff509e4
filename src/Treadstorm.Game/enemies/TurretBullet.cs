using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// A gun turret's bullet: it drifts back with the ground on top of its own flight, hurts only the
/// player's tank and ends on it or on an obstacle; other units and pickups it passes through.
/// </summary>
public sealed class TurretBullet : Projectile, IDodgedBullet
{
    /// <summary>How long a bullet lives when it carries no shooter record to say so.</summary>
    public float LifeTime = 3f;

    private SessionController? _sup;

    public bool DriftsWithGround => true;

    public override void OnStart() => _sup = SessionLocator.Instance().Session;

    public override void OnTick()
    {
        if (_sup is not null)
        {
            var p = Transform.Position;
            Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, -100), _sup.PlaneSpeed * Time.DeltaTime);
        }
        // Asked every frame; the earliest request stands.
        Destroy(Entity, Stat is null ? LifeTime : Stat.BulletLifeTime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var hit = other.Entity;
        if (hit.GetComponent<PlayerTankStats>() is not null)
        {
            // A bullet already in flight still hurts after the turret that fired it is gone.
            if (Stat is not null) hit.GetComponent<Damageable>()?.DealDamage(Stat);
            Destroy(Entity);
        }
        if (hit.GetComponent<Obstacle>() is not null) Destroy(Entity);
    }
}
