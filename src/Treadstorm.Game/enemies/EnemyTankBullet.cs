using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// An enemy tank's bullet. Unlike a turret's it keeps its own flight and does not drift with the
/// ground. It hurts only the player's tank, with the record of the tank that fired it, and ends on
/// it or on an obstacle; everything else it passes through.
/// </summary>
public sealed class EnemyTankBullet : Projectile, IDodgedBullet
{
    /// <summary>How long a bullet lives when it carries no shooter record to say so.</summary>
    public float LifeTime = 3f;

    public bool DriftsWithGround => false;

    public override void OnTick() => Destroy(Entity, Stat is null ? LifeTime : Stat.BulletLifeTime);

    public override void OnTriggerEnter(Collider other)
    {
        var hit = other.Entity;
        if (hit.GetComponent<PlayerTankStats>() is not null)
        {
            if (Stat is not null) hit.GetComponent<Damageable>()?.DealDamage(Stat);
            Destroy(Entity);
        }
        if (hit.GetComponent<Obstacle>() is not null) Destroy(Entity);
    }
}
