using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A brief volume over the whole playfield that sweeps away loose things (shots, pickups,
/// running buffs, missiles, drifting decals) and silences what was still sounding.</summary>
public sealed class DestroyAllObj : Component
{
    public override void OnTriggerEnter(Collider other) => Sweep(other.Entity);

    // Drifting marks carry no collider: in each physics step of its life, just before the step's own
    // overlaps, the volume sweeps those lying in it, as its trigger would.
    public override void OnPhysicsTick()
    {
        if (GetComponent<BoxCollider>() is not { IsColliding: true } area) return;
        var all = World.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.IsTemplate || !e.ActiveInWorld || e.IsDestroying) continue;
            if (e.GetComponent<MoveObjDown>() is { } mark && e.GetComponent<Collider>() is null && mark.Overlaps(area)) Sweep(e);
        }
    }

    private void Sweep(Entity e)
    {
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
