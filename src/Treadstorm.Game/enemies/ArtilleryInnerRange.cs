using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Enemies;

/// <summary>The inner volume of an artillery turret: while the player's tank is this close the
/// turret holds its fire, and it fires a whole reload period after the tank has left.</summary>
public sealed class ArtilleryInnerRange : Component
{
    public ArtilleryDetection? Detect;
    private Entity? _player;
    private bool _playerInside;

    public override void OnStart() => _player = World.FindWithTag(Tags.Player);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null) _playerInside = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null) _playerInside = false;
    }

    public override void OnTick()
    {
        if (!_playerInside || !Detect.IsAlive()) return;
        Detect!.HoldFire();
    }

    internal Entity? SeenPlayer => _player;
}
