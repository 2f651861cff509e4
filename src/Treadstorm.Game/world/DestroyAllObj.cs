using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A brief volume over the whole playfield that sweeps away loose things (shots, pickups,
/// running buffs, missiles, drifting decals) and silences what was still sounding.</summary>
public sealed class DestroyAllObj : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var e = other.Entity;
        if (e.GetComponent<Projectile>() is not null) Destroy(e);
        if (e.GetComponent<MinePickUp>() is not null) Destroy(e);
        if (e.GetComponent<DebrisPickUp>() is not null) Destroy(e);
        if (e.GetComponent<BuffOfSlowPickUp>() is not null) Destroy(e);
        if (e.GetComponent<BuffGeneral>() is not null) Destroy(e);
        if (e.GetComponent<BuffPickUp>() is not null) Destroy(e);
        if (e.GetComponent<Event_SelfAimingMissileBullet>() is not null) Destroy(e);
        if (e.GetComponent<Event_SelfAimingMissileController>() is not null) Destroy(e);
        if (e.GetComponent<Event_SniperMissile>() is not null) Destroy(e);
        if (e.GetComponent<MoveObjDown>() is not null) Destroy(e);
        CleanUp.Silence(e);
    }
}
