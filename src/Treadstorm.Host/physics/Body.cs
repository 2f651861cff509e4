using System.Numerics;

namespace Treadstorm.Host;

public enum ForceMode
{
    /// <summary>A push divided by mass.</summary>
    Impulse,

    /// <summary>A change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes an entity a body the physics moves: dynamic bodies move by their velocity (with drag) and
/// are pushed out of solid colliders of other entities; kinematic ones are only moved by code.
/// There is no gravity.
/// </summary>
public sealed class Body : Component
{
    public bool IsKinematic;
    public Vector3 Velocity;
    public float Mass = 1f;

    /// <summary>Linear drag per second: the velocity is divided by (1 + drag * dt) each step.</summary>
    public float Drag;

    /// <summary>Keeps the body at its height (the game plays on the ground plane).</summary>
    public bool FreezeY = true;

    /// <summary>Place in the physics world's list of bodies, or -1.</summary>
    internal int ListIndex = -1;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Impulse)
    {
        if (IsKinematic) return;
        Velocity += mode == ForceMode.Impulse ? force / MathF.Max(Mass, 1e-6f) : force;
    }

    /// <summary>Like <see cref="AddForce"/>, in the entity's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Impulse) =>
        AddForce(Transform.TransformDirection(force), mode);

    internal override void AttachToWorld(World world) => world.Physics.AddBody(this);
    internal override void DetachFromWorld(World world) => world.Physics.RemoveBody(this);
}
