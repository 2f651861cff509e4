using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Treadstorm.Host;

internal enum ShapeKind : byte { Box, Sphere, Capsule, Hull }

/// <summary>
/// A convex hull as the narrow phase sees it: the furthest of its points in a direction, which is
/// all the narrow phase needs from a hull. Points are scaled and relative to the collider's centre.
/// </summary>
internal struct HullSupport : ISupportMappable
{
    public Vector3[] Points;
    public int Count;
    public JVector Centre;

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        var pts = Points;
        var d = new Vector3(direction.X, direction.Y, direction.Z);
        int best = 0;
        float bestDot = Vector3.Dot(pts[0], d);
        for (int i = 1; i < Count; i++)
        {
            float dot = Vector3.Dot(pts[i], d);
            if (dot > bestDot) { bestDot = dot; best = i; }
        }
        var p = pts[best];
        result = new JVector(p.X, p.Y, p.Z);
    }

    public readonly void GetCenter(out JVector point) => point = Centre;
}

/// <summary>
/// Jitter's narrow phase called with the concrete shape types of both sides, so each support
/// lookup is a direct call rather than a switch.
/// </summary>
internal static class ShapeTests
{
    public static bool Overlap(ColliderProxy a, ColliderProxy b) => a.Kind switch
    {
        ShapeKind.Box => Overlap(a.Box, a.Orientation, a.Position, b),
        ShapeKind.Sphere => Overlap(a.Sphere, a.Orientation, a.Position, b),
        ShapeKind.Capsule => Overlap(a.Capsule, a.Orientation, a.Position, b),
        _ => Overlap(a.Hull, a.Orientation, a.Position, b),
    };

    public static bool Overlap<TA>(in TA sa, in JQuaternion qa, in JVector pa, ColliderProxy b) where TA : struct, ISupportMappable => b.Kind switch
    {
        ShapeKind.Box => NarrowPhase.Overlap(sa, b.Box, qa, b.Orientation, pa, b.Position),
        ShapeKind.Sphere => NarrowPhase.Overlap(sa, b.Sphere, qa, b.Orientation, pa, b.Position),
        ShapeKind.Capsule => NarrowPhase.Overlap(sa, b.Capsule, qa, b.Orientation, pa, b.Position),
        _ => NarrowPhase.Overlap(sa, b.Hull, qa, b.Orientation, pa, b.Position),
    };

    /// <summary>Whether <paramref name="a"/> sinks into <paramref name="b"/>, with the unit normal from
    /// a into b and the depth.</summary>
    public static bool Penetration(ColliderProxy a, ColliderProxy b, float epaThreshold, out JVector normal, out float depth) => a.Kind switch
    {
        ShapeKind.Box => Penetration(a.Box, a, b, epaThreshold, out normal, out depth),
        ShapeKind.Sphere => Penetration(a.Sphere, a, b, epaThreshold, out normal, out depth),
        ShapeKind.Capsule => Penetration(a.Capsule, a, b, epaThreshold, out normal, out depth),
        _ => Penetration(a.Hull, a, b, epaThreshold, out normal, out depth),
    };

    private static bool Penetration<TA>(in TA sa, ColliderProxy a, ColliderProxy b, float epa, out JVector n, out float d)
        where TA : struct, ISupportMappable => b.Kind switch
        {
            ShapeKind.Box => NarrowPhase.MprEpa(sa, b.Box, a.Orientation, b.Orientation, a.Position, b.Position, out _, out _, out n, out d, epa),
            ShapeKind.Sphere => NarrowPhase.MprEpa(sa, b.Sphere, a.Orientation, b.Orientation, a.Position, b.Position, out _, out _, out n, out d, epa),
            ShapeKind.Capsule => NarrowPhase.MprEpa(sa, b.Capsule, a.Orientation, b.Orientation, a.Position, b.Position, out _, out _, out n, out d, epa),
            _ => NarrowPhase.MprEpa(sa, b.Hull, a.Orientation, b.Orientation, a.Position, b.Position, out _, out _, out n, out d, epa),
        };

    public static bool RayCast(ColliderProxy p, in JVector origin, in JVector direction, out float lambda, out JVector normal) => p.Kind switch
    {
        ShapeKind.Box => NarrowPhase.RayCast(p.Box, p.Orientation, p.Position, origin, direction, out lambda, out normal),
        ShapeKind.Sphere => NarrowPhase.RayCast(p.Sphere, p.Orientation, p.Position, origin, direction, out lambda, out normal),
        ShapeKind.Capsule => NarrowPhase.RayCast(p.Capsule, p.Orientation, p.Position, origin, direction, out lambda, out normal),
        _ => NarrowPhase.RayCast(p.Hull, p.Orientation, p.Position, origin, direction, out lambda, out normal),
    };
}
