using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>The outer range volume of a unit: it may fire while the player's tank is inside.</summary>
public sealed class EnemyTank_MaxRange : Component
{
    private Entity? Player;
    public Unit_Stat? EnemyTank;

    public override void OnTick() => Player = World.FindWithTag(Tags.Player);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null && EnemyTank.IsAlive()) EnemyTank!.Fire = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null && EnemyTank.IsAlive()) EnemyTank!.Fire = false;
    }

    internal Entity? SeenPlayer => Player;
}
