using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// The sonic gun's wave. It passes through everything and weakens with every target: the k-th thing
/// it touches takes (1 - multyDamage)^k of a normal hit. The clean-up volumes end it.
/// </summary>
public sealed class SonicWave : Projectile
{
    public int HitsSoFar;
    public float Falloff;
    private Entity? _player;

    public override void OnStart() => _player = World.FindWithTag(Tags.Player);

    public override void OnTriggerEnter(Collider other)
    {
        var hit = other.Entity;
        var target = hit.GetComponent<Damageable>();
        if (target is null || hit.GetComponent<PlayerTankStats>() is not null) return;
        HitsSoFar += 1;
        // The damage side reads the running count and the falloff from the shooter record.
        var record = _player.IsAlive() ? _player!.GetComponent<TankStats>() : null;
        if (record is not null)
        {
            record.SonicHits = HitsSoFar;
            record.SonicFalloff = Falloff;
        }
        if (Stat.IsAlive()) target.SonicDamage(Stat!);
    }
}
