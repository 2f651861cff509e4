using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The sensor ahead of an enemy tank's hull: meeting an obstacle, another unit or a slowing pickup
/// makes the tank stop and turn round; every further thing met (or one met while stopped) only
/// starts the stop again. It hangs under its own tank, which it therefore never sees.
/// </summary>
public sealed class EnemyTank_moveCheck : Component
{
    public EnemyTank_move? etMove;

    public override void OnTriggerEnter(Collider other)
    {
        if (!etMove.IsAlive()) return;
        var e = other.Entity;
        if (e.GetComponent<ObstacleStat>() is not null) etMove!.Blocked();
        if (e.GetComponent<ObstacleTrigger>() is not null) etMove!.Blocked();
        // Every unit, not only tanks and gun turrets: a tank does not drive through artillery either.
        if (e.GetComponent<Unit_Stat>() is not null) etMove!.Blocked();
        if (e.GetComponent<BuffOfSlowPickUp>() is not null) etMove!.Blocked();
    }
}
