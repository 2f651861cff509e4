using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Anything that damages on contact. <see cref="stat"/> is the shooter record: the firing tank
/// writes itself into the projectile template, so every copy knows who fired it.
/// </summary>
public abstract class Projectile : Component
{
    public Tank_Stat? stat;

    /// <summary>Plain projectiles hit the first damageable thing they touch, whoever it is, and end there.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var target = other.Entity.GetComponent<Damageble>();
        if (target is null || stat is null) return;
        target.DealDamage(stat);
        Destroy(Entity);
    }
}
