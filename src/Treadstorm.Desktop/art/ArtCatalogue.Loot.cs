/*
 * Supplies the entries that Build adds to the catalogue after the enemy pieces, each pairing a
 * sprite name with a canvas size, a shadow flag and a painter delegate. Making the list paints
 * nothing; a painter runs when its Paint delegate is called with a canvas. Each painter draws back
 * to front, so the order of its calls is the layering. The buff icons share one disc painter that
 * takes the sign as a delegate, and plain and premium towers share a painter that takes colours.
 * Scattered shapes come from Random with a fixed seed, so a painter gives the same layout on each
 * run.
 */
using System.Numerics;
using static Treadstorm.Desktop.Art.Palette;
using Treadstorm.Game.Names;

namespace Treadstorm.Desktop.Art;

// Buffs, pickups, hazards, loot boxes, and the rocket and beam towers with what they fire.
internal static partial class ArtCatalogue
{
    private static IEnumerable<ArtPiece> LootPieces() =>
    [
        // Buff icons: a coloured disc with a white sign, readable at 120 px in the slots and at 0.7
        // units on the road.
        new(Sprites.BuffShield, 128, 128, false, c => BuffIcon(c, Shield, ShieldSign)),
        new(Sprites.BuffSpeed, 128, 128, false, c => BuffIcon(c, Accent, SpeedSign)),
        new(Sprites.BuffPower, 128, 128, false, c => BuffIcon(c, Danger, PowerSign)),
        new(Sprites.BuffHeal, 128, 128, false, c => BuffIcon(c, Heal, HealSign)),
        new(Sprites.BuffMine, 128, 128, false, c => BuffIcon(c, Rust, SlowSign)),
        new(Sprites.BuffDebris, 128, 128, false, c => BuffIcon(c, Wood, SlowSign)),
        new(Sprites.BuffDrag, 128, 128, false, c => BuffIcon(c, Amber.Shade(0.8f), DragSign)),
        new(Sprites.PickupRing, 128, 128, false, GlowRing) { Tintable = true },
        new(Sprites.Mine, 96, 96, true, Mine),
        new(Sprites.Debris, 112, 112, true, Debris),
        new(Sprites.DragPatch, 192, 144, false, Rubble),
        new(Sprites.LootBox, 112, 112, true, LootBox),

        new(Sprites.TowerRockets, 150, 180, true, c => RocketPod(c, Tan, Olive)),
        new(Sprites.TowerRocketsPremium, 150, 180, true, c => RocketPod(c, Gold, Gunmetal)),
        new(Sprites.Rocket, 40, 100, false, Rocket),
        new(Sprites.RocketMarker, 128, 128, false, TargetCross) { Tintable = true },
        new(Sprites.Blast, 160, 160, false, Blast),
        new(Sprites.TowerBeam, 120, 220, true, c => BeamTower(c, Tan, Olive, Shield)),
        new(Sprites.TowerBeamPremium, 120, 220, true, c => BeamTower(c, Gold, Gunmetal, Gold)),
        new(Sprites.BeamEnd, 96, 96, false, c => BeamImpact(c, Shield)),
        new(Sprites.BeamEndPremium, 96, 96, false, c => BeamImpact(c, Gold)),
    ];

    /// <summary>
    /// Paints the shared disc, then hands the sign its canvas, the centre and a half size. The
    /// centre serves both axes, so the canvas must be square: at 128 px the sign gets 64 and 37.2.
    /// </summary>
    private static void BuffIcon(PixelCanvas c, Rgba tint, Action<PixelCanvas, float, float> sign)
    {
        // Four pixels of margin leave room for the dark disc below, which is 2 px wider than the
        // coloured one and shows as its outline.
        float cx = c.Width / 2f, r = cx - 4;
        c.Circle(cx, cx, r + 2, Rgba.Black.WithAlpha(0.35f), 3);
        c.Circle(cx, cx, r, (x, y) =>
        {
            // Runs from 0 at the disc's top to 1 at its bottom, y = 4 to 124 on a 128 px icon, so
            // the tint goes from light to dark down the disc.
            float t = Math.Clamp((y - (cx - r)) / (2 * r), 0, 1);
            return Rgba.Mix(tint.Shade(1.25f), tint.Shade(0.7f), t);
        });
        c.Ring(cx, cx, r - 3, 3, Rgba.White.WithAlpha(0.55f));
        // The sign goes last, since the disc and ring would cover it.
        sign(c, cx, r * 0.62f);
    }

