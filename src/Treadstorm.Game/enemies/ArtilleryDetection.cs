using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;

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
    public float TimeFireTick;
    public Entity? MinRange;

    /// <summary>The mark laid last.</summary>
    public Entity? Decal;
    internal bool Dofire;

    public override void OnStart()
    {
        if (ArtTurret.IsAlive()) TimeFireTick = ArtTurret!.FirePause;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null) Dofire = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<PlayerTankStats>() is not null) Dofire = false;
    }

    public override void OnTick()
    {
        _player = World.FindWithTag(Tags.Player);
        TimeFireTick -= Time.DeltaTime;
        if (!Dofire || !_player.IsAlive() || !ArtTurretPoint.IsAlive()) return;
        var p = _player!.Transform.Position;
        ArtTurretPoint!.Transform.Position = new Vector3(p.X, p.Y, p.Z + AimingOffset);
        PointCreate();
    }

    /// <summary>One shot, if the countdown has run out.</summary>
    public void PointCreate()
    {
        if (TimeFireTick > 0 || !ArtTurret.IsAlive() || !WarningDecal.IsAlive() || !ArtTurretPoint.IsAlive()) return;
        var at = ArtTurretPoint!.Transform;
        Decal = World.Instantiate(WarningDecal!, at.Position, at.Rotation);
        if (Decal.GetComponent<ArtilleryMark>() is { } mark)
        {
            // This turret's own muzzle and record, on this mark alone.
            mark.Artillery = ArtTurret;
            mark.PointSpawn = ArtTurret!.EmitterPoint;
            mark.CreateBullet();
        }
        TimeFireTick = ArtTurret!.FirePause;
        ArtTurretPoint.SetActive(false);
        if (ArtTurret.SoundShot.IsAlive()) ArtTurret.SoundShot!.Play();
    }
}
