using Treadstorm.Host;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Enemies;

/// <summary>The built-in tower of a slot-armed enemy tank: the gun family's burst cadence, its
/// bullets carrying the tank's own record.</summary>
public sealed class EnemyTankStandardTower : WeaponTower
{
    public override void Fire() => BurstCadence();

    protected override void ShootMuzzles()
    {
        if (!BulletPrefab.IsAlive() || !EmitterPoint.IsAlive()) return;
        var shot = Shots.Launch(World, BulletPrefab!, EmitterPoint!, BulletSpeed);
        if (shot.GetComponent<Projectile>() is { } p) p.Stat = EnemyTank;
    }
}
