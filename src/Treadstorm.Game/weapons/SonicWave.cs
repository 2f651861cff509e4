using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// The sonic gun's wave. It passes through everything and weakens with every target: the k-th thing
/// it touches takes (1 - <see cref="Falloff"/>)^k of a normal hit; the count and the falloff go with
/// each hit (<see cref="SonicHit"/>). The clean-up volumes end it.
/// </summary>
public sealed class SonicWave : Projectile, IReachesViewTop
{
    // Nothing is shot before it can be seen: it ends where enemies come into play.
    public void ReachedViewTop() => Destroy(Entity);

    /// <summary>Targets this wave has touched so far.</summary>
    public int HitsSoFar { get; private set; }

    /// <summary>The share of its strength the wave loses per target.</summary>
    public float Falloff;
    public override void OnTriggerEnter(Collider other)
    {
        var hit = other.Entity;
        var target = hit.GetComponent<Damageable>();
        if (target is null || hit.GetComponent<PlayerTankStats>() is not null) return;
        HitsSoFar += 1;
        if (Stat.IsAlive()) target.SonicDamage(Stat!, new SonicHit(HitsSoFar, Falloff));
    }
}
