using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// The detection volume of an artillery turret. Its countdown runs all the time; while the player's
/// tank is inside, every time it has run out a warning mark is laid <see cref="AimingOffset"/> units
/// ahead of the tank and a shell is lobbed at it from the turret's own muzzle.
/// </summary>
public sealed class ArtilleryDetection : Component
{
    public float AimingOffset;
    public Artillery? ArtTurret;
    private Entity? _player;

    /// <summary>The aim point, moved onto the target every frame and kept inactive.</summary>
    public Entity? ArtTurretPoint;
    public Entity? WarningDecal;
    public Entity? MinRange;

    private float _reloadLeft;
    private bool _playerInside;

    public override void OnStart()
    {
        if (ArtTurret.IsAlive()) _reloadLeft = ArtTurret!.FirePause;
    }

    /// <summary>The player's tank is too close: the aim point goes out and the countdown starts again
    /// from a whole reload.</summary>
    public void HoldFire()
    {
        if (ArtTurretPoint.IsAlive()) ArtTurretPoint!.SetActive(false);
        if (ArtTurret.IsAlive()) _reloadLeft = ArtTurret!.FirePause;
    }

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
        _player = World.FindWithTag(Tags.Player);
        _reloadLeft -= Time.DeltaTime;
        if (!_playerInside || !_player.IsAlive() || !ArtTurretPoint.IsAlive()) return;
        var p = _player!.Transform.Position;
        ArtTurretPoint!.Transform.Position = new Vector3(p.X, p.Y, p.Z + AimingOffset);
        PointCreate();
    }

    /// <summary>One shot, if the countdown has run out.</summary>
    public void PointCreate()
    {
        if (_reloadLeft > 0 || !ArtTurret.IsAlive() || !WarningDecal.IsAlive() || !ArtTurretPoint.IsAlive()) return;
        var at = ArtTurretPoint!.Transform;
        var laid = World.Instantiate(WarningDecal!, at.Position, at.Rotation);
        if (laid.GetComponent<ArtilleryMark>() is { } mark)
        {
            // This turret's own muzzle and record, on this mark alone.
            mark.Artillery = ArtTurret;
            mark.PointSpawn = ArtTurret!.EmitterPoint;
            mark.CreateBullet();
        }
        _reloadLeft = ArtTurret!.FirePause;
        ArtTurretPoint.SetActive(false);
        if (ArtTurret.SoundShot.IsAlive()) ArtTurret.SoundShot!.Play();
    }
}
