using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The detection volume of an artillery turret. Its countdown runs all the time; while the player's
/// tank is inside, every time it has run out a warning mark is laid <see cref="AimingOffset"/> units
/// ahead of the tank and a shell is lobbed at it from the turret's own muzzle.
/// </summary>
public sealed class Unit_ArtTurret_Detect : Component
{
    public float AimingOffset;
    public Unit_ArtTurret_Stat? ArtTurret;
    private Entity? Player;

    /// <summary>The aim point, moved onto the target every frame and kept inactive.</summary>
    public Entity? ArtTurretPoint;
    public Entity? WarningDecal;
    public float _TimeFireTick;
    public Entity? MinRange;

    /// <summary>The mark laid last.</summary>
    public Entity? decal;
    internal bool dofire;

    public override void OnStart()
    {
        if (ArtTurret.IsAlive()) _TimeFireTick = ArtTurret!.FireTick;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null) dofire = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<Player_Tank_Stat>() is not null) dofire = false;
    }

    public override void OnTick()
    {
        Player = World.FindWithTag(Tags.Player);
        _TimeFireTick -= Time.DeltaTime;
        if (!dofire || !Player.IsAlive() || !ArtTurretPoint.IsAlive()) return;
        var p = Player!.Transform.Position;
        ArtTurretPoint!.Transform.Position = new Vector3(p.X, p.Y, p.Z + AimingOffset);
        PointCreate();
    }

    /// <summary>One shot, if the countdown has run out.</summary>
    public void PointCreate()
    {
        if (_TimeFireTick > 0 || !ArtTurret.IsAlive() || !WarningDecal.IsAlive() || !ArtTurretPoint.IsAlive()) return;
        var at = ArtTurretPoint!.Transform;
        decal = World.Instantiate(WarningDecal!, at.Position, at.Rotation);
        if (decal.GetComponent<Unit_ArtTurret_CreateDamageSphere>() is { } mark)
        {
            // This turret's own muzzle and record, on this mark alone.
            mark.ArStat = ArtTurret;
            mark.pointSpawn = ArtTurret!.EmitterPoint;
            mark.CreateBullet();
        }
        _TimeFireTick = ArtTurret!.FireTick;
        ArtTurretPoint.SetActive(false);
        if (ArtTurret.SoundShot.IsAlive()) ArtTurret.SoundShot!.Play();
    }
}