    /// <summary>
    /// The five corners run round in one direction and form a convex outline with its point at the
    /// bottom; pulling a side corner inward could break the convexity the fill needs.
    /// </summary>
    private static void ShieldSign(PixelCanvas c, float cx, float s) =>
        c.Polygon([new(cx - s, cx - s * 0.8f), new(cx + s, cx - s * 0.8f), new(cx + s * 0.8f, cx + s * 0.3f), new(cx, cx + s), new(cx - s * 0.8f, cx + s * 0.3f)], Rgba.White);

    // Signs are drawn from convex pieces and thick strokes: the polygon fill takes convex shapes only.
    private static void SpeedSign(PixelCanvas c, float cx, float s)
    {
        // Two chevrons pointing up the road.
        for (int k = 0; k < 2; k++)
        {
            // The second chevron sits 0.8s below the first. With cx = 64 and s = 37.2, y is about
            // 47.3 and then 77.0, which puts the tips near 39.8 and 69.6.
            float y = cx - s * 0.45f + k * s * 0.8f;
            c.Line(cx - s * 0.8f, y + s * 0.5f, cx, y - s * 0.2f, s * 0.32f, Rgba.White);
            c.Line(cx + s * 0.8f, y + s * 0.5f, cx, y - s * 0.2f, s * 0.32f, Rgba.White);
        }
    }

    private static void PowerSign(PixelCanvas c, float cx, float s)
    {
        // A lightning bolt: two slanted wedges meeting in the middle.
        c.Polygon([new(cx + s * 0.25f, cx - s), new(cx + s * 0.45f, cx - s), new(cx + s * 0.1f, cx + s * 0.1f), new(cx - s * 0.55f, cx + s * 0.1f)], Rgba.White);
        // Overlaps the first wedge between 0.15s above the centre and 0.1s below it, so the two
        // join into one bolt without a gap.
        c.Polygon([new(cx + s * 0.55f, cx - s * 0.15f), new(cx - s * 0.1f, cx - s * 0.15f), new(cx - s * 0.45f, cx + s), new(cx - s * 0.25f, cx + s)], Rgba.White);
    }

    private static void HealSign(PixelCanvas c, float cx, float s)
    {
        c.RoundRect(cx - s, cx - s * 0.3f, cx + s, cx + s * 0.3f, 4, Rgba.White);
        c.RoundRect(cx - s * 0.3f, cx - s, cx + s * 0.3f, cx + s, 4, Rgba.White);
    }

    /// <summary>
    /// Serves both the mine and the debris buff, which differ only in the colour of the disc.
    /// </summary>
    private static void SlowSign(PixelCanvas c, float cx, float s)
    {
        // A chevron pointing down under a bar: slower.
        c.Line(cx - s * 0.8f, cx - s * 0.05f, cx, cx + s * 0.7f, s * 0.32f, Rgba.White);
        c.Line(cx + s * 0.8f, cx - s * 0.05f, cx, cx + s * 0.7f, s * 0.32f, Rgba.White);
        // The bar ends 0.5s above the centre while the strokes start 0.05s above it, so the disc
        // shows between them and the two parts stay distinct.
        c.RoundRect(cx - s * 0.8f, cx - s * 0.85f, cx + s * 0.8f, cx - s * 0.5f, 3, Rgba.White);
    }

