using System.Numerics;
using static Treadstorm.Desktop.Art.Palette;
using Treadstorm.Game.Names;

namespace Treadstorm.Desktop.Art;

// The scripted missile attacks: the sniper's crosshair, the warning sign, both missiles and the
// roadside launcher. Warnings are amber and red, as every warning of the game is.
internal static partial class ArtCatalogue
{
    private static IEnumerable<ArtPiece> AttackPieces() =>
    [
        new(Sprites.AimMarker, 128, 128, false, AimMarker) { Tintable = true },
        new(Sprites.MissileWarning, 128, 128, false, MissileWarning),
        new(Sprites.SniperMissile, 40, 110, true, c => Missile(c, Concrete, Danger)),
        new(Sprites.BarrageMissile, 32, 90, true, c => Missile(c, Rust.Shade(1.15f), Amber)),
        new(Sprites.MissileLauncher, 100, 120, true, MissileLauncher),
    ];

    private static void AimMarker(PixelCanvas c)
    {
        float cx = c.Width / 2f, r = cx - 14;
        c.Ring(cx, cx, r, 6, Rgba.White.WithAlpha(0.95f), 1.5f);
        c.Ring(cx, cx, r * 0.45f, 3, Rgba.White.WithAlpha(0.7f));
        // Four ticks reaching in and out of the ring, a gap in the middle.
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            c.Line(cx + dx * (r * 0.55f), cx + dy * (r * 0.55f), cx + dx * (cx - 2), cx + dy * (cx - 2), 6, Rgba.White);
        }
        c.Circle(cx, cx, 5, Rgba.White);
    }

    private static void MissileWarning(PixelCanvas c)
    {
        float w = c.Width, h = c.Height, cx = w / 2;
        Span<Vector2> outer = [new(cx, 6), new(w - 6, h - 12), new(6, h - 12)];
        Span<Vector2> inner = [new(cx, 24), new(w - 22, h - 21), new(22, h - 21)];
        c.Polygon(outer, Danger);
        c.Polygon(inner, Amber);
        c.RoundRect(cx - 6, 44, cx + 6, h - 48, 5, Rgba.Hex("#1E232B"));
        c.Circle(cx, h - 34, 7, Rgba.Hex("#1E232B"));
    }

    /// <summary>A missile nose up: pointed tip, body, four fins at the tail and a flame behind.</summary>
    private static void Missile(PixelCanvas c, Rgba body, Rgba tip)
    {
        float w = c.Width, h = c.Height, cx = w / 2, bw = w * 0.22f;
        float flame = h * 0.2f, tail = h - flame;
        c.Ellipse(cx, tail + flame * 0.45f, bw * 0.9f, flame * 0.5f, Rgba.Hex("#FFD27A").WithAlpha(0.9f));
        c.Ellipse(cx, tail + flame * 0.3f, bw * 0.5f, flame * 0.3f, Rgba.White);
        Span<Vector2> fins = [new(cx - bw, tail - h * 0.2f), new(cx - w * 0.48f, tail), new(cx + w * 0.48f, tail), new(cx + bw, tail - h * 0.2f)];
        c.Polygon(fins, body.Shade(0.6f));
        c.RoundRect(cx - bw, h * 0.2f, cx + bw, tail, bw * 0.6f, (x, y) => Rgba.Mix(body.Shade(1.25f), body.Shade(0.8f), (x - (cx - bw)) / (2 * bw)));
        Span<Vector2> nose = [new(cx, 1), new(cx + bw, h * 0.24f), new(cx - bw, h * 0.24f)];
        c.Polygon(nose, tip);
        c.Line(cx, h * 0.3f, cx, tail - 4, 2, body.Shade(0.6f));
    }

    /// <summary>A launcher box on a turning base, four tubes opening up the picture.</summary>
    private static void MissileLauncher(PixelCanvas c)
    {
        float w = c.Width, h = c.Height, cx = w / 2;
        c.Circle(cx, h * 0.62f, w * 0.42f, RustDark);
        c.Circle(cx, h * 0.62f, w * 0.34f, Concrete.Shade(0.65f));
        c.RoundRect(w * 0.16f, h * 0.08f, w * 0.84f, h * 0.78f, 8, (x, y) => Rgba.Mix(Rust.Shade(1.2f), Rust.Shade(0.8f), y / h));
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                float x = w * (0.34f + 0.32f * i), y = h * (0.2f + 0.2f * j);
                c.Circle(x, y, w * 0.11f, RustDark.Shade(0.7f));
                c.Circle(x, y, w * 0.07f, Rgba.Hex("#17191D"));
            }
        c.Line(w * 0.2f, h * 0.66f, w * 0.8f, h * 0.66f, 4, Amber.WithAlpha(0.9f));
        c.Grain(0.05f, 3, 91);
    }
}
