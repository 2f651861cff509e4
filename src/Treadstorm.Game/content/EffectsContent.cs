using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content;

/// <summary>Effects that are only looks: the chips flung by blasts and the shake of the view.</summary>
public static class EffectsContent
{
    public static void Build(World world)
    {
        world.Templates.Define(ChipBurst.Template, root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.DebrisChip;
            r.Size = new Vector2(0.2f, 0.16f);
            // Above what stands on the road, under the blasts themselves.
            r.Order = 25;
            root.AddComponent<Chip>();
        });

        var cam = world.MainCamera;
        if (cam is not null && cam.GetComponent<ScreenShake>() is null) cam.Entity.AddComponent<ScreenShake>();
    }
}
