using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Enemies;

/// <summary>The inner volume of an artillery turret: while the player's tank is this close the
/// turret holds its fire, and it fires a whole reload period after the tank has left.</summary>
public sealed class ArtilleryInnerRange : Component
{
    public ArtilleryDetection? Detect;
    private Entity? _player;
    internal bool TriggerStay;

    public override void OnStart() => _player = World.FindWithTag(Tags.Player);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null) TriggerStay = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null) TriggerStay = false;
    }

    public override void OnTick()
    {
        if (!TriggerStay || !Detect.IsAlive()) return;
        if (Detect!.ArtTurretPoint.IsAlive()) Detect.ArtTurretPoint!.SetActive(false);
        if (Detect.ArtTurret.IsAlive()) Detect.TimeFireTick = Detect.ArtTurret!.FirePause;
    }

    internal Entity? SeenPlayer => _player;
}
