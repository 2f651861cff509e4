using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Enemies;

/// <summary>The outer range volume of a unit: it may fire while the player's tank is inside.</summary>
public sealed class OuterRange : Component
{
    private Entity? _player;
    public EnemyUnit? EnemyTank;

    public override void OnTick() => _player = World.FindWithTag(Tags.Player);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null && EnemyTank.IsAlive()) EnemyTank!.MayFire = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null && EnemyTank.IsAlive()) EnemyTank!.MayFire = false;
    }

    internal Entity? SeenPlayer => _player;
}
