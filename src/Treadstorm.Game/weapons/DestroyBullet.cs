using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The player's ordinary shell: it lives as long as its shooter says and ends on the first damageable
/// thing it hits, which is never the player's own tank.
/// </summary>
public sealed class DestroyBullet : Projectile
{
    public override void OnTick()
    {
        if (!stat.IsAlive())
        {
            Destroy(Entity);
            return;
        }
        // Asked again every frame; the earliest request stands, so the shell lives its lifetime from
        // its first frame, or less if the shooter's lifetime shrinks meanwhile.
        Destroy(Entity, stat!.BulletLifeTime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var hit = other.Entity;
        var target = hit.GetComponent<Damageble>();
        if (target is null || hit.GetComponent<Player_Tank_Stat>() is not null) return;
        if (!stat.IsAlive()) return;
        target.DealDamage(stat!);
        Destroy(Entity);
    }
}
