using System.Numerics;

namespace Treadstorm.Host;

// Interim backend so the rest of the host compiles: bodies move, nothing collides yet.
// Replaced by the Jitter2-based broad and narrow phase.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Body> _bodies = new();

    public int ColliderCount => _colliders.Count;

    internal void Add(Collider c) => _colliders.Add(c);
    internal void Remove(Collider c) => _colliders.Remove(c);
    internal void AddBody(Body b) => _bodies.Add(b);
    internal void RemoveBody(Body b) => _bodies.Remove(b);

    internal void Step(float dt)
    {
        foreach (var b in _bodies)
        {
            if (b.IsKinematic || !b.IsLive) continue;
            b.Velocity /= 1f + b.Drag * dt;
            b.Transform.Position += b.Velocity * dt;
        }
    }

    /// <summary>The nearest hit within <paramref name="maxDistance"/> along <paramref name="direction"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit,
        TriggerQuery triggers = TriggerQuery.Include, int layerMask = AllLayers)
    {
        hit = default;
        return false;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/>
    /// (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RayHit> results,
        TriggerQuery triggers = TriggerQuery.Include, int layerMask = AllLayers)
    {
        results.Clear();
        return 0;
    }

    /// <summary>Every enabled collider overlapping a sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        TriggerQuery triggers = TriggerQuery.Include, int layerMask = AllLayers)
    {
        results.Clear();
        return 0;
    }
}
