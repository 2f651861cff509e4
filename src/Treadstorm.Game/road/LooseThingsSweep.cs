using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Events;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Road;

/// <summary>A brief volume over the whole playfield that sweeps away loose things (shots, pickups,
/// running buffs, missiles, drifting decals) and silences what was still sounding.</summary>
public sealed class LooseThingsSweep : Component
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
            if (e.GetComponent<DriftingThing>() is { } mark && e.GetComponent<Collider>() is null && mark.Overlaps(area)) Sweep(e);
        }
    }

    private void Sweep(Entity e)
    {
        if (e.GetComponent<Projectile>() is not null) Destroy(e);
        if (e.GetComponent<Mine>() is not null) Destroy(e);
        if (e.GetComponent<Debris>() is not null) Destroy(e);
        if (e.GetComponent<RubblePatch>() is not null) Destroy(e);
        if (e.GetComponent<Buff>() is not null) Destroy(e);
        if (e.GetComponent<BuffPickup>() is not null) Destroy(e);
        if (e.GetComponent<BarrageMissile>() is not null) Destroy(e);
        if (e.GetComponent<MissileBarrage>() is not null) Destroy(e);
        if (e.GetComponent<SniperAttack>() is not null) Destroy(e);
        if (e.GetComponent<DriftingThing>() is not null) Destroy(e);
        CleanUpVolume.Silence(e);
    }
}
