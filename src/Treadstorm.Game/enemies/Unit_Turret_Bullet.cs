using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// A gun turret's bullet: it drifts back with the ground on top of its own flight, hurts only the
/// player's tank and ends on it or on an obstacle; other units and pickups it passes through.
/// </summary>
public sealed class Unit_Turret_Bullet : Projectile
{
    /// <summary>How long a bullet lives when it carries no shooter record to say so.</summary>
    public float LifeTime = 3f;

    private Superviser? _sup;

    public override void OnStart() => _sup = SuperviserClass.Instance().superviserMonobeh;

    public override void OnTick()
    {
        if (_sup is not null)
        {
            var p = Transform.Position;
            Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, -100), _sup.PlaneSpeed * Time.DeltaTime);
        }
        // Asked every frame; the earliest request stands.
        Destroy(Entity, stat is null ? LifeTime : stat.BulletLifeTime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var hit = other.Entity;
        if (hit.GetComponent<Player_Tank_Stat>() is not null)
        {
            // A bullet already in flight still hurts after the turret that fired it is gone.
            if (stat is not null) hit.GetComponent<Damageble>()?.DealDamage(stat);
            Destroy(Entity);
        }
        if (hit.GetComponent<ObstacleStat>() is not null) Destroy(Entity);
    }
}
