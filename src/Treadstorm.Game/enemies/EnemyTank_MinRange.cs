using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>The inner range volume of a unit: it holds its fire while the player's tank is inside (too close).</summary>
public sealed class EnemyTank_MinRange : Component
{
    private Entity? Player;
    public Unit_Stat? EnemyTank;

    public override void OnTick() => Player = World.FindWithTag(Tags.Player);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null && EnemyTank.IsAlive()) EnemyTank!.Fire = false;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null && EnemyTank.IsAlive()) EnemyTank!.Fire = true;
    }

    internal Entity? SeenPlayer => Player;
}
