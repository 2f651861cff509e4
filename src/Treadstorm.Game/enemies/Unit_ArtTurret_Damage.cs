using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>An artillery blast's damage volume: it lives a twentieth of a second, hurts the player's
/// tank once with the record of the turret that fired, and ends on the tank or on an obstacle.</summary>
public sealed class Unit_ArtTurret_Damage : Projectile
{
    public const float LifeTime = 0.05f;

    public Unit_ArtTurret_Stat? ArStat;

    public override void OnTick() => Destroy(Entity, LifeTime);

    public override void OnTriggerEnter(Collider other)
    {
        var hit = other.Entity;
        if (hit.GetComponent<Player_Tank_Stat>() is not null)
        {
            if (stat is not null) hit.GetComponent<Damageble>()?.DealDamage(stat);
            Destroy(Entity);
        }
        if (hit.GetComponent<ObstacleStat>() is not null) Destroy(Entity);
    }
}
