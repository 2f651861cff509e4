using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>The inner volume of an artillery turret: while the player's tank is this close the
/// turret holds its fire, and it fires a whole reload period after the tank has left.</summary>
public sealed class Unit_ArtTurret_MinRangeCheck : Component
{
    public Unit_ArtTurret_Detect? detect;
    private Entity? Player;
    internal bool triggerStay;

    public override void OnStart() => Player = World.FindWithTag(Tags.Player);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null) triggerStay = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null) triggerStay = false;
    }

    public override void OnTick()
    {
        if (!triggerStay || !detect.IsAlive()) return;
        if (detect!.ArtTurretPoint.IsAlive()) detect.ArtTurretPoint!.SetActive(false);
        if (detect.ArtTurret.IsAlive()) detect._TimeFireTick = detect.ArtTurret!.FireTick;
    }

    internal Entity? SeenPlayer => Player;
}
