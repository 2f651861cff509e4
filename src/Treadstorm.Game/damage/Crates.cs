using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game.Damage;

/// <summary>What both crate kinds do in place of the plain obstacle's steps.</summary>
internal static class Crates
{
    /// <summary>The creation draw runs over [0, SurvivalDraw); a crate stays only above LastVanishingDraw,
    /// so 14 crates in 99 are there at all.</summary>
    public const int SurvivalDraw = 99;
    public const int LastVanishingDraw = 84;

    /// <summary>Height at which a broken crate's box lies.</summary>
    public const float BoxHeight = 0.1f;

    public static void MaybeVanish(Obstacle crate)
    {
        int draw = crate.World.Random.Range(0, SurvivalDraw);
        if (draw <= LastVanishingDraw) crate.World.Destroy(crate.Entity);
    }

    /// <summary>A crate neither flashes nor explodes: shot down, it leaves one box and is gone the same frame.</summary>
    public static void BreakIfShot(Obstacle crate, List<Entity> boxes)
    {
        if (crate.CurrentHealth > 0) return;
        var world = crate.World;
        if (crate.Entity.IsDestroying) return;
        if (boxes.Count > 0)
        {
            int index = world.Random.Range(0, boxes.Count);
            var box = boxes[index];
            var p = crate.Transform.Position;
            if (box.IsAlive()) world.Instantiate(box, new Vector3(p.X, BoxHeight, p.Z), crate.Transform.Rotation);
        }
        world.Destroy(crate.Entity);
    }
}
