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
        Span<Vector3> ax = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> bx = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ha = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> hb = [b.Half.X, b.Half.Y, b.Half.Z];
        // r[i, j] is a's axis i along b's axis j; ta is the way from a to b in a's axes.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> ta = [Vector3.Dot(t, ax[0]), Vector3.Dot(t, ax[1]), Vector3.Dot(t, ax[2])];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ax[i], bx[j]);
                r[i * 3 + j] = v;
                ar[i * 3 + j] = MathF.Abs(v);
            }

        float best = float.MaxValue;
        int bestFace = 0;
        for (int i = 0; i < 3; i++)
        {
            float overlap = ha[i] + hb[0] * ar[i * 3] + hb[1] * ar[i * 3 + 1] + hb[2] * ar[i * 3 + 2] - MathF.Abs(ta[i]);
            if (overlap < apartBelow) return false;
            if (overlap < best) { best = overlap; bestFace = i; }
        }
        for (int j = 0; j < 3; j++)
        {
            float along = ta[0] * r[j] + ta[1] * r[3 + j] + ta[2] * r[6 + j];
            float overlap = ha[0] * ar[j] + ha[1] * ar[3 + j] + ha[2] * ar[6 + j] + hb[j] - MathF.Abs(along);
            if (overlap < apartBelow) return false;
            if (overlap < best) { best = overlap; bestFace = 3 + j; }
        }
        least = best;
        depth = best;
        wayOut = bestFace < 3 ? ax[bestFace] : bx[bestFace - 3];

        float edgeBest = float.MaxValue;
        int edgeI = 0, edgeJ = 0;
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                // Edges near enough parallel give no direction of their own: the faces cover them.
                float len = MathF.Sqrt(MathF.Max(0f, 1f - r[i * 3 + j] * r[i * 3 + j]));
                if (len < 1e-3f) continue;
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float reachA = ha[i1] * ar[i2 * 3 + j] + ha[i2] * ar[i1 * 3 + j];
                float reachB = hb[j1] * ar[i * 3 + j2] + hb[j2] * ar[i * 3 + j1];
                float along = ta[i2] * r[i1 * 3 + j] - ta[i1] * r[i2 * 3 + j];
                float overlap = (reachA + reachB - MathF.Abs(along)) / len;
                if (overlap < apartBelow) return false;
                if (overlap < edgeBest) { edgeBest = overlap; edgeI = i; edgeJ = j; }
            }
        }
        least = MathF.Min(least, edgeBest);
        if (edgeBest < depth * EdgeBias - EdgeBiasAbsolute)
        {
            depth = edgeBest;
            wayOut = Vector3.Normalize(Vector3.Cross(ax[edgeI], bx[edgeJ]));
        }
        return true;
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
