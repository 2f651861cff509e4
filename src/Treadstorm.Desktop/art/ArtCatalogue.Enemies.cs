using System.Numerics;
using static Treadstorm.Desktop.Art.Palette;
using Treadstorm.Game.Names;

namespace Treadstorm.Desktop.Art;

// The enemies that drive, lob shells and burn: all in the enemy rust, with amber for what warns and
// red for what hurts.
internal static partial class ArtCatalogue
{
    private static IEnumerable<ArtPiece> EnemyPieces() =>
    [
        new(Sprites.EnemyTankHull, 128, 176, true, c => Hull(c, Rust, RustDark.Shade(1.6f), Rgba.Hex("#2A1D1A"))),
        new(Sprites.EnemyTankTower, 100, 220, true, c => Tower(c, Rust.Shade(1.1f), RustDark, barrels: 1, kind: 0)),
        new(Sprites.EnemyTankWreck, 128, 176, false, TankWreck),
        new(Sprites.ArtilleryBase, 128, 128, true, ArtilleryBase),
        new(Sprites.ArtilleryTower, 96, 128, true, ArtilleryTower),
        new(Sprites.ArtilleryMark, 128, 128, false, ArtilleryMark) { Tintable = true },
        new(Sprites.ArtilleryCountdown, 128, 128, false, c => c.Ring(64, 64, 56, 7, Rgba.White)) { Tintable = true },
        new(Sprites.ArtilleryShell, 48, 48, false, ArtilleryShell),
        new(Sprites.LaserTurretBase, 128, 128, true, LaserTurretBase),
        new(Sprites.LaserTurretTower, 80, 128, true, c => LaserEmitter(c, isLong: false)),
        new(Sprites.LaserTankTower, 90, 200, true, c => LaserEmitter(c, isLong: true)),
        new(Sprites.LaserPoint, 96, 96, false, LaserPoint) { Tintable = true },
        new(Sprites.ShellShadow, 48, 48, false, c => c.Circle(24, 24, 18, Rgba.Hex("#101010"), 8)),
    ];

    // A square pad of concrete with rust corner plates and a ring the mortar turns on.
    private static void ArtilleryBase(PixelCanvas c)
    {
        float w = c.Width, cx = w / 2;
        c.RoundRect(4, 4, w - 4, w - 4, 10, RustDark);
        c.RoundRect(10, 10, w - 10, w - 10, 8, Concrete.Shade(0.75f));
        foreach (var (x, y) in new[] { (0.16f, 0.16f), (0.84f, 0.16f), (0.16f, 0.84f), (0.84f, 0.84f) })
        {
            c.RoundRect(w * x - 10, w * y - 10, w * x + 10, w * y + 10, 3, Rust.Shade(0.9f));
            c.Circle(w * x, w * y, 3, Concrete.Shade(0.4f));
        }
        c.Ring(cx, cx, w * 0.3f, 5, Rust.Shade(0.85f));
        c.Circle(cx, cx, w * 0.26f, Concrete.Shade(0.45f));
        c.Grain(0.07f, 3, 101);
    }

    // A squat mortar: a wide round barrel mouth up the picture on a rust cradle.
    private static void ArtilleryTower(PixelCanvas c)
    {
        float w = c.Width, h = c.Height, cx = w / 2, cy = h * 0.62f;
        c.RoundRect(cx - w * 0.36f, cy - h * 0.16f, cx + w * 0.36f, cy + h * 0.3f, 8, RustDark);
        c.RoundRect(cx - w * 0.3f, cy - h * 0.12f, cx + w * 0.3f, cy + h * 0.26f, 6, (x, y) => Rgba.Mix(Rust.Shade(1.25f), Rust.Shade(0.8f), (y - cy) / (h * 0.4f) + 0.5f));
        c.RoundRect(cx - w * 0.2f, 6, cx + w * 0.2f, cy, 6, Rgba.Hex("#4A4E52"));
        c.Circle(cx, h * 0.14f, w * 0.24f, Rgba.Hex("#3A3D40"));
        c.Circle(cx, h * 0.14f, w * 0.15f, Rgba.Hex("#141517"));
        c.Circle(cx, cy + h * 0.08f, w * 0.1f, Amber.Shade(0.8f));
        c.Grain(0.05f, 3, 103);
    }

    // Where a shell will land: a rim of hazard wedges round a faint disc and a dot, painted white so
    // the game can tint and blink it. Not a sight's cross hairs: those are where a gun aims, this is
    // where something comes down.
    private static void ArtilleryMark(PixelCanvas c)
    {
        float cx = c.Width / 2f, r = cx - 5, inner = r * 0.72f;
        c.Circle(cx, cx, r, Rgba.White.WithAlpha(0.18f));
        const int wedges = 10;
        Span<Vector2> wedge = stackalloc Vector2[5];
        for (int i = 0; i < wedges; i++)
        {
            float a0 = i * 2 * MathF.PI / wedges, a1 = a0 + MathF.PI / wedges, am = (a0 + a1) / 2;
            wedge[0] = new(cx + MathF.Cos(a0) * r, cx + MathF.Sin(a0) * r);
            wedge[1] = new(cx + MathF.Cos(am) * r, cx + MathF.Sin(am) * r);
            wedge[2] = new(cx + MathF.Cos(a1) * r, cx + MathF.Sin(a1) * r);
            wedge[3] = new(cx + MathF.Cos(a1) * inner, cx + MathF.Sin(a1) * inner);
            wedge[4] = new(cx + MathF.Cos(a0) * inner, cx + MathF.Sin(a0) * inner);
            c.Polygon(wedge, Rgba.White);
        }
        c.Ring(cx, cx, r - 1.5f, 3, Rgba.White);
        c.Ring(cx, cx, inner, 3, Rgba.White.WithAlpha(0.9f));
        c.Circle(cx, cx, r * 0.14f, Rgba.White);
    }

