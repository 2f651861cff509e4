using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Enemies;

/// <summary>A volume that holds its turret's fire while the player's tank is inside it (too close).</summary>
public sealed class TurretInnerRange : Component
{
    public EnemyUnit? UnitTurret;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null && UnitTurret.IsAlive()) UnitTurret!.MayFire = false;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null && UnitTurret.IsAlive()) UnitTurret!.MayFire = true;
    }
}
