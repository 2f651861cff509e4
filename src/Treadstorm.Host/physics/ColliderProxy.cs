using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Treadstorm.Host;

/// <summary>
/// A collider as the broad phase sees it: its world shape, placement and bounding box, refreshed from
/// the entity's transform each physics step.
/// </summary>
internal sealed class ColliderProxy : IDynamicTreeProxy, IUpdatableBoundingBox, IRayCastable
{
    // Anything further out than this is a runaway object; the tree is kept clear of it.
    private const float WorldLimit = 1e6f;

    // Jitter's shapes must have some size: a flat box (a ground tile) or something scaled to nothing
    // (a pop-in starting from zero) is given this much instead.
    private const float Thinnest = 1e-4f;

    private static readonly Quaternion CapsuleAlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    private static readonly Quaternion CapsuleAlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public Collider Collider { get; private set; }
    public ShapeKind Kind;
    public SupportPrimitives.Box Box;
    public SupportPrimitives.Sphere Sphere;
    public SupportPrimitives.Capsule Capsule;
    public HullSupport Hull;
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    public JBoundingBox Bounds;

    /// <summary>A box's half size and its three axes in the world, kept from when the shape was
    /// built (moving it leaves them as they are), for the quick pair verdicts of <see cref="ShapeTests.Decide"/>.</summary>
    public Vector3 Half;
    public Vector3 AxisX, AxisY, AxisZ;

    /// <summary>A sphere around the shape, for throwing out pairs that cannot touch before the narrow
    /// phase is asked (it never decides that two shapes do touch).</summary>
    public Vector3 BoundCentre;
    public float BoundRadius;

    /// <summary>How fast the shape moved over the last step; the tree widens its box along it.</summary>
    public JVector Motion;

    /// <summary>The body on the collider's entity, as of the last refresh.</summary>
    public Body? Body;

    /// <summary>The entity whose body this collider moves with: its own, or the nearest ancestor's.</summary>
    public Entity? Owner;

    /// <summary>That body when it is dynamic and live and this collider is solid: pushed out of solids.</summary>
    public Body? Pushed;
    public bool IsTrigger;
    public bool InTree;
    public bool HasPose;
    public bool Removed;

    /// <summary>Goes up whenever the placed shape changes, so a result about it can tell it is stale.</summary>
    public int MoveStamp;

    /// <summary><see cref="MoveStamp"/> as the step found it, before refreshing the shape: the two
    /// still equal means the shape has not changed in this step.</summary>
    public int StampBeforeStep;

    /// <summary>Swept colliders: where the shape stood at the end of the last step, the start of the
    /// way the next step sweeps it along.</summary>
    public JVector SweepFrom;
    public bool HasSweepFrom;

    /// <summary>Place in the physics world's list of proxies.</summary>
    public int ListIndex = -1;

    /// <summary>The physics world's step clock when the placed shape, or anything that decides which
    /// pairs it makes (trigger switch, layer, body), last changed.</summary>
    public int ChangedAt;

    /// <summary>Whether <see cref="Pushed"/> is held at its height, as of the last refresh.</summary>
    public bool FreezeY;

    /// <summary>The layer as of the last refresh.</summary>
    public int Layer;

    /// <summary>Whether <see cref="Body"/> and <see cref="Owner"/> still hold: cleared when a body comes
    /// or goes on the collider's entity or above it, or a parent of it changes.</summary>
    public bool OwnersKnown;

    /// <summary>Whether the tree tracks this proxy for movement; a shape left alone for a while rests.</summary>
    public bool TreeActive;
    public int QuietSteps;

    private Vector3[] _points = Array.Empty<Vector3>();

    // What the placed shape was last built from. Most of a battlefield stands still, and a shape built
    // from the same pose and sizes comes out the same, so it is kept (and its stamp with it, which
    // lets pair results about it stand).
    private bool _keyValid;
    private Vector3 _keyPosition;
    private Quaternion _keyRotation;
    private Vector3 _keyScale;
    private Vector3 _keyCenter;
    private Vector4 _keySize;
    // The world's pose clock when the key was read: a transform chain untouched since holds the same pose.
    private long _keyClock;

    // The shape as last placed, for moving it without rebuilding (with its turn and bounding radius,
    // which stay as they are): its centre's offset from the entity and its turned box about the
    // centre (not for hulls).
    private Vector3 _offset;
    private JBoundingBox _placedBox;

