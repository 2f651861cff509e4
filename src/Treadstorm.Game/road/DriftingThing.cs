using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Road;

/// <summary>Loose things left on the road (wreck decals, boxes) drift away with the ground and are
/// gone 15 seconds after they appeared, or when a clean-up volume sweeps them. The world's
/// <see cref="GroundDrift"/> moves them all in one pass a frame.</summary>
public sealed class DriftingThing : Component, ILooseThing
{
    public const float Lifetime = 15f;

    /// <summary>Height of what the clean-up volumes sweep: a thin slab lying on the ground.</summary>
    public const float SweptHeight = 0.2f;

    /// <summary>Its flat footprint in its own axes (across, along the road): where it lies for the
    /// clean-up volumes.</summary>
    public Vector2 Footprint;

    /// <summary>Makes a template something the clean-up volumes can sweep away. A drifting one is swept
    /// by its footprint where it lies (a busy road carries thousands of marks, each moving every step,
    /// and none of them meets anything else); anything else gets a flat trigger over its footprint on
    /// a layer nothing but those volumes meets.</summary>
    public static void Sweepable(Entity root, Vector2 footprint)
    {
        root.Layer = Layers.Loose;
        var size = AtLeastATenth(footprint);
        if (root.GetComponent<DriftingThing>() is { } drifting)
        {
            drifting.Footprint = size;
            return;
        }
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, SweptHeight, size.Y);
        box.IsTrigger = true;
    }

    // A drifting thing whose template never said how big it is lies as big as its sprite, so no mark
    // on the road ever outlives the clean-up.
    public override void OnCreate()
    {
        if (Footprint != Vector2.Zero) return;
        Footprint = AtLeastATenth(Entity.GetComponent<SpriteRenderer>()?.Size ?? Vector2.One);
    }

    // Nothing on the road is swept as thinner than this.
    private static Vector2 AtLeastATenth(Vector2 size) => Vector2.Max(size, new Vector2(0.1f));

    /// <summary>Whether its footprint reaches into <paramref name="area"/>. Tested along the box's own
    /// axes, which is exact for anything lying within the box's width and height, as all road marks
    /// do under the playfield-wide clean-up volumes.</summary>
    public bool Overlaps(BoxCollider area)
    {
        var at = area.Transform;
        var inverse = Quaternion.Inverse(at.Rotation);
        var half = Vector3.Abs(area.Size * at.LossyScale) / 2;
        var offset = Vector3.Transform(Transform.Position - at.TransformPoint(area.Center), inverse);
        var halfSize = Vector3.Abs(new Vector3(Footprint.X, SweptHeight, Footprint.Y) * Transform.LossyScale) / 2;
        var turn = Matrix4x4.CreateFromQuaternion(inverse * Transform.Rotation);
        var reach = new Vector3(
            MathF.Abs(turn.M11) * halfSize.X + MathF.Abs(turn.M21) * halfSize.Y + MathF.Abs(turn.M31) * halfSize.Z,
            MathF.Abs(turn.M12) * halfSize.X + MathF.Abs(turn.M22) * halfSize.Y + MathF.Abs(turn.M32) * halfSize.Z,
            MathF.Abs(turn.M13) * halfSize.X + MathF.Abs(turn.M23) * halfSize.Y + MathF.Abs(turn.M33) * halfSize.Z);
        return MathF.Abs(offset.X) <= half.X + reach.X && MathF.Abs(offset.Y) <= half.Y + reach.Y && MathF.Abs(offset.Z) <= half.Z + reach.Z;
    }

    // Its drift carries it (see GroundDrift): it joins once it has started (when it learns its drift),
    // and is carried while it is enabled on an active entity, as a tick would be.
    private GroundDrift? _drift;

    /// <summary>Its place among those the drift moves, or -1 while it is not among them.</summary>
    internal int Slot = -1;

    /// <summary>Set at its first frame, when its end was asked for.</summary>
    internal bool EndAskedFor;

    public override void OnStart()
    {
        _drift = GroundDrift.Of(World);
        _drift.Join(this);
    }

    public override void OnEnabled() => _drift?.Join(this);

    public override void OnDisabled() => _drift?.Leave(this);
}
