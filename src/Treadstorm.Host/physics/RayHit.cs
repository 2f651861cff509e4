using System.Numerics;

namespace Treadstorm.Host;

/// <summary>Where a ray met a collider.</summary>
public struct RayHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Entity Entity => Collider.Entity;
    public readonly Transform Transform => Collider.Transform;
}

public enum TriggerQuery
{
    /// <summary>Triggers count as hits.</summary>
    Include,
    Ignore,
}
