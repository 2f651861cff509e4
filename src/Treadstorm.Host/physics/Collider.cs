using System.Numerics;

namespace Treadstorm.Host;

/// <summary>
/// A shape the physics sees, following its entity's world position, rotation and scale.
/// Switch <see cref="Component.Enabled"/> and <see cref="IsTrigger"/> at any time.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape's centre in the entity's local axes.</summary>
    public Vector3 Center;

    /// <summary>A trigger reports overlaps but never pushes anything.</summary>
    public bool IsTrigger;

    /// <summary>A fast mover: each physics step also tests it along the whole way it moved since the
    /// step before, with or without a body, so it cannot pass through something thin in one step.
    /// A jump of its transform counts as a move too.</summary>
    public bool Swept;

    /// <summary>Physics' own bookkeeping for this collider (its tree proxy).</summary>
    internal ColliderProxy? Proxy;

    /// <summary>The body on the same entity, if any.</summary>
    public Body? AttachedBody => Entity.GetComponent<Body>();

    /// <summary>Enabled, on an active entity, not being destroyed.</summary>
    public bool IsColliding => Enabled && !Destroyed && Entity.ActiveInWorld && !Entity.IsDestroying;

    internal override void AttachToWorld(World world) => world.Physics.Add(this);
    internal override void DetachFromWorld(World world) => world.Physics.Remove(this);
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

/// <summary>A capsule along the local <see cref="Direction"/> axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    /// <summary>End to end, caps included.</summary>
    public float Height = 2f;

    public Axis Direction = Axis.Y;
}

public enum Axis { X, Y, Z }

/// <summary>The convex hull of a set of local points (the ground tiles use a flat box of them).</summary>
public sealed class ConvexCollider : Collider
{
    public List<Vector3> Points = new();
}
