using System.Numerics;

namespace Treadstorm.Host;

/// <summary>Placement of an entity: local position, rotation and scale against its parent.
/// x runs to the right of the screen, y up, z ahead (up the screen).</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // Most entities (bullets, sparks) never get a child, so they share one empty list until they do.
    // Only this class adds to it, and always through AddChild.
    private static readonly List<Transform> NoChildren = new(0);
    internal List<Transform> ChildList = NoChildren;

    // While a tree is copied: the copy made of this transform (valid only when CopyEpoch is the current copy's).
    internal int CopyEpoch;
    internal Transform? CopyTwin;

    // When the local placement or the parent last changed, on the world's pose clock (see Touch).
    private long _poseStamp;

    internal Transform(Entity entity) => Entity = entity;

    public Entity Entity { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => ChildList;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set { _localRotation = MathX.FromEuler(value); Touch(); }
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); Touch(); }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set
        {
            _localRotation = _parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            Touch();
        }
    }

    // Every change of the local placement or the parent takes the next tick of the world's pose
    // clock, so the physics can tell a collider whose world placement cannot have changed since it
    // last read it (nothing on its way up to the root was touched since) without working the
    // placement out again.
    private void Touch() => _poseStamp = ++Entity.World.PoseClock;

    /// <summary>Whether this transform and every one above it are untouched since the world's pose
    /// clock read <paramref name="clock"/>: the world placement is then as it was at that time.</summary>
    internal bool UntouchedSince(long clock)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t._poseStamp > clock) return false;
        return true;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact when rotations keep axes aligned).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), Div(d.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="delta"/> in world axes.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves by <paramref name="delta"/> in this transform's own axes.</summary>
    public void TranslateLocal(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    /// <summary>Turns by Euler angles in degrees about the transform's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.FromEuler(eulerDegrees);

    /// <summary>Faces the target at once with world up as up. A target at our own position leaves the rotation alone.</summary>
    public void LookAt(Vector3 target)
    {
        var d = target - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement stays, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Entity.Name}' cannot become a child of its own descendant");
        if (parent is not null && parent.Entity.IsTemplate != Entity.IsTemplate)
            throw new InvalidOperationException("templates and live entities cannot be mixed in one tree");
        Vector3 position = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        _parent?.ChildList.Remove(this);
        _parent = parent;
        Touch();
        parent?.AddChild(this);
        if (keepWorld)
        {
            Position = position;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            Touch();
        }
        Entity.OnParentChanged();
    }

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        // Animators look their targets up every frame, so walk the path without splitting it.
        Transform cur = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = cur.ChildList;
            for (int i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].Entity.Name)) { next = children[i]; break; }
            if (next is null) return null;
            cur = next;
            if (slash < 0) return cur;
            rest = rest[(slash + 1)..];
        }
    }

    private void AddChild(Transform child)
    {
        if (ReferenceEquals(ChildList, NoChildren)) ChildList = new List<Transform>(2);
        ChildList.Add(child);
    }

    internal void DetachFromParentSilently()
    {
        _parent?.ChildList.Remove(this);
        _parent = null;
        Touch();
    }
}
