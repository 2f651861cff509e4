using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// What an enemy fires: it hurts only the player's tank, with the record of the unit that fired it,
/// and ends on the tank or on an obstacle; other units and pickups it passes through.
/// </summary>
public abstract class EnemyProjectile : Projectile
{
    public sealed override void OnTriggerEnter(Collider other)
    {
        var hit = other.Entity;
        if (hit.GetComponent<PlayerTankStats>() is not null)
        {
            // A shot already in flight still hurts after the unit that fired it is gone.
            if (Stat is not null) hit.GetComponent<Damageable>()?.DealDamage(Stat);
            Destroy(Entity);
        }
        if (hit.GetComponent<Obstacle>() is not null) Destroy(Entity);
    }
}
