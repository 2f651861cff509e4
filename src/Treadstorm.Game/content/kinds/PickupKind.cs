using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// What the things a tank picks up share: each builds one entity, the same whether it stands on a
/// tile or drops from a unit as loot. On a tile it rides with the ground; dropped, it drifts by
/// itself. A pickup's pieces sit on the pickup layer, which meets only the tank and the clean-up.
/// </summary>
public abstract class PickupKind : ContentKind
{
    internal const int PickupOrder = 8;
    internal const float LabelSeconds = 1.3f;
    internal const float LabelSpeed = 1.4f;
    internal const float CopySpeed = 14f;

    public override bool Drops => true;

    /// <summary>Puts the pickup's components and looks on <paramref name="root"/>.</summary>
    protected abstract void Build(Entity root, LegendEntry entry, KindContext context);

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        var drop = context.World.Templates.Define($"Loot {entry.Name}", root =>
        {
            root.Layer = Layers.Pickup;
            Build(root, entry, context);
        });
        return new Piece(this, entry, context, drop);
    }

    private sealed class Piece(PickupKind kind, LegendEntry entry, KindContext context, Entity drop) : KindPiece
    {
        public override Entity? DropTemplate => drop;

        public override void AddTo(Entity tile, Vector3 at, float facing)
        {
            var e = tile.CreateChild(entry.Name);
            e.Transform.LocalPosition = at;
            e.Layer = Layers.Pickup;
            kind.Build(e, entry, context);
        }
    }

    // ------------------------------------------------------------------ shared pieces

    /// <summary>The floating label every pickup shows.</summary>
    internal static Entity Label(World world)
    {
        if (world.Templates.TryGet("PickupLabel", out var t)) return t;
        return world.Templates.Define("PickupLabel", root =>
        {
            var text = root.AddComponent<TextLabel>();
            text.Size = 0.55f;
            text.Color = Color4.FromHex("#F2F2F2");
            text.Order = 70;
            root.AddComponent<FloatingLabel>();
        });
    }

    internal static void Trigger(Entity root, float radius)
    {
        var c = root.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
    }

    internal static SpriteRenderer Sprite(Entity parent, string name, string sprite, float size, int order, Color4? colour = null)
    {
        var e = parent.CreateChild(name);
        var r = e.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = new Vector2(size);
        r.Order = order;
        r.Color = colour ?? Color4.White;
        r.CastShadow = true;
        return r;
    }

    /// <summary>A buff template on its own entity: name, icon and time of the slot.</summary>
    internal static Entity BuffTemplate<T>(World world, string legendName, string name, string icon, float seconds, bool shown, Action<T> setup)
        where T : Buff, new() =>
        world.Templates.Define($"Buff {legendName}", root =>
        {
            var b = root.AddComponent<T>();
            b.KindName = name;
            b.Icon = icon;
            b.TimeOfBuff = seconds;
            b.MaxTimeOfBuffGUI = seconds;
            b.ShowBuff = shown;
            setup(b);
        });

    internal static AudioSource Sound(World world, string clip, float volume) => SoundTemplates.OneShot(world, clip, volume);
}
