using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Damage;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// The sensor ahead of an enemy tank's hull: meeting an obstacle, another unit or a slowing pickup
/// makes the tank stop and turn round; every further thing met (or one met while stopped) only
/// starts the stop again. It hangs under its own tank, which it therefore never sees.
/// </summary>
public sealed class EnemyTankBumper : Component
{
    public EnemyTankDriving? Driving;

    public override void OnTriggerEnter(Collider other)
    {
        if (!Driving.IsAlive()) return;
        var e = other.Entity;
        if (e.GetComponent<Obstacle>() is not null) Driving!.Blocked();
        if (e.GetComponent<EnemyTankBlocker>() is not null) Driving!.Blocked();
        // Every unit, not only tanks and gun turrets: a tank does not drive through artillery either.
        if (e.GetComponent<EnemyUnit>() is not null) Driving!.Blocked();
        if (e.GetComponent<RubblePatch>() is not null) Driving!.Blocked();
    }
}