    private static void DragSign(PixelCanvas c, float cx, float s)
    {
        // An arrow back down the road with a stone on it.
        c.RoundRect(cx - s * 0.18f, cx - s, cx + s * 0.18f, cx + s * 0.2f, 3, Rgba.White);
        // The head starts at 0.1s, above the shaft's end at 0.2s, so they overlap and leave no
        // seam.
        c.Polygon([new(cx - s * 0.7f, cx + s * 0.1f), new(cx + s * 0.7f, cx + s * 0.1f), new(cx, cx + s)], Rgba.White);
        // The stone's left edge lies 0.25s right of the centre and the shaft ends at 0.18s, so
        // they do not touch.
        c.Circle(cx + s * 0.55f, cx - s * 0.55f, s * 0.3f, Rgba.White);
    }

    private static void GlowRing(PixelCanvas c)
    {
        float cx = c.Width / 2f;
        c.Circle(cx, cx, cx - 2, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cx) * (y - cx)) / cx;
            // The glow holds its cap of 0.45 out to d = 0.4375, where (1 - d) * 0.8 drops below
            // the cap, then fades to nothing at the edge. It is white because the piece is
            // tintable.
            return Rgba.White.WithAlpha(Math.Clamp((1 - d) * 0.8f, 0, 0.45f));
        }, 4);
        c.Ring(cx, cx, cx * 0.8f, 5, Rgba.White.WithAlpha(0.9f), 2);
    }

    private static void Mine(PixelCanvas c)
    {
        float cx = c.Width / 2f, r = cx * 0.62f;
        // The spokes start at the centre and reach 1.35r. The body drawn next hides their inner
        // part, leaving only the ends as spikes: about 30 to 40 px from the centre on a 96 px
        // canvas.
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.Tau;
            c.Line(cx, cx, cx + MathF.Cos(a) * r * 1.35f, cx + MathF.Sin(a) * r * 1.35f, 6, Rgba.Hex("#3A3D40"));
        }
        // Light from the top left: the mix is 0.5 at the centre and rises toward the bottom right.
        // On the rim's diagonal it would pass 0 and 1 by about 0.2, hence the clamp.
        c.Circle(cx, cx, r, (x, y) => Rgba.Mix(Rgba.Hex("#6B7075"), Rgba.Hex("#2F3236"), Math.Clamp(((x - cx) + (y - cx)) / (2 * r) + 0.5f, 0, 1)));
        c.Ring(cx, cx, r * 0.72f, 3, Rgba.Hex("#2A2C2F"));
        c.Circle(cx, cx, r * 0.28f, Danger);
        c.Circle(cx - r * 0.08f, cx - r * 0.08f, r * 0.1f, Rgba.White.WithAlpha(0.8f));
    }

    private static void Debris(PixelCanvas c)
    {
        // The fixed seed makes the layout repeatable, but adding, removing or reordering a
        // NextSingle call changes the shapes after it.
        var rng = new Random(13);
        float w = c.Width;
        for (int i = 0; i < 7; i++)
        {
            float x = w * (0.25f + rng.NextSingle() * 0.5f), y = w * (0.25f + rng.NextSingle() * 0.5f), s = w * (0.1f + rng.NextSingle() * 0.12f);
            float a = rng.NextSingle() * MathF.Tau;
            var pts = new Vector2[5];
            for (int k = 0; k < 5; k++)
            {
                // Corners step evenly round the circle at 0.7s to 1.2s. Even the nearest corner
                // lies outside the chord between two 1.2s neighbours, which passes 1.2 * cos 72°,
                // about 0.37s, from the centre, so the chip stays convex as the fill needs.
                float b = a + k * MathF.Tau / 5, rr = s * (0.7f + rng.NextSingle() * 0.5f);
                pts[k] = new Vector2(x + MathF.Cos(b) * rr, y + MathF.Sin(b) * rr);
            }
            var col = i % 3 == 0 ? Rgba.Hex("#7A6F66") : i % 3 == 1 ? Concrete.Shade(0.8f) : Rgba.Hex("#5B4A3C");
            c.Polygon(pts, col);
        }
        c.Line(w * 0.2f, w * 0.7f, w * 0.8f, w * 0.35f, 5, Rgba.Hex("#4A4E52"));
        c.Grain(0.08f, 3, 11);
    }

    private static void Rubble(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Ellipse(w / 2, h / 2, w * 0.47f, h * 0.45f, Rgba.Hex("#6B5E52").WithAlpha(0.7f), 10);
        var rng = new Random(29);
        for (int i = 0; i < 40; i++)
        {
            // The square root spreads the stones evenly over the area; a plain random distance
            // would crowd them in the middle. Centres stay within 0.4 of each side, so on 192 by
            // 144 a 10 px stone reaches at most 67.6 px of the 72 px half height.
            float a = rng.NextSingle() * MathF.Tau, d = MathF.Sqrt(rng.NextSingle()) * 0.4f;
            float x = w / 2 + MathF.Cos(a) * w * d, y = h / 2 + MathF.Sin(a) * h * d;
            c.Circle(x, y, 3 + rng.NextSingle() * 7, (i % 2 == 0 ? Concrete.Shade(0.75f) : Rgba.Hex("#8A7A68")).WithAlpha(0.95f), 1.5f);
        }
        // Amber hazard stripes at its ends, so it reads as a thing to steer round.
        for (int k = 0; k < 3; k++)
            c.Line(w * (0.1f + k * 0.06f), h * 0.2f, w * (0.04f + k * 0.06f), h * 0.8f, 4, Amber.WithAlpha(0.8f));
    }

    private static void LootBox(PixelCanvas c)
    {
        float w = c.Width, m = w * 0.12f;
        c.RoundRect(m, m, w - m, w - m, 8, Olive.Shade(0.8f));
        c.RoundRect(m + 5, m + 5, w - m - 5, w - m - 5, 6, (x, y) => Rgba.Mix(Olive.Shade(1.25f), Olive, y / w));
        c.RoundRect(w / 2 - 7, m, w / 2 + 7, w - m, 2, Accent);
        c.RoundRect(m, w / 2 - 7, w - m, w / 2 + 7, 2, Accent);
        // The star comes after both straps, covering the place where they cross.
        Star(c, w / 2, w / 2, w * 0.16f, w * 0.07f, Rgba.White);
        c.Grain(0.05f, 3, 23);
    }

    private static void RocketPod(PixelCanvas c, Rgba body, Rgba trim)
    {
        float w = c.Width, h = c.Height, cx = w / 2, cy = h * 0.55f;
        // Two pods of four tubes either side of a small turret ring.
        foreach (float side in new[] { -1f, 1f })
        {
            // On the 150 px canvas the pods span 21 to 69 and 81 to 129. The turret ring drawn
            // later, 18 px in radius, bridges the 12 px gap between them.
            float x0 = cx + side * w * 0.2f - w * 0.16f, x1 = cx + side * w * 0.2f + w * 0.16f;
            c.RoundRect(x0, h * 0.12f, x1, h * 0.78f, 8, body.Shade(0.75f));
            c.RoundRect(x0 + 3, h * 0.14f, x1 - 3, h * 0.74f, 6, (x, y) => Rgba.Mix(body.Shade(1.2f), body, y / h));
            for (int k = 0; k < 2; k++)
                for (int j = 0; j < 2; j++)
                    c.Circle(x0 + (x1 - x0) * (0.3f + 0.4f * k), h * (0.2f + 0.11f * j), w * 0.045f, Rgba.Hex("#1E2023"));
        }
        c.Circle(cx, cy, w * 0.12f, trim);
        c.Circle(cx, cy, w * 0.07f, body.Shade(0.6f));
        c.Grain(0.05f, 3, 41);
    }

    private static void Rocket(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Polygon([new(w / 2, 1), new(w * 0.8f, h * 0.2f), new(w * 0.2f, h * 0.2f)], Danger);
        // The body starts at 0.18h, above the nose's base at 0.2h, and so covers the joint.
        c.RoundRect(w * 0.22f, h * 0.18f, w * 0.78f, h * 0.8f, 4, Rgba.Hex("#D9D4C7"));
        c.Polygon([new(w * 0.22f, h * 0.62f), new(w * 0.02f, h * 0.85f), new(w * 0.22f, h * 0.8f)], Olive);
        c.Polygon([new(w * 0.78f, h * 0.62f), new(w * 0.98f, h * 0.85f), new(w * 0.78f, h * 0.8f)], Olive);
        c.Circle(w / 2, h * 0.9f, w * 0.28f, Rgba.Hex("#FFB347").WithAlpha(0.9f), 4);
    }

    private static void TargetCross(PixelCanvas c)
    {
        float cx = c.Width / 2f, r = cx - 8;
        c.Ring(cx, cx, r, 6, Rgba.White.WithAlpha(0.9f));
        c.Ring(cx, cx, r * 0.45f, 4, Rgba.White.WithAlpha(0.8f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            // The ticks cross the outer ring and end at r + 6, which is cx - 2, so their end
            // points stay 2 px inside the picture.
            c.Line(cx + MathF.Cos(a) * r * 0.6f, cx + MathF.Sin(a) * r * 0.6f, cx + MathF.Cos(a) * (r + 6), cx + MathF.Sin(a) * (r + 6), 5, Rgba.White);
        }
    }

    private static void BeamTower(PixelCanvas c, Rgba body, Rgba trim, Rgba glow)
    {
        float w = c.Width, h = c.Height, cx = w / 2, cy = h / 2;
        var steel = Rgba.Hex("#4A4E52");
        // A long emitter with cooling rings, a lens at the muzzle.
        c.RoundRect(cx - w * 0.13f, 4, cx + w * 0.13f, cy, 6, steel);
        for (int i = 0; i < 4; i++) c.RoundRect(cx - w * 0.19f, h * (0.1f + i * 0.08f), cx + w * 0.19f, h * (0.1f + i * 0.08f) + 6, 3, steel.Shade(0.7f));
        c.Circle(cx, 10, w * 0.1f, glow.WithAlpha(0.9f), 3);
        // The housing and dome follow the emitter because the emitter runs down to cy and its
        // lower end must lie under them.
        c.RoundRect(cx - w * 0.36f, cy - w * 0.1f, cx + w * 0.36f, cy + w * 0.45f, w * 0.12f, body.Shade(0.75f));
        c.Circle(cx, cy + w * 0.1f, w * 0.3f, (x, y) => Rgba.Mix(body.Shade(1.2f), body.Shade(0.65f), Math.Clamp((y - cy) / (w * 0.6f) + 0.5f, 0, 1)));
        c.Circle(cx, cy + w * 0.1f, w * 0.12f, trim);
        c.Circle(cx, cy + w * 0.1f, w * 0.06f, glow);
        c.Grain(0.05f, 3, 43);
    }

    /// <summary>
    /// Takes the same glow colour that the matching tower uses for its lens, Shield for the plain
    /// one and Gold for the premium, so the two ends of the beam agree.
    /// </summary>
    private static void BeamImpact(PixelCanvas c, Rgba glow)
    {
        float cx = c.Width / 2f, r = cx - 2;
        c.Circle(cx, cx, r, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cx) * (y - cx)) / r;
            // White turns fully into the glow colour at d = 0.625, while opacity starts falling at
            // d = 0.1 and is down to 0.1 at the rim.
            return Rgba.Mix(Rgba.White, glow, Math.Clamp(d * 1.6f, 0, 1)).WithAlpha(Math.Clamp(1.1f - d, 0, 1));
        }, 4);
        var rng = new Random(8);
        for (int i = 0; i < 8; i++)
        {
            float a = rng.NextSingle() * MathF.Tau;
            c.Line(cx, cx, cx + MathF.Cos(a) * r * 0.95f, cx + MathF.Sin(a) * r * 0.95f, 2.5f, Rgba.White.WithAlpha(0.8f));
        }
    }
}