    // A shape that moves further than this in one step has jumped (snapped to a border, placed
    // anew): its motion says nothing about where it goes next, so the tree gets no swept box for it.
    private const float JumpDistance = 4f;

    // The tree widens a mover's box by a tenth of a second of the motion it is given. Most movers
    // keep going the same way for a good while (scorch marks with the ground, shells), so they are
    // given four times their speed, and put back into the tree a quarter as often; no more than
    // MaxMotion, so a fast shell's box stays a few units long.
    private const float LookAhead = 4f;
    private const float MaxMotion = 40f;

    private readonly StepClock _clock;

    public ColliderProxy(Collider collider, StepClock clock)
    {
        Collider = collider;
        _clock = clock;
    }

    /// <summary>A spare lets go of the collider it served and of what that collider belonged to, so a
    /// gone shell is not kept alive by the proxy waiting to be reused. Nothing reads a spare until
    /// <see cref="Reuse"/> gives it a collider again.</summary>
    public void LetGo()
    {
        Collider = null!;
        Body = null;
        Owner = null;
        Pushed = null;
    }

    /// <summary>
    /// Takes the proxy of a collider long gone over for <paramref name="collider"/>: every field as a
    /// new proxy has it, so nothing of the old collider's shape, pairs or tree place is left. Only the
    /// scratch buffer for hull points is kept, which each rebuild writes before it reads.
    /// </summary>
    public ColliderProxy Reuse(Collider collider)
    {
        Collider = collider;
        Kind = default;
        Box = default;
        Sphere = default;
        Capsule = default;
        Hull = default;
        Position = default;
        Orientation = JQuaternion.Identity;
        Bounds = default;
        Half = AxisX = AxisY = AxisZ = default;
        BoundCentre = default;
        BoundRadius = 0f;
        Motion = default;
        Body = null;
        Owner = null;
        Pushed = null;
        IsTrigger = InTree = HasPose = Removed = false;
        MoveStamp = StampBeforeStep = 0;
        SweepFrom = default;
        HasSweepFrom = false;
        ListIndex = -1;
        ChangedAt = 0;
        FreezeY = false;
        Layer = 0;
        OwnersKnown = false;
        TreeActive = false;
        QuietSteps = 0;
        _keyValid = false;
        _keyPosition = _keyScale = _keyCenter = default;
        _keyRotation = default;
        _keySize = default;
        _keyClock = 0;
        _offset = default;
        _placedBox = default;
        NodePtr = 0;
        SetIndex = -1;
        return this;
    }

    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => Motion;
    public JBoundingBox WorldBoundingBox => Bounds;

    // Boxes are refreshed from the transforms before the tree runs; nothing is left to do here.
    public void UpdateWorldBoundingBox(float dt) { }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        ShapeTests.RayCast(this, origin, direction, out lambda, out normal);

    /// <summary>
    /// Rebuilds the world shape from the collider's fields and its entity's world position, rotation
    /// and lossy scale. False when the shape cannot take part (no hull points, or not finite / out of
    /// the world), in which case it must stay out of the tree.
    /// </summary>
    public bool Refresh(float dt, bool keepMotion)
    {
        var c = Collider;
        var t = c.Transform;
        // A hull's points can be changed in place, unseen, so a hull is always rebuilt.
        var size = SizeOf(c);
        bool sameSize = c is not ConvexCollider && c.Center == _keyCenter && size == _keySize;
        // Nothing above or at the collider's transform was touched since the key was read: the pose
        // is the key's, so the shape stays where it is, as the comparison below would find.
        if (_keyValid && sameSize && t.UntouchedSince(_keyClock))
        {
            if (!keepMotion) Motion = JVector.Zero;
            return true;
        }
        long clock = c.Entity.World.PoseClock;
        var position = t.Position;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        if (_keyValid && sameSize && rot == _keyRotation && scale == _keyScale)
            return CarryAlong(position, clock, dt, keepMotion);
        _keyValid = false;
        _keyClock = clock;
        _keyPosition = position;
        _keyRotation = rot;
        _keyScale = scale;
        _keyCenter = c.Center;
        _keySize = size;
        _offset = Vector3.Transform(c.Center * scale, rot);
        var centre = position + _offset;
        // Each build sets the shape and commits it at the centre; false when it cannot take part.
        return c switch
        {
            BoxCollider box => BuildBox(box, centre, rot, scale, dt, keepMotion),
            SphereCollider sphere => BuildSphere(sphere, centre, rot, scale, dt, keepMotion),
            CapsuleCollider capsule => BuildCapsule(capsule, centre, rot, scale, dt, keepMotion),
            ConvexCollider hull => BuildHull(hull, centre, rot, scale, dt, keepMotion),
            _ => false,
        };
    }