    // A dark round shell lit from the top left, with a glowing fuse.
    private static void ArtilleryShell(PixelCanvas c)
    {
        float cx = c.Width / 2f, r = cx - 5;
        c.Circle(cx, cx, r, (x, y) =>
        {
            float d = Math.Clamp(MathF.Sqrt((x - cx + r * 0.35f) * (x - cx + r * 0.35f) + (y - cx + r * 0.35f) * (y - cx + r * 0.35f)) / (r * 1.6f), 0, 1);
            return Rgba.Mix(Rgba.Hex("#6B6F75"), Rgba.Hex("#1C1E21"), d);
        });
        c.Circle(cx + r * 0.45f, cx - r * 0.45f, r * 0.28f, Amber);
        c.Circle(cx + r * 0.45f, cx - r * 0.45f, r * 0.14f, Rgba.White);
    }

    // A burnt-out hull: black tracks, a blistered deck and a hole where the tower stood.
    private static void TankWreck(PixelCanvas c)
    {
        float w = c.Width, h = c.Height, tw = w * 0.24f;
        var soot = Rgba.Hex("#1A1714");
        foreach (float x0 in new[] { 2f, w - 2 - tw })
            c.RoundRect(x0, 6, x0 + tw, h - 4, 8, soot.WithAlpha(0.85f));
        c.RoundRect(w * 0.16f, 12, w * 0.84f, h - 12, 12, Rgba.Hex("#3A3633"));
        c.RoundRect(w * 0.22f, 20, w * 0.78f, h - 22, 10, Rgba.Hex("#2E2A27"));
        c.Circle(w * 0.5f, h * 0.55f, w * 0.2f, soot);
        c.Line(w * 0.25f, h * 0.25f, w * 0.55f, h * 0.45f, 4, RustDark.Shade(0.7f));
        c.Line(w * 0.6f, h * 0.7f, w * 0.78f, h * 0.85f, 3, RustDark.Shade(0.6f));
        c.Grain(0.12f, 3, 97);
    }

    // A round dark pad with four rust plates round the emitter's ring.
    private static void LaserTurretBase(PixelCanvas c)
    {
        float w = c.Width, cx = w / 2;
        c.Circle(cx, cx, w * 0.47f, RustDark);
        c.Circle(cx, cx, w * 0.41f, Slate.Shade(0.7f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            c.Circle(cx + MathF.Cos(a) * w * 0.3f, cx + MathF.Sin(a) * w * 0.3f, w * 0.08f, Rust.Shade(0.9f));
        }
        c.Ring(cx, cx, w * 0.22f, 4, Rust);
        c.Grain(0.06f, 3, 107);
    }

    // The emitter: a rust housing with fins and a red lens at its front (the top of the picture).
    private static void LaserEmitter(PixelCanvas c, bool isLong)
    {
        float w = c.Width, h = c.Height, cx = w / 2;
        float top = isLong ? h * 0.04f : h * 0.1f, cy = isLong ? h * 0.5f : h * 0.6f;
        c.RoundRect(cx - w * 0.16f, top, cx + w * 0.16f, cy, 6, Rgba.Hex("#4A4E52"));
        for (int i = 0; i < 3; i++)
            c.RoundRect(cx - w * 0.26f, top + (cy - top) * (0.3f + i * 0.2f), cx + w * 0.26f, top + (cy - top) * (0.3f + i * 0.2f) + 4, 2, Rgba.Hex("#36393D"));
        c.Circle(cx, top + w * 0.12f, w * 0.14f, Danger.Shade(0.7f));
        c.Circle(cx, top + w * 0.12f, w * 0.08f, Rgba.Hex("#FFB3A8"));
        c.Circle(cx, cy, w * 0.4f, RustDark);
        c.Circle(cx, cy, w * 0.34f, (x, y) => Rgba.Mix(Rust.Shade(1.3f), Rust.Shade(0.8f), Math.Clamp(((x - cx) + (y - cy)) / (w * 0.68f) + 0.5f, 0, 1)));
        c.Circle(cx, cy, w * 0.12f, Danger.Shade(0.8f));
        c.Grain(0.05f, 3, 109);
    }

    // Where a laser tank will burn: a red dot in a thin ring with four ticks, painted white to tint.
    private static void LaserPoint(PixelCanvas c)
    {
        float cx = c.Width / 2f, r = cx - 6;
        c.Ring(cx, cx, r, 4, Rgba.White.WithAlpha(0.9f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            c.Line(cx + MathF.Cos(a) * r * 0.5f, cx + MathF.Sin(a) * r * 0.5f, cx + MathF.Cos(a) * (r + 4), cx + MathF.Sin(a) * (r + 4), 4, Rgba.White);
        }
        c.Circle(cx, cx, r * 0.28f, Rgba.White);
    }
}
