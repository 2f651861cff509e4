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

/// <summary>What the quick look at a pair found: it certainly touches, is certainly apart, or is
/// left to the narrow phase.</summary>
internal enum Verdict : sbyte { Unsure, Apart, Touching }

/// <summary>
/// Jitter's narrow phase called with the concrete shape types of both sides, so each support
/// lookup is a direct call rather than a switch.
/// </summary>
internal static class ShapeTests
{
    /// <summary>
    /// Decides a pair without the narrow phase where plain geometry settles it beyond doubt: two
    /// spheres by the distance of their centres, a sphere and a box by the nearest point of the box,
    /// two boxes (apart only) by an axis of either box that separates them. Anything within a hair
    /// of touching, or any other pair of shapes, is <see cref="Verdict.Unsure"/>, so the narrow
    /// phase still has the last word wherever its answer could differ.
    /// </summary>
    public static Verdict Decide(ColliderProxy a, ColliderProxy b)
    {
        if (a.Kind == ShapeKind.Sphere)
        {
            if (b.Kind == ShapeKind.Sphere) return Spheres(a, b);
            if (b.Kind == ShapeKind.Box) return SphereAndBox(a, b);
        }
        else if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Sphere) return SphereAndBox(b, a);
            if (b.Kind == ShapeKind.Box) return BoxesSeparated(a, b) ? Verdict.Apart : Verdict.Unsure;
        }
        return Verdict.Unsure;
    }

    // How close to touching is too close to call here: well above float rounding at the shapes'
    // distance from the origin, and above the narrow phase's own tolerance.
    private static float Hair(Vector3 p, Vector3 q)
    {
        var m = Vector3.Max(Vector3.Abs(p), Vector3.Abs(q));
        return 1e-3f + 1e-5f * MathF.Max(m.X, MathF.Max(m.Y, m.Z));
    }

    // A sphere's bounding radius is its radius.
    private static Verdict Spheres(ColliderProxy a, ColliderProxy b)
    {
        Vector3 pa = a.Position, pb = b.Position;
        float hair = Hair(pa, pb);
        float d = Vector3.Distance(pa, pb);
        float r = a.BoundRadius + b.BoundRadius;
        if (d > r + hair) return Verdict.Apart;
        return d < r - hair ? Verdict.Touching : Verdict.Unsure;
    }

    private static Verdict SphereAndBox(ColliderProxy sphere, ColliderProxy box)
    {
        Vector3 ps = sphere.Position, pb = box.Position;
        float hair = Hair(ps, pb);
        var t = ps - pb;
        var local = new Vector3(Vector3.Dot(t, box.AxisX), Vector3.Dot(t, box.AxisY), Vector3.Dot(t, box.AxisZ));
        var outside = local - Vector3.Clamp(local, -box.Half, box.Half);
        float d = outside.Length();
        float r = sphere.BoundRadius;
        if (d > r + hair) return Verdict.Apart;
        return d < r - hair ? Verdict.Touching : Verdict.Unsure;
    }

    /// <summary>Whether a face direction of either box has the two further apart than a hair.</summary>
    private static bool BoxesSeparated(ColliderProxy a, ColliderProxy b)
    {
        float hair = Hair(a.Position, b.Position);
        var t = (Vector3)b.Position - (Vector3)a.Position;
        Vector3 ha = a.Half, hb = b.Half;
        return Separates(a.AxisX, ha.X, t, b, hair) || Separates(a.AxisY, ha.Y, t, b, hair) || Separates(a.AxisZ, ha.Z, t, b, hair) ||
               Separates(b.AxisX, hb.X, t, a, hair) || Separates(b.AxisY, hb.Y, t, a, hair) || Separates(b.AxisZ, hb.Z, t, a, hair);
    }

    private static bool Separates(Vector3 axis, float ownReach, Vector3 between, ColliderProxy other, float hair)
    {
        var h = other.Half;
        float reach = ownReach + h.X * MathF.Abs(Vector3.Dot(axis, other.AxisX)) + h.Y * MathF.Abs(Vector3.Dot(axis, other.AxisY)) +
                      h.Z * MathF.Abs(Vector3.Dot(axis, other.AxisZ));
        return MathF.Abs(Vector3.Dot(between, axis)) > reach + hair;
    }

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
