using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A volume that holds its turret's fire while the player's tank is inside it (too close).</summary>
public sealed class Unit_turret_DetectMinRange : Component
{
    public Unit_Stat? _UnitTurret;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null && _UnitTurret.IsAlive()) _UnitTurret!.Fire = false;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null && _UnitTurret.IsAlive()) _UnitTurret!.Fire = true;
    }
}
