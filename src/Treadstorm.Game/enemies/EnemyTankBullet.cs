using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// An enemy tank's bullet. Unlike a turret's it keeps its own flight and does not drift with the
/// ground. It hurts only the player's tank, with the record of the tank that fired it, and ends on
/// it or on an obstacle; everything else it passes through.
/// </summary>
public sealed class EnemyTankBullet : EnemyProjectile, IDodgedBullet
{
    /// <summary>How long a bullet lives when it carries no shooter record to say so.</summary>
    public float LifeTime;

    public bool DriftsWithGround => false;

    public override void OnTick() => Destroy(Entity, Stat is null ? LifeTime : Stat.BulletLifeTime);
}