    /// <summary>The shape as it was built, at its entity's position now: nothing to rebuild.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool CarryAlong(Vector3 position, long clock, float dt, bool keepMotion)
    {
        if (position == _keyPosition)
        {
            _keyClock = clock;
            if (!keepMotion) Motion = JVector.Zero;
            return true;
        }
        _keyClock = clock;
        // Only carried along (the ground moving its load, a shell in flight): the shape and its
        // turned box are as they were, placed at the new centre, just as a rebuild would place them.
        _keyValid = false;
        _keyPosition = position;
        var moved = position + _offset;
        return Commit(moved, Orientation, _placedBox, moved, BoundRadius, dt, keepMotion);
    }

    private bool BuildBox(BoxCollider box, Vector3 centre, Quaternion rot, Vector3 scale, float dt, bool keepMotion)
    {
        var half = Vector3.Abs(box.Size * scale) * 0.5f;
        if (!Finite(half)) return false;
        half = Vector3.Max(half, new Vector3(Thinnest));
        Kind = ShapeKind.Box;
        Box = new SupportPrimitives.Box(half);
        Half = half;
        AxisX = Vector3.Transform(Vector3.UnitX, rot);
        AxisY = Vector3.Transform(Vector3.UnitY, rot);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        return Commit(centre, rot, Turned(half, rot), centre, half.Length(), dt, keepMotion);
    }

    private bool BuildSphere(SphereCollider sphere, Vector3 centre, Quaternion rot, Vector3 scale, float dt, bool keepMotion)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Abs(sphere.Radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        if (!float.IsFinite(r)) return false;
        r = MathF.Max(r, Thinnest);
        Kind = ShapeKind.Sphere;
        Sphere = new SupportPrimitives.Sphere(r);
        // Turning a sphere changes nothing: its box is its centre give or take the radius.
        var extent = new Vector3(r);
        return Commit(centre, rot, new JBoundingBox(-extent, extent), centre, r, dt, keepMotion);
    }

    private bool BuildCapsule(CapsuleCollider capsule, Vector3 centre, Quaternion rot, Vector3 scale, float dt, bool keepMotion)
    {
        var a = Vector3.Abs(scale);
        float along, across;
        var orientation = rot;
        switch (capsule.Direction)
        {
            case Axis.X: along = a.X; across = MathF.Max(a.Y, a.Z); orientation = rot * CapsuleAlongX; break;
            case Axis.Z: along = a.Z; across = MathF.Max(a.X, a.Y); orientation = rot * CapsuleAlongZ; break;
            default: along = a.Y; across = MathF.Max(a.X, a.Z); break;
        }
        float r = MathF.Abs(capsule.Radius) * across;
        if (!float.IsFinite(r)) return false;
        r = MathF.Max(r, Thinnest);
        // A capsule shorter than its two caps is a sphere.
        float halfLength = MathF.Max(0f, MathF.Abs(capsule.Height) * along * 0.5f - r);
        if (!float.IsFinite(halfLength)) return false;
        Kind = ShapeKind.Capsule;
        Capsule = new SupportPrimitives.Capsule(r, halfLength);
        return Commit(centre, orientation, Turned(new Vector3(r, r + halfLength, r), orientation), centre, r + halfLength, dt, keepMotion);
    }

