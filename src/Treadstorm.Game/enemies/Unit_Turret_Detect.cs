using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A volume that lets its turret fire while the player's tank is inside it. A gun turret
/// measures its range itself every frame, which has the last word.</summary>
public sealed class Unit_Turret_Detect : Component
{
    public Unit_Stat? _UnitTurret;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null && _UnitTurret.IsAlive()) _UnitTurret!.Fire = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null && _UnitTurret.IsAlive()) _UnitTurret!.Fire = false;
    }
}
