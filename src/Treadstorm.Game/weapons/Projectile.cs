using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// Anything that damages on contact. <see cref="Stat"/> is the shooter record: the firing tank
/// writes itself into the projectile template, so every copy knows who fired it.
/// </summary>
public abstract class Projectile : Component, IClearedAtContinue, ILooseThing
{
    public TankStats? Stat;

    /// <summary>Plain projectiles hit the first damageable thing they touch, whoever it is, and end there.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var target = other.Entity.GetComponent<Damageable>();
        if (target is null || Stat is null) return;
        target.DealDamage(Stat);
        Destroy(Entity);
    }
}