    private bool BuildHull(ConvexCollider hull, Vector3 centre, Quaternion rot, Vector3 scale, float dt, bool keepMotion)
    {
        var src = hull.Points;
        int n = src.Count;
        if (n == 0) return false;
        if (_points.Length < n) _points = new Vector3[n];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var sum = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = src[i] * scale;
            _points[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            sum += p;
        }
        Kind = ShapeKind.Hull;
        Hull.Points = _points;
        Hull.Count = n;
        Hull.Centre = sum / n;
        // The hull's own box is not centred on the collider; shift the centre to its middle.
        var mid = (min + max) * 0.5f;
        var localHalf = (max - min) * 0.5f;
        return Commit(centre, rot, Turned(localHalf, rot), centre + Vector3.Transform(mid, rot), localHalf.Length(), dt, keepMotion);
    }

    /// <summary>The box of half size <paramref name="localHalf"/> turned by <paramref name="orientation"/>, about its centre.</summary>
    private static JBoundingBox Turned(Vector3 localHalf, Quaternion orientation) =>
        JBoundingBox.CreateTransformed(new JBoundingBox(-localHalf, localHalf), JMatrix.CreateFromQuaternion(orientation));

    private bool Commit(Vector3 centre, Quaternion orientation, JBoundingBox box, Vector3 boxShift, float radius, float dt, bool keepMotion)
    {
        Vector3 min = (Vector3)box.Min + boxShift;
        Vector3 max = (Vector3)box.Max + boxShift;
        if (!Finite(min) || !Finite(max) || !Finite(orientation)) return false;
        if (MathF.Abs(min.X) > WorldLimit || MathF.Abs(min.Y) > WorldLimit || MathF.Abs(min.Z) > WorldLimit ||
            MathF.Abs(max.X) > WorldLimit || MathF.Abs(max.Y) > WorldLimit || MathF.Abs(max.Z) > WorldLimit) return false;

        // The tree widens the boxes of movers along their motion so it re-inserts them less often.
        if (!keepMotion)
        {
            var moved = centre - (Vector3)Position;
            Motion = HasPose && dt > 0f && moved.LengthSquared() <= JumpDistance * JumpDistance ? (JVector)(moved / dt * LookAhead) : JVector.Zero;
            if (Motion.LengthSquared() > MaxMotion * MaxMotion) Motion *= MaxMotion / Motion.Length();
        }
        Position = centre;
        Orientation = orientation;
        _placedBox = box;
        Bounds = new JBoundingBox(min, max);
        BoundCentre = boxShift;
        BoundRadius = radius;
        HasPose = true;
        MoveStamp++;
        ChangedAt = _clock.Now;
        _keyValid = true;
        return true;
    }

    /// <summary>The collider's own size fields, as one value to compare.</summary>
    private static Vector4 SizeOf(Collider c) => c switch
    {
        BoxCollider box => new Vector4(box.Size, 0f),
        SphereCollider sphere => new Vector4(sphere.Radius, 0f, 0f, 0f),
        CapsuleCollider capsule => new Vector4(capsule.Radius, capsule.Height, (float)capsule.Direction, 0f),
        _ => Vector4.Zero,
    };

    /// <summary>Moves the placed shape by <paramref name="delta"/> without re-reading the transform.</summary>
    public void Shift(Vector3 delta)
    {
        Position = (Vector3)Position + delta;
        Bounds = new JBoundingBox((Vector3)Bounds.Min + delta, (Vector3)Bounds.Max + delta);
        BoundCentre += delta;
        MoveStamp++;
        ChangedAt = _clock.Now;
        // The transform moved by the same amount, but a move too small to change its position must
        // still rebuild the shape from it next time.
        _keyValid = false;
    }

    /// <summary>Whether the two shapes are too far apart to touch, by their bounds alone.</summary>
    public static bool Apart(ColliderProxy a, ColliderProxy b)
    {
        if (JBoundingBox.Disjoint(a.Bounds, b.Bounds)) return true;
        float r = a.BoundRadius + b.BoundRadius;
        return Vector3.DistanceSquared(a.BoundCentre, b.BoundCentre) > r * r;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}

/// <summary>
/// Counts the physics world's steps in halves: odd while a step runs, even between steps. A shape
/// whose last change is older than the step before this one was looked at where it stands now, by
/// the pair tests at the end of that step.
/// </summary>
internal sealed class StepClock
{
    public int Now;

    /// <summary>Whether <paramref name="p"/> is unchanged since the pair tests of the last step.</summary>
    public bool Settled(ColliderProxy p) => p.ChangedAt < Now - 1;

    public void Mark(ColliderProxy p) => p.ChangedAt = Now;
}
