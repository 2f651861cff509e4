using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// The player's ordinary shell: it lives as long as its shooter says and ends on the first damageable
/// thing it hits, which is never the player's own tank.
/// </summary>
public sealed class PlayerShell : Projectile, IReachesViewTop
{
    // Nothing is shot before it can be seen: it ends where enemies come into play.
    public void ReachedViewTop() => Destroy(Entity);

    public override void OnTick()
    {
        if (!Stat.IsAlive())
        {
            Destroy(Entity);
            return;
        }
        // Asked again every frame; the earliest request stands, so the shell lives its lifetime from
        // its first frame, or less if the shooter's lifetime shrinks meanwhile.
        Destroy(Entity, Stat!.BulletLifeTime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var hit = other.Entity;
        var target = hit.GetComponent<Damageable>();
        if (target is null || hit.GetComponent<PlayerTankStats>() is not null) return;
        if (!Stat.IsAlive()) return;
        target.DealDamage(Stat!);
        Destroy(Entity);
    }
}
