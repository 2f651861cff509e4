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
    /// two boxes by the fifteen axes that can separate them. Anything within a hair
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
            if (b.Kind == ShapeKind.Box) return Boxes(a, b);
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

    private static Verdict Boxes(ColliderProxy a, ColliderProxy b)
    {
        float hair = Hair(a.Position, b.Position);
        if (!BoxAxes(a, b, apartBelow: -hair, out float least, out _, out _)) return Verdict.Apart;
        return least > hair ? Verdict.Touching : Verdict.Unsure;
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
    /// a into b and the depth. Two boxes are settled by their axes; other shapes found clearly apart
    /// by <see cref="Decide"/> never reach the narrow phase.</summary>
    public static bool Penetration(ColliderProxy a, ColliderProxy b, float epaThreshold, out JVector normal, out float depth)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxPenetration(a, b, out normal, out depth);
        normal = JVector.Zero;
        depth = 0f;
        return Decide(a, b) != Verdict.Apart && NarrowPenetration(a, b, epaThreshold, out normal, out depth);
    }

    private static bool NarrowPenetration(ColliderProxy a, ColliderProxy b, float epaThreshold, out JVector normal, out float depth) => a.Kind switch
    {
        ShapeKind.Box => Penetration(a.Box, a, b, epaThreshold, out normal, out depth),
        ShapeKind.Sphere => Penetration(a.Sphere, a, b, epaThreshold, out normal, out depth),
        ShapeKind.Capsule => Penetration(a.Capsule, a, b, epaThreshold, out normal, out depth),
        _ => Penetration(a.Hull, a, b, epaThreshold, out normal, out depth),
    };

    // An edge direction wins over a face only when it is clearly shallower: two boxes turned alike
    // have edge directions that are face directions in disguise, and the face is the steadier answer.
    private const float EdgeBias = 0.95f;
    private const float EdgeBiasAbsolute = 1e-4f;

    /// <summary>Two boxes sink into each other along the direction in which they overlap least, and by
    /// that much: exact for boxes, where the general narrow phase only approximates it.</summary>
    private static bool BoxPenetration(ColliderProxy a, ColliderProxy b, out JVector normal, out float depth)
    {
        normal = JVector.Zero;
        if (!BoxAxes(a, b, apartBelow: 0f, out _, out var axis, out depth)) return false;
        // The normal points from a into b.
        if (Vector3.Dot(axis, (Vector3)b.Position - (Vector3)a.Position) < 0f) axis = -axis;
        normal = axis;
        return true;
    }

    /// <summary>
    /// Two boxes against the fifteen axes that can separate them: the three face directions of each
    /// and the nine directions across an edge of each, all read off the turn from one box to the
    /// other. False as soon as an axis has them further apart than <paramref name="apartBelow"/>
    /// (a negative overlap). Otherwise <paramref name="least"/> is the least overlap along any axis,
    /// and <paramref name="wayOut"/> and <paramref name="depth"/> the shortest way out: the shallowest
    /// face, or an edge direction clearly shallower than that.
    /// </summary>
    private static bool BoxAxes(ColliderProxy a, ColliderProxy b, float apartBelow, out float least, out Vector3 wayOut, out float depth)
    {
        least = depth = 0f;
        wayOut = Vector3.Zero;
        var t = (Vector3)b.Position - (Vector3)a.Position;
        Vector3 ax0 = a.AxisX, ax1 = a.AxisY, ax2 = a.AxisZ, bx0 = b.AxisX, bx1 = b.AxisY, bx2 = b.AxisZ;
        float ha0 = a.Half.X, ha1 = a.Half.Y, ha2 = a.Half.Z, hb0 = b.Half.X, hb1 = b.Half.Y, hb2 = b.Half.Z;
        // rij is a's axis i along b's axis j, aij its size; ti is the way from a to b along a's axis i.
        float r00 = Vector3.Dot(ax0, bx0), r01 = Vector3.Dot(ax0, bx1), r02 = Vector3.Dot(ax0, bx2);
        float r10 = Vector3.Dot(ax1, bx0), r11 = Vector3.Dot(ax1, bx1), r12 = Vector3.Dot(ax1, bx2);
        float r20 = Vector3.Dot(ax2, bx0), r21 = Vector3.Dot(ax2, bx1), r22 = Vector3.Dot(ax2, bx2);
        float a00 = MathF.Abs(r00), a01 = MathF.Abs(r01), a02 = MathF.Abs(r02);
        float a10 = MathF.Abs(r10), a11 = MathF.Abs(r11), a12 = MathF.Abs(r12);
        float a20 = MathF.Abs(r20), a21 = MathF.Abs(r21), a22 = MathF.Abs(r22);
        float t0 = Vector3.Dot(t, ax0), t1 = Vector3.Dot(t, ax1), t2 = Vector3.Dot(t, ax2);

        // The faces: a's three, then b's.
        Span<float> faces =
        [
            ha0 + hb0 * a00 + hb1 * a01 + hb2 * a02 - MathF.Abs(t0),
            ha1 + hb0 * a10 + hb1 * a11 + hb2 * a12 - MathF.Abs(t1),
            ha2 + hb0 * a20 + hb1 * a21 + hb2 * a22 - MathF.Abs(t2),
            ha0 * a00 + ha1 * a10 + ha2 * a20 + hb0 - MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20),
            ha0 * a01 + ha1 * a11 + ha2 * a21 + hb1 - MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21),
            ha0 * a02 + ha1 * a12 + ha2 * a22 + hb2 - MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22),
        ];
        float best = float.MaxValue;
        int bestFace = 0;
        for (int k = 0; k < faces.Length; k++)
        {
            if (faces[k] < apartBelow) return false;
            if (faces[k] < best) { best = faces[k]; bestFace = k; }
        }
        least = depth = best;
        wayOut = bestFace switch { 0 => ax0, 1 => ax1, 2 => ax2, 3 => bx0, 4 => bx1, _ => bx2 };

        // The edges, a's axis i across b's axis j at index 3i + j.
        Span<float> edges =
        [
            EdgeOverlap(ha1, ha2, hb1, hb2, a20, a10, a02, a01, t2, t1, r10, r20, r00),
            EdgeOverlap(ha1, ha2, hb2, hb0, a21, a11, a00, a02, t2, t1, r11, r21, r01),
            EdgeOverlap(ha1, ha2, hb0, hb1, a22, a12, a01, a00, t2, t1, r12, r22, r02),
            EdgeOverlap(ha2, ha0, hb1, hb2, a00, a20, a12, a11, t0, t2, r20, r00, r10),
            EdgeOverlap(ha2, ha0, hb2, hb0, a01, a21, a10, a12, t0, t2, r21, r01, r11),
            EdgeOverlap(ha2, ha0, hb0, hb1, a02, a22, a11, a10, t0, t2, r22, r02, r12),
            EdgeOverlap(ha0, ha1, hb1, hb2, a10, a00, a22, a21, t1, t0, r00, r10, r20),
            EdgeOverlap(ha0, ha1, hb2, hb0, a11, a01, a20, a22, t1, t0, r01, r11, r21),
            EdgeOverlap(ha0, ha1, hb0, hb1, a12, a02, a21, a20, t1, t0, r02, r12, r22),
        ];
        float edgeBest = float.MaxValue;
        int bestEdge = 0;
        for (int k = 0; k < edges.Length; k++)
        {
            if (edges[k] < apartBelow) return false;
            if (edges[k] < edgeBest) { edgeBest = edges[k]; bestEdge = k; }
        }
        least = MathF.Min(least, edgeBest);
        if (edgeBest < depth * EdgeBias - EdgeBiasAbsolute)
        {
            depth = edgeBest;
            var edgeA = (bestEdge / 3) switch { 0 => ax0, 1 => ax1, _ => ax2 };
            var edgeB = (bestEdge % 3) switch { 0 => bx0, 1 => bx1, _ => bx2 };
            wayOut = Vector3.Normalize(Vector3.Cross(edgeA, edgeB));
        }
        return true;
    }

    /// <summary>How far two boxes overlap across a's axis i and b's axis j, given by what the turn
    /// from one to the other says of the two other axes of each; no overlap at all (infinite) for
    /// edges near enough parallel, which give no direction of their own (the faces cover them).</summary>
    private static float EdgeOverlap(float hA1, float hA2, float hB1, float hB2, float aA2, float aA1, float aB2, float aB1,
        float tA2, float tA1, float rA1, float rA2, float r)
    {
        float len = MathF.Sqrt(MathF.Max(0f, 1f - r * r));
        if (len < 1e-3f) return float.PositiveInfinity;
        return (hA1 * aA2 + hA2 * aA1 + hB1 * aB2 + hB2 * aB1 - MathF.Abs(tA2 * rA1 - tA1 * rA2)) / len;
    }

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
