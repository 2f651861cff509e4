using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Loose things left on the road (wreck decals, boxes) drift away with the ground and are
/// gone 15 seconds after they appeared.</summary>
public sealed class MoveObjDown : Component
{
    public const float Lifetime = 15f;

    /// <summary>Makes a drifting template something the clean-up volumes can sweep away: a flat trigger
    /// over its footprint on a layer nothing but those volumes meets. Without it a decal has no
    /// collider and outlives a continue or the return to the menu.</summary>
    public static void Sweepable(Entity root, Vector2 footprint)
    {
        root.Layer = Layers.Loose;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(MathF.Max(footprint.X, 0.1f), 0.2f, MathF.Max(footprint.Y, 0.1f));
        box.IsTrigger = true;
    }

    // A drifting thing made without a collider (a template that forgot) still gets one, so no mark
    // on the road ever outlives the clean-up.
    public override void OnCreate()
    {
        if (Entity.GetComponent<Collider>() is not null) return;
        var sprite = Entity.GetComponent<SpriteRenderer>();
        Sweepable(Entity, sprite is not null ? sprite.Size : Vector2.One);
    }

    public override void OnTick()
    {
        var sup = SuperviserClass.Instance().superviserMonobeh;
        float speed = sup?.PlaneSpeed ?? 0f;
        var p = Transform.Position;
        Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, -100f), speed * Time.DeltaTime);
        Destroy(Entity, Lifetime);
    }
}
