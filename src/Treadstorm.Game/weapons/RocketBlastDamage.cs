using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Weapons;

/// <summary>The damaging part of a blast: lives a twentieth of a second and hits one damageable thing,
/// never the player's tank.</summary>
public sealed class RocketBlastDamage : Projectile
{
    public const float Lifetime = 0.05f;

    public override void OnTick() => Destroy(Entity, Lifetime);

    public override void OnTriggerEnter(Collider other)
    {
        if (Entity.IsDestroying) return;
        var hit = other.Entity;
        var target = hit.GetComponent<Damageable>();
        if (target is null || hit.GetComponent<PlayerTankStats>() is not null || !Stat.IsAlive()) return;
        target.DealDamage(Stat!);
        Destroy(Entity);
    }
}
