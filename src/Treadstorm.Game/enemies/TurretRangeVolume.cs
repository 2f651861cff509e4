using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Enemies;

/// <summary>A volume around a turret that sets whether the turret may fire as the player's tank
/// enters it, and sets the opposite as the tank leaves.</summary>
public abstract class TurretRangeVolume : Component
{
    public EnemyUnit? UnitTurret;

    /// <summary>Whether the turret may fire while the tank is inside this volume.</summary>
    protected abstract bool MayFireInside { get; }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null && UnitTurret.IsAlive()) UnitTurret!.MayFire = MayFireInside;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null && UnitTurret.IsAlive()) UnitTurret!.MayFire = !MayFireInside;
    }
}
