using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Enemies;

/// <summary>The inner range volume of a unit: it holds its fire while the player's tank is inside (too close).</summary>
public sealed class InnerRange : Component
{
    private Entity? _player;
    public EnemyUnit? EnemyTank;

    public override void OnTick() => _player = World.FindWithTag(Tags.Player);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null && EnemyTank.IsAlive()) EnemyTank!.MayFire = false;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null && EnemyTank.IsAlive()) EnemyTank!.MayFire = true;
    }

    internal Entity? SeenPlayer => _player;
}
