using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The sonic gun's wave. It passes through everything and weakens with every target: the k-th thing
/// it touches takes (1 - multyDamage)^k of a normal hit. The clean-up volumes end it.
/// </summary>
public sealed class TowerSonic_BulletDamage : Projectile
{
    public int i;
    public float multyDamage;
    private Entity? player;

    public override void OnStart() => player = World.FindWithTag(Tags.Player);

    public override void OnTriggerEnter(Collider other)
    {
        var hit = other.Entity;
        var target = hit.GetComponent<Damageble>();
        if (target is null || hit.GetComponent<Player_Tank_Stat>() is not null) return;
        i += 1;
        // The damage side reads the running count and the falloff from the shooter record.
        var record = player.IsAlive() ? player!.GetComponent<Tank_Stat>() : null;
        if (record is not null)
        {
            record.i = i;
            record.multyDamage = multyDamage;
        }
        if (stat.IsAlive()) target.SonicDamage(stat!);
    }
}
