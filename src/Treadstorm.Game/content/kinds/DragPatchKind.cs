using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A patch of rubble: a tank without a shield that rolls onto it is dragged back with the
/// ground for a while, its steering gone.</summary>
public sealed class DragPatchKind : PickupKind
{
    public override string Name => "dragpatch";

    private static readonly Setting<float> Seconds = Setting.Positive("seconds");
    private static readonly Setting<Vector2> Size = Setting.Size("size");

    public override IReadOnlyList<Setting> Settings { get; } = new Setting[]
    {
        Seconds,
        Size,
    };

    // A hazard is laid on the road, never left behind by a unit.
    public override bool Drops => false;

    protected override void Build(Entity root, LegendEntry entry, KindContext context)
    {
        var world = context.World;
        var key = $"Buff {entry.Name}";
        var buff = world.Templates.TryGet(key, out var t) ? t
            : BuffTemplate<RubbleDragBuff>(world, entry.Name, "Drag", Sprites.BuffDrag, Seconds.Of(entry), shown: true, _ => { });
        var size = Size.Of(entry);
        var c = root.AddComponent<BoxCollider>();
        c.Size = new Vector3(size.X, 1, size.Y);
        c.IsTrigger = true;
        var p = root.AddComponent<RubblePatch>();
        p.BuffTemplates.Add(buff);
        p.NoticeBuffName = "STUCK IN RUBBLE";
        p.NoticeTimer = 1.2f;
        var look = root.CreateChild("Look").AddComponent<SpriteRenderer>();
        look.Sprite = Sprites.DragPatch;
        look.Size = size;
        look.Order = ObstacleKind.DecalOrder + 2;
    }
}
