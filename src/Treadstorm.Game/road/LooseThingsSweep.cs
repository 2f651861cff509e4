using Treadstorm.Host;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Road;

/// <summary>A brief volume over the whole playfield that sweeps away loose things (all that says it
/// is an <see cref="ILooseThing"/>: shots, pickups, running buffs, attacks, missiles, drifting
/// decals) and silences what was still sounding.</summary>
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
            var thing = all[i];
            if (thing.IsTemplate || !thing.ActiveInWorld || thing.IsDestroying) continue;
            if (thing.GetComponent<DriftingThing>() is { } mark && thing.GetComponent<Collider>() is null && mark.Overlaps(area)) Sweep(thing);
        }
    }

    private void Sweep(Entity thing)
    {
        if (thing.GetComponent<ILooseThing>() is not null) Destroy(thing);
        CleanUpVolume.Silence(thing);
    }
}
