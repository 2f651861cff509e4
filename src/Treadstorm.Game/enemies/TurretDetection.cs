using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Enemies;

/// <summary>A volume that lets its turret fire while the player's tank is inside it. A gun turret
/// measures its range itself every frame, which has the last word.</summary>
public sealed class TurretDetection : Component
{
    public EnemyUnit? UnitTurret;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null && UnitTurret.IsAlive()) UnitTurret!.MayFire = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null && UnitTurret.IsAlive()) UnitTurret!.MayFire = false;
    }
}
