/*
 * Builds props that the tank drives over instead of bumping into. Prepare defines the optional
 * flattened remains as a template shared by the legend line's cells, and the Piece it returns adds
 * the standing prop, with its Crushable and trigger box, to a tile for each AddTo call.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Road;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A small thing the tank flattens by driving over it (barrel, fence, bush), leaving its
/// flattened picture on the road.</summary>
public sealed class CrushableKind : ContentKind
{
    public override string Name => "crushable";

    private static readonly Setting<string> Sprite = Setting.Sprite("sprite");
    private static readonly Setting<Vector2> Size = Setting.Size("size");
    private static readonly Setting<string> Flat = Setting.Sprite("flat", "");

    public override IReadOnlyList<Setting> Settings { get; } = new Setting[]
    {
        Sprite,
        Size,
        Flat,
    };

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        Entity? flat = null;
        var size = Size.Of(entry);
        // Without a flat picture no template is made and flat stays null, so the crunch, which
        // lives on that template, is left out with it.
        if (Flat.Of(entry).Length > 0)
            flat = context.World.Templates.Define($"Flat {entry.Name}", root =>
            {
                var r = root.AddComponent<SpriteRenderer>();
                r.Sprite = Flat.Of(entry);
                // The remains spread 15 percent wider than the standing picture: a size of 1 by 2
                // becomes 1.15 by 2.3.
                r.Size = size * 1.15f;
                r.Order = ObstacleKind.DecalOrder + 1;
                // The crunch comes with what is left, so the thing crushed may go at once.
                var crunch = root.AddComponent<AudioSource>();
                crunch.Clip = Sounds.Crush;
                crunch.PlayOnCreate = true;
                root.AddComponent<DriftingThing>();
                // Reads r.Size, so this has to come after the size is set.
                DriftingThing.Sweepable(root, r.Size);
            });
        return new Piece(entry, flat);
    }

    private sealed class Piece : KindPiece
    {
        private readonly LegendEntry _entry;
        private readonly Entity? _flat;

        public Piece(LegendEntry entry, Entity? flat)
        {
            _entry = entry;
            _flat = flat;
        }

        public override void AddTo(Entity tile, Vector3 at, float facing)
        {
            var size = Size.Of(_entry);
            var e = tile.CreateChild(_entry.Name);
            e.Transform.LocalPosition = at;
            e.Layer = Layers.Obstacle;
            var sprite = e.CreateChild("Skin").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Of(_entry);
            sprite.Size = size;
            sprite.Order = ObstacleKind.ObstacleOrder;
            e.AddComponent<Crushable>().Flattened = _flat;
            var trigger = e.AddComponent<BoxCollider>();
            // The picture's height becomes depth along the road (Z). As a trigger the box reports
            // the tank without stopping it.
            trigger.Size = new Vector3(size.X, 1, size.Y);
            trigger.IsTrigger = true;
        }
    }
}
