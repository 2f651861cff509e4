using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Treadstorm.Host;

// Fast movers. Shapes are tested where each step leaves them, so a missile that covers more than a
// hull length in one step would pass clean through the tank. A collider marked Swept is also cast
// along the whole way it moved since the last step; what it met on the way counts as touched in this
// step, and the pair ends the next step as usual once the two are apart.
public sealed partial class PhysicsWorld
{
    private readonly List<ColliderProxy> _sweptNow = new();

    /// <summary>Casts every swept collider's shape from where the last step left it to where it stands
    /// now, against the others where they stand now, and adds what it meets as touching pairs. One
    /// new in this step is swept along its body's move; one without a body is first seen where it
    /// stands.</summary>
    private void SweepMovers(float dt)
    {
        for (int i = 0; i < _sweptNow.Count; i++)
        {
            var p = _sweptNow[i];
            if (!p.HasSweepFrom && p.Body is { IsKinematic: false } body && body.IsLive)
            {
                // New in this step: its own body has already moved it, and by exactly this much.
                var back = body.Velocity * dt;
                if (body.FreezeY) back.Y = 0f;
                p.SweepFrom = p.Position - (JVector)back;
                p.HasSweepFrom = true;
            }
            if (p.HasSweepFrom) Sweep(p);
        }
    }

    /// <summary>The end of this step is where the next one starts sweeping from.</summary>
    private void NoteSweepStarts()
    {
        for (int i = 0; i < _sweptNow.Count; i++)
        {
            var p = _sweptNow[i];
            p.SweepFrom = p.Position;
            p.HasSweepFrom = !p.Removed && p.InTree;
        }
        _sweptNow.Clear();
    }

    private void Sweep(ColliderProxy p)
    {
        JVector way = p.Position - p.SweepFrom;
        // Within its own size the step's overlap test sees it anyway.
        if (way.LengthSquared() < 1e-12f) return;
        var back = (Vector3)(p.SweepFrom - p.Position);
        var min = Vector3.Min((Vector3)p.Bounds.Min, (Vector3)p.Bounds.Min + back);
        var max = Vector3.Max((Vector3)p.Bounds.Max, (Vector3)p.Bounds.Max + back);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _tree.Query(ref sink, new JBoundingBox(min, max));
        var self = p.Collider.Entity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var q = (ColliderProxy)_candidates[i];
            if (q.Collider.Entity == self || !CanMeet(p, q)) continue;
            // A pair the tree also found is simply tested twice; the step keeps one record of it.
            if (SweptShapes.Meet(p, q, way)) _candidatePairs.Add(new CandidatePair(p, q) { Known = PairKnowledge.Touching });
        }
        _candidates.Clear();
    }
}

/// <summary>Jitter's sweep with the concrete shape types of both sides: the first shape moving by
/// <c>way</c> from its sweep start, the second standing where it is.</summary>
internal static class SweptShapes
{
    public static bool Meet(ColliderProxy a, ColliderProxy b, in JVector way) => a.Kind switch
    {
        ShapeKind.Box => Meet(a.Box, a, b, way),
        ShapeKind.Sphere => Meet(a.Sphere, a, b, way),
        ShapeKind.Capsule => Meet(a.Capsule, a, b, way),
        _ => Meet(a.Hull, a, b, way),
    };

    private static bool Meet<TA>(in TA sa, ColliderProxy a, ColliderProxy b, in JVector way) where TA : struct, ISupportMappable => b.Kind switch
    {
        ShapeKind.Box => Meet(sa, b.Box, a, b, way),
        ShapeKind.Sphere => Meet(sa, b.Sphere, a, b, way),
        ShapeKind.Capsule => Meet(sa, b.Capsule, a, b, way),
        _ => Meet(sa, b.Hull, a, b, way),
    };

    // The way is the motion of one step, so the time of impact runs from 0 to 1 over the step.
    private static bool Meet<TA, TB>(in TA sa, in TB sb, ColliderProxy a, ColliderProxy b, in JVector way)
        where TA : struct, ISupportMappable where TB : struct, ISupportMappable
    {
        var still = JVector.Zero;
        bool hit = NarrowPhase.Sweep(sa, sb, a.Orientation, b.Orientation, a.SweepFrom, b.Position, way, still,
            out _, out _, out _, out float lambda);
        return hit && lambda <= 1f;
    }
}
