using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Enemies;

/// <summary>An artillery blast's damage volume: it lives a twentieth of a second, hurts the player's
/// tank once with the record of the turret that fired, and ends on the tank or on an obstacle.</summary>
public sealed class ArtilleryBlastDamage : Projectile
{
    public const float LifeTime = 0.05f;

    public Artillery? ArStat;

    public override void OnTick() => Destroy(Entity, LifeTime);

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
