/*
 * Builds the list of pictures once and holds the shared painters behind it. Build joins the lists
 * of the groups and adds a badge per rank; each entry carries a name, size, flags and a delegate,
 * and no pixel is set until that delegate is called with a canvas. Painters keep no state between
 * calls: they read the canvas size and draw back to front, so later calls cover earlier ones.
 * Hull, Tower, Star and Blast serve more than one picture. The ground tile takes several passes:
 * GroundPlan gives the positions, then surfaces, lane marks, wear and verge dots follow in that
 * order.
 */
using System.Numerics;
using static Treadstorm.Desktop.Art.Palette;
using Treadstorm.Game.Names;

namespace Treadstorm.Desktop.Art;

/// <summary>One picture to paint at start-up: its name, canvas size, whether it casts a shadow, and how.</summary>
internal sealed record ArtPiece(string Name, int Width, int Height, bool Shadow, Action<PixelCanvas> Paint)
{
    /// <summary>Painted light, for the renderer's colour to tint as it stands. Other pictures are
    /// painted in their own colours, and a renderer's colour is read against the colour that kind
    /// of picture first appeared with, so flashes, fades and tints still show over the detail.</summary>
    public bool Tintable { get; init; }
}

/// <summary>
/// Every picture of the game, painted in code. Pictures face up: the top edge is the front of the
/// thing (the way it drives), matching +z up the screen. Icons are white so the UI can tint them.
/// </summary>
internal static partial class ArtCatalogue
{
    /// <summary>
    /// Filled by the static initialiser, which runs before Ink further down is set. Build may
    /// therefore only wrap Ink in a painter to be run later; reading it directly while the list is
    /// built would give the default colour.
    /// </summary>
    public static IReadOnlyList<ArtPiece> All { get; } = Build();

    /// <summary>
    /// The order here is the order of the finished list. The groups only create entries, so the
    /// cost of painting falls on whoever runs the delegates.
    /// </summary>
    private static List<ArtPiece> Build()
    {
        var l = new List<ArtPiece>();
        l.AddRange(GroundPieces());
        l.AddRange(TankPieces());
        l.AddRange(ShotPieces());
        l.AddRange(ObstaclePieces());
        l.AddRange(UnitPieces());
        l.AddRange(IconPieces());
        l.AddRange(AttackPieces());
        l.AddRange(EnemyPieces());
        l.AddRange(LootPieces());
        for (int i = 0; i < Sprites.RankPictures; i++)
        {
            // The lambda captures a variable, not its value, and a for loop has a single i.
            // Without this copy each badge would be painted with the final value of i; the name is
            // not affected, as it is worked out at once.
            int rank = i;
            l.Add(new(Sprites.Rank(i), 128, 128, false, c => RankBadge(c, rank)));
        }
        return l;
    }

    /// <summary>The two ground tiles and the scorch mark left on them.</summary>
    private static IEnumerable<ArtPiece> GroundPieces() =>
    [
        new(Sprites.GroundTile, 512, GroundHeight, false, c => Ground(c, meadow: false)),
        new(Sprites.GroundMeadow, 512, GroundHeight, false, c => Ground(c, meadow: true)),
        new(Sprites.Decal, 128, 128, false, Scorch),
    ];

    /// <summary>The tank, its towers plain and premium, and what it shows around it.</summary>
    private static IEnumerable<ArtPiece> TankPieces() =>
    [
        new(Sprites.TankHull, 128, 176, true, c => Hull(c, Olive, Tan, Track)),
        new(Sprites.TankHullPremium, 128, 176, true, c => Hull(c, Gunmetal, Gold, Rgba.Hex("#17191D"))),
        new(Sprites.TowerStandard, 100, 220, true, c => Tower(c, Tan, Olive, barrels: 1, kind: 0)),
        new(Sprites.TowerStandardPremium, 100, 220, true, c => Tower(c, Gold, Gunmetal, barrels: 1, kind: 0)),
        new(Sprites.TowerDouble, 130, 220, true, c => Tower(c, Tan, Olive, barrels: 2, kind: 0)),
        new(Sprites.TowerDoublePremium, 130, 220, true, c => Tower(c, Gold, Gunmetal, barrels: 2, kind: 0)),
        new(Sprites.TowerMachine, 100, 240, true, c => Tower(c, Tan, Olive, barrels: 3, kind: 1)),
        new(Sprites.TowerMachinePremium, 100, 240, true, c => Tower(c, Gold, Gunmetal, barrels: 3, kind: 1)),
        new(Sprites.TowerSonic, 140, 200, true, c => Tower(c, Tan, Olive, barrels: 0, kind: 2)),
        new(Sprites.TowerSonicPremium, 140, 200, true, c => Tower(c, Gold, Gunmetal, barrels: 0, kind: 2)),
        new(Sprites.Shield, 192, 192, false, ShieldBubble) { Tintable = true },
        new(Sprites.DangerMark, 160, 160, false, DangerRing) { Tintable = true },
        new(Sprites.SteeringMarker, 128, 128, false, Marker) { Tintable = true },
    ];

    /// <summary>Shells, waves, blasts and smoke.</summary>
    private static IEnumerable<ArtPiece> ShotPieces() =>
    [
        new(Sprites.Bullet, 24, 60, false, c => Shell(c, Rgba.White, Rgba.Hex("#FFF4D6"))) { Tintable = true },
        new(Sprites.BulletPremium, 24, 60, false, c => Shell(c, Rgba.White, Rgba.Hex("#FFF0B8"))) { Tintable = true },
        new(Sprites.SonicWave, 128, 64, false, c => Wave(c, Rgba.Hex("#E6F7FF"))) { Tintable = true },
        new(Sprites.SonicWavePremium, 128, 64, false, c => Wave(c, Rgba.Hex("#FFF3C4"))) { Tintable = true },
        new(Sprites.EnemyBullet, 24, 60, false, c => Shell(c, Rgba.Hex("#FFC2A8"), Danger)),
        new(Sprites.Explosion, 192, 192, false, Blast),
        new(Sprites.Spark, 48, 48, false, Spark) { Tintable = true },
        new(Sprites.Smoke, 96, 96, false, Smoke) { Tintable = true },
    ];

    /// <summary>What stands on the road: bricks, crates, trees, houses and the rest.</summary>
    private static IEnumerable<ArtPiece> ObstaclePieces() =>
    [
        new(Sprites.Brick, 128, 64, true, c => Bricks(c, broken: false)),
        new(Sprites.BrickBroken, 128, 64, true, c => Bricks(c, broken: true)),
        new(Sprites.Crate, 96, 96, true, c => CrateBox(c, Wood, flying: false)),
        new(Sprites.CrateFlying, 96, 96, true, c => CrateBox(c, Wood.Shade(1.1f), flying: true)),
        new(Sprites.CrateBox, 64, 64, true, SmallBox),
        new(Sprites.Tree, 160, 160, true, Tree),
        new(Sprites.House, 256, 256, true, c => House(c, Slate)),
        new(Sprites.HouseRoofRed, 256, 256, true, c => House(c, RoofRed)),
        new(Sprites.BeamStopper, 128, 128, true, BeamStopper),
        new(Sprites.Barrel, 80, 80, true, c => Barrel(c, flat: false)),
        new(Sprites.BarrelFlat, 96, 64, false, c => Barrel(c, flat: true)),
        new(Sprites.Fence, 192, 40, true, c => Fence(c, flat: false)),
        new(Sprites.FenceFlat, 192, 48, false, c => Fence(c, flat: true)),
        new(Sprites.Bush, 112, 112, true, c => Bush(c, flat: false)),
        new(Sprites.BushFlat, 112, 112, false, c => Bush(c, flat: true)),
        new(Sprites.Sandbags, 192, 80, true, Sandbags),
    ];

    /// <summary>Turrets, the enemy tank, pickups and coins.</summary>
    private static IEnumerable<ArtPiece> UnitPieces() =>
    [
        new(Sprites.Turret, 128, 128, true, EnemyTurret),
        new(Sprites.TurretBase, 128, 128, true, TurretBase),
        new(Sprites.TurretTower, 80, 136, true, TurretTower),
        new(Sprites.TurretWreck, 128, 128, false, TurretWreck),
        new(Sprites.MuzzleFlash, 64, 64, false, MuzzleFlash),
        new(Sprites.EnemyTank, 128, 176, true, EnemyTank),
        new(Sprites.Pickup, 112, 112, false, Pickup),
        new(Sprites.Coin, 64, 64, true, Coin),
    ];

    /// <summary>Button icons, the screen overlays and the logo.</summary>
    private static IEnumerable<ArtPiece> IconPieces() =>
    [
        new(Sprites.IconPause, 96, 96, false, IconPause) { Tintable = true },
        new(Sprites.IconPlay, 96, 96, false, IconPlay) { Tintable = true },
        new(Sprites.IconHome, 96, 96, false, IconHome) { Tintable = true },
        new(Sprites.IconSettings, 96, 96, false, IconGear) { Tintable = true },
        new(Sprites.IconInfo, 96, 96, false, IconInfo) { Tintable = true },
        new(Sprites.IconAchievements, 96, 96, false, IconTrophy) { Tintable = true },
        new(Sprites.IconLeaderboard, 96, 96, false, IconPodium) { Tintable = true },
        new(Sprites.IconMusic, 96, 96, false, IconNote) { Tintable = true },
        new(Sprites.IconSound, 96, 96, false, IconSpeaker) { Tintable = true },
        new(Sprites.IconBack, 96, 96, false, IconBack) { Tintable = true },
        new(Sprites.IconLife, 96, 96, false, IconHeart) { Tintable = true },
        new(Sprites.IconLock, 96, 96, false, IconLock) { Tintable = true },
        new(Sprites.IconStar, 96, 96, false, c => Star(c, c.Width / 2f, c.Height / 2f, c.Width * 0.46f, c.Width * 0.2f, Rgba.White)) { Tintable = true },
        new(Sprites.LowHealthOverlay, 135, 240, false, Vignette) { Tintable = true },
        new(Sprites.EdgeGlow, 16, 128, false, EdgeGlow) { Tintable = true },
        new(Sprites.RearLine, 512, 24, false, RearLine),
        new(Sprites.DebrisChip, 32, 24, false, DebrisChip) { Tintable = true },
        new(Sprites.Logo, 256, 256, false, Logo),
    ];

    // ------------------------------------------------------------------ ground

    // Tiles follow each other every 16 units, but each is drawn a unit longer (17) so that no crack
    // opens between two as they move; the picture repeats every 16 units, so where two overlap they
    // show the same ground.
    private const int GroundPeriod = 512;                 // pixels per 16 units
    /// <summary>
    /// The multiplication comes first, so integer division loses nothing: 512 * 17 / 16 = 544. That
    /// is 32 px more than a period, split into 16 px above and 16 px below the tile proper.
    /// </summary>
    private const int GroundHeight = GroundPeriod * 17 / 16;

    private static void Ground(PixelCanvas c, bool meadow)
    {
        // One pass over the pixels for the big surfaces (it is the largest picture by far), then
        // shapes for the marks. The tile is 16 units square; the asphalt spans x -3.3 to +3.3, with
        // sandy shoulders and grass beyond, where the houses and fences stand.
        var g = new GroundPlan(c.Width, c.Height);
        // Must come first, because it writes each pixel outright with full opacity and would wipe
        // marks painted earlier.
        GroundSurfaces(c, g);
        LaneMarks(c, g);
        // One generator runs through both the wear and the verge dots, so a changed number of
        // draws in WornAsphalt also moves the leaves and flowers. The grass noise does not use it
        // and stays the same on both kinds of tile.
        var rng = new Random(meadow ? 99 : 42);
        WornAsphalt(c, g, rng);
        VergeDots(c, g, rng, meadow);
    }

    /// <summary>Where a ground tile's parts lie, in pixels: the overlap margin, a unit, the road's
    /// edges, the verge's width and the two lanes.</summary>
    private readonly struct GroundPlan
    {
        public readonly int W, H, Period;
        public readonly float Top, U, RoadL, RoadR, Verge, Lane1, Lane2;

        /// <summary>
        /// For a 512 by 544 canvas this gives Top 16, U 32, RoadL 150.4, RoadR 361.6, Verge 14.4,
        /// Lane1 201.6 and Lane2 310.4. The road is centred 8 units from the left edge.
        /// </summary>
        public GroundPlan(int w, int h)
        {
            W = w;
            H = h;
            // The period is fixed while U follows the width, so the plan describes a square
            // 16-unit tile only when the canvas is GroundPeriod wide.
            Period = GroundPeriod;
            Top = (h - Period) / 2f; // the overlap margin: the tile proper starts here
            U = w / 16f;
            RoadL = (8 - 3.3f) * U;
            RoadR = (8 + 3.3f) * U;
            Verge = 0.45f * U;
            Lane1 = (8 - 1.7f) * U;
            Lane2 = (8 + 1.7f) * U;
        }
    }

    /// <summary>Grass, the sandy shoulders and the asphalt, pixel by pixel.</summary>
    private static void GroundSurfaces(PixelCanvas c, GroundPlan g)
    {
        // Noise cells divide the tile's size, so the tile wraps onto itself without a seam.
        int w = g.W, h = g.H, period = g.Period;
        float top = g.Top, u = g.U, roadL = g.RoadL, roadR = g.RoadR, verge = g.Verge, lane1 = g.Lane1, lane2 = g.Lane2;
        int seed = 7; // one grass for both kinds of tile, so they meet without a seam
        var px = c.Px;
        for (int y = 0; y < h; y++)
        {
            // The verge wavers along the tile but comes back to the same line at both ends, and the
            // grass's patches are the same turned half round, so a tile joins its neighbour whichever
            // way round either was laid.
            float wob = (Noise.Tiled(0, (y + 0.5f - top) / 32f, 1, period / 32f, 5) - 0.5f) * 0.35f * u * MathF.Abs(MathF.Sin(MathF.PI * (y + 0.5f - top) / period));
            for (int x = 0; x < w; x++)
            {
                // Samples at pixel centres, with fy counted from the tile proper. It runs from
                // -15.5 to 527.5, so the margins lean on the noise wrapping: row 0 has fy = -15.5
                // and must match row 512, where fy = 496.5.
                float fx = x + 0.5f, fy = y + 0.5f - top;
                // Adds the noise at a point to the noise at the point opposite through the tile's
                // centre. Swapping the two points gives the same sum, which is what makes the half
                // turn invisible.
                float n = 0.5f * (Noise.Tiled(fx / 32f, fy / 32f, w / 32f, period / 32f, seed) + Noise.Tiled((w - fx) / 32f, (period - fy) / 32f, w / 32f, period / 32f, seed));
                // Averaging two samples pulls values toward the middle, so this stretches them
                // away from 0.5 again: 0.7 becomes 0.82 and 0.3 becomes 0.18.
                n = Math.Clamp((n - 0.5f) * 1.6f + 0.5f, 0, 1);
                float m = Noise.Tiled(fx / 8f, fy / 8f, w / 8f, period / 8f, 3);
                // Pure Grass below n of about 0.14 and pure GrassLight above about 0.86, with a
                // mix between. The finer noise m then varies the brightness and leaves it
                // unchanged at 0.5.
                var col = Rgba.Mix(Grass, GrassLight, Math.Clamp(n * 1.4f - 0.2f, 0, 1)).Shade(0.94f + m * 0.12f);
                // Signed distance in pixels to the outer edge of the shoulders: positive over
                // grass, negative inside. With wob = 0, fx = 100 gives 36 and fx = 140 gives -4.
                // The wobble moves both edges the same way, so the sandy band shifts without
                // changing width.
                float sandD = MathF.Max(roadL - verge - fx + wob, fx - roadR - verge - wob);
                // Only a shortcut: the blend below is already 0 from sandD = 1.5 outward, so
                // skipping these pixels saves a noise lookup and changes nothing.
                if (sandD < 3)
                {
                    var sand = Sand.Shade(0.92f + Noise.Tiled(fx / 8f, fy / 8f, w / 8f, period / 8f, 9) * 0.16f);
                    // Grass gives way to sand over 3 px, from sandD = 1.5 to -1.5, which softens
                    // the edge.
                    col = Rgba.Mix(col, sand, Math.Clamp(0.5f - sandD / 3f, 0, 1));
                }
                // The same kind of distance for the asphalt but without the wobble, so the road's
                // edge stays straight while the shoulder wavers.
                float roadD = MathF.Max(roadL - fx, fx - roadR);
                if (roadD < 1)
                {
                    // Two scales of noise: 4 px cells for the grain of the asphalt and 64 px cells
                    // for broad light and dark areas.
                    float gr = Noise.Tiled(fx / 4f, fy / 4f, w / 4f, period / 4f, 21);
                    float p = Noise.Tiled(fx / 64f, fy / 64f, w / 64f, period / 64f, 22);
                    var road = Road.Shade(0.9f + gr * 0.12f + p * 0.08f);
                    // Darker strips where wheels and tracks wear the asphalt.
                    float wear = MathF.Min(MathF.Abs(fx - lane1), MathF.Abs(fx - lane2)) - 0.35f * u;
                    // Here wear is the distance to the nearer lane centre less 0.35 units, or 11.2
                    // px. The full 6% darkening applies up to wear = -4 and has faded out by +4,
                    // so each strip has a soft edge 8 px wide.
                    if (wear < 8) road = road.Shade(1 - 0.06f * Math.Clamp(0.5f - wear / 8f, 0, 1));
                    // Laid over the grass and sand mix with a blend one pixel wide, which smooths
                    // the road's edge.
                    col = Rgba.Mix(col, road, Math.Clamp(0.5f - roadD, 0, 1));
                }
                // Pixels lie row by row with four floats each: red, green, blue and alpha.
                int i = (y * w + x) * 4;
                px[i] = col.R; px[i + 1] = col.G; px[i + 2] = col.B; px[i + 3] = 1;
            }
        }
    }

    /// <summary>Edge lines, and a dashed centre line: four dashes per tile so tiles join.</summary>
    private static void LaneMarks(PixelCanvas c, GroundPlan g)
    {
        var mark = LaneMark.WithAlpha(0.85f);
        // The lines lie 0.15 to 0.26 units inside the asphalt, at x = 155.2 to 158.7 on the left.
        // They run the full height with square ends, so they carry on from tile to tile.
        c.RoundRect(g.RoadL + 0.15f * g.U, 0, g.RoadL + 0.26f * g.U, g.H, 0, mark);
        c.RoundRect(g.RoadR - 0.26f * g.U, 0, g.RoadR - 0.15f * g.U, g.H, 0, mark);
        // On the 544 px tile, k = 0 to 3 gives the four dashes, from y = 48 to 112 up to 432 to
        // 496. The dashes for k = -1 and k = 4 fall at -80 to -16 and 560 to 624, off the canvas,
        // and would only show with a wider margin.
        for (int k = -1; k <= 4; k++)
        {
            float y0 = g.Top + k * g.Period / 4f + g.Period / 16f, y1 = y0 + g.Period / 8f;
            c.RoundRect(g.W / 2f - 0.08f * g.U, y0, g.W / 2f + 0.08f * g.U, y1, 2, mark);
        }
    }

    /// <summary>Patched and cracked asphalt, so the long grey strip has something for the eye to travel over.</summary>
    private static void WornAsphalt(PixelCanvas c, GroundPlan g, Random rng)
    {
        float top = g.Top, u = g.U, roadL = g.RoadL, roadR = g.RoadR;
        int period = g.Period;
        for (int k = 0; k < 5; k++)
        {
            // The ranges keep patches on the road and out of the overlap. The left edge is at most
            // 297.6, and the widest patch of 64 px then ends at 361.6, the road's edge; the lowest
            // possible bottom is about 502, above row 512 where the next tile's overlap begins.
            float px0 = roadL + u + rng.NextSingle() * (roadR - roadL - 3 * u), py0 = top + u + rng.NextSingle() * (period - 4 * u);
            float pw = (0.8f + rng.NextSingle() * 1.2f) * u, ph = (0.6f + rng.NextSingle() * 1.6f) * u;
            // Roughly half the patches come out darker than the road and half lighter, all partly
            // see-through so the asphalt's grain still shows.
            c.RoundRect(px0, py0, px0 + pw, py0 + ph, 0.2f * u, Road.Shade(rng.NextSingle() < 0.5f ? 0.86f : 1.1f).WithAlpha(0.55f), 2.5f);
        }
        for (int k = 0; k < 6; k++)
        {
            // Cracks start at least a unit in from either edge of the road. Three segments drift
            // sideways by at most 5.6 px each, so a crack cannot leave the asphalt, and it ends no
            // lower than y = 488.
            float x = roadL + u + rng.NextSingle() * (roadR - roadL - 2 * u), y = top + u + rng.NextSingle() * (period - 3 * u);
            for (int seg = 0; seg < 3; seg++)
            {
                // Each segment goes 3.2 to 8 px down and a little to either side.
                float nx = x + (rng.NextSingle() - 0.5f) * 0.35f * u, ny = y + (0.1f + rng.NextSingle() * 0.15f) * u;
                c.Line(x, y, nx, ny, 1f, Rgba.Hex("#24272B").WithAlpha(0.45f));
                // The end of this segment becomes the start of the next, so the three read as a
                // single bent crack.
                x = nx;
                y = ny;
            }
        }
    }

    /// <summary>Leaves on the verges, and on a meadow tile wild flowers first.</summary>
    private static void VergeDots(PixelCanvas c, GroundPlan g, Random rng, bool meadow)
    {
        float top = g.Top, u = g.U;
        int period = g.Period;
        if (meadow)
        {
            // Flowers come first so that the see-through leaves drawn afterwards can lie over
            // them. They also use up random numbers, so a meadow's leaves fall elsewhere than a
            // plain tile's even with equal seeds.
            for (int k = 0; k < 140; k++)
            {
                // Heights run from 48 to 496, clear of the overlaps at rows 0 to 32 and 512 to
                // 544. A dot there is not repeated on the neighbouring tile, so the two would
                // disagree about the same ground.
                float x = VergeX(g, rng), y = top + u + rng.NextSingle() * (period - 2 * u);
                var col = (k % 3) switch { 0 => Rgba.Hex("#F2E6A0"), 1 => Rgba.Hex("#E9A6C0"), _ => Rgba.White };
                c.Circle(x, y, 1.6f + rng.NextSingle() * 1.2f, col.WithAlpha(0.9f));
            }
        }
        for (int k = 0; k < 90; k++)
        {
            float x = VergeX(g, rng), y = top + u + rng.NextSingle() * (period - 2 * u);
            c.Circle(x, y, 2.5f + rng.NextSingle() * 3, Leaf.Shade(0.85f).WithAlpha(0.55f), 2);
        }
    }

    /// <summary>A place across the tile on either verge, clear of the road.</summary>
    private static float VergeX(GroundPlan g, Random rng) =>
        rng.NextSingle() < 0.5f ? rng.NextSingle() * (g.RoadL - 0.8f * g.U) : g.RoadR + 0.8f * g.U + rng.NextSingle() * (g.W - g.RoadR - 0.8f * g.U);

    private static void Scorch(PixelCanvas c)
    {
        float r = c.Width / 2f;
        // FillField takes a signed distance, negative inside the shape, and a colour for each
        // point. Here the distance is measured to an edge whose radius changes with the angle,
        // which gives the burn its ragged outline.
        c.FillField(0, 0, c.Width, c.Height, (x, y) =>
        {
            float dx = x - r, dy = y - r;
            float ang = MathF.Atan2(dy, dx);
            // The noise is read by angle alone, so the edge wanders in and out round the mark
            // while the inside stays free of speckles.
            float edge = r * (0.78f + 0.16f * Noise.Tiled(ang * 3 + 10, 0, 19, 1, 4));
            return MathF.Sqrt(dx * dx + dy * dy) - edge;
        }, (x, y) =>
        {
            float d = MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r)) / r;
            // Opacity falls from 0.85 in the middle to 0.15 at a distance of r, so the mark fades
            // into the ground before its edge softens it further.
            return Rgba.Hex("#1A1714").WithAlpha(Math.Clamp(0.85f - d * 0.7f, 0, 1));
        }, 10);
        // The seed keeps the flecks in place from run to run; they scatter up to 0.75r from the
        // centre along each axis.
        var rng = new Random(5);
        for (int i = 0; i < 12; i++)
            c.Circle(r + (rng.NextSingle() - 0.5f) * r * 1.5f, r + (rng.NextSingle() - 0.5f) * r * 1.5f, 2 + rng.NextSingle() * 4, Rgba.Hex("#2A2520").WithAlpha(0.7f), 2);
    }

    // ------------------------------------------------------------------ tanks

    private static void Hull(PixelCanvas c, Rgba body, Rgba trim, Rgba track)
    {
        // Shared by the player's hulls and the enemy's; only the three colours differ. The tracks
        // go first because the body overlaps them: on a 128 px canvas the left track spans 2 to
        // 32.7 and the body starts at 20.5.
        float w = c.Width, h = c.Height;
        float tw = w * 0.24f;
        // Tracks with tread bars.
        foreach (float x0 in new[] { 2f, w - 2 - tw })
        {
            // The tread bars below are 4 px high and repeat every 10 px, which makes 16 of them on
            // a hull 176 px high. Their spacing is fixed, so a taller canvas gets more bars and
            // not bigger ones.
            c.RoundRect(x0, 3, x0 + tw, h - 3, 8, track);
            for (float y = 8; y < h - 8; y += 10)
                c.RoundRect(x0 + 3, y, x0 + tw - 3, y + 4, 1.5f, track.Shade(1.7f));
        }
        // Body with a lighter deck.
        c.RoundRect(w * 0.16f, 10, w * 0.84f, h - 10, 12, body.Shade(0.85f));
        // Brightest at the top, the front of the tank, and down to the plain body colour at the
        // rear.
        c.RoundRect(w * 0.2f, 16, w * 0.8f, h - 18, 10, (x, y) => Rgba.Mix(body.Shade(1.15f), body, y / h));
        // Front glacis and rear deck details.
        c.RoundRect(w * 0.24f, 18, w * 0.76f, 30, 4, body.Shade(1.3f));
        c.RoundRect(w * 0.3f, h - 40, w * 0.7f, h - 26, 3, body.Shade(0.7f));
        // Three dark slots in the panel painted just above, each 0.05w wide and 0.12w apart, so
        // the last one ends at 0.62w, inside the panel's edge at 0.7w.
        for (int i = 0; i < 3; i++) c.RoundRect(w * 0.33f + i * w * 0.12f, h - 38, w * 0.38f + i * w * 0.12f, h - 28, 1, body.Shade(0.55f));
        // Headlights and trim.
        c.Circle(w * 0.27f, 14, 4, trim);
        c.Circle(w * 0.73f, 14, 4, trim);
        c.RoundRect(w * 0.2f, h * 0.5f - 2, w * 0.8f, h * 0.5f + 2, 1, trim.WithAlpha(0.7f));
        // Grain comes last so that it covers all the parts evenly.
        c.Grain(0.06f, 3, 17);
    }

    /// <summary>
    /// The kind picks the gun: 0 draws one or two barrels, 1 draws three thin ones and any other
    /// value a horn. The barrels argument is read only for kind 0, so changing it for the other
    /// kinds has no effect.
    /// </summary>
    private static void Tower(PixelCanvas c, Rgba body, Rgba trim, int barrels, int kind)
    {
        // The tower turns about the picture's centre: the dome sits there, the gun reaches to the
        // top edge (the muzzle) and a stowage box hangs off the back.
        float w = c.Width, h = c.Height, cx = w / 2, cy = h / 2;
        // The dome takes the smaller of two limits, so it fits narrow and short canvases alike:
        // 100 by 220 gives min(46, 44) = 44, and 140 by 200 gives min(64.4, 40) = 40.
        float r = MathF.Min(w * 0.46f, h * 0.2f);
        var steel = Rgba.Hex("#4A4E52");
        // The box begins at the centre, under the dome painted later, so only the part beyond the
        // dome's rear edge shows.
        c.RoundRect(cx - r * 0.8f, cy, cx + r * 0.8f, cy + r * 1.55f, r * 0.3f, body.Shade(0.72f));
        c.RoundRect(cx - r * 0.6f, cy + r * 1.0f, cx + r * 0.6f, cy + r * 1.4f, 3, trim.Shade(0.9f));
        if (kind == 0)
        {
            // Only a pair needs an offset: at a width of 130 the barrels sit 20.8 px either side
            // of the middle, at x = 44.2 and 85.8.
            float spread = barrels == 2 ? w * 0.16f : 0;
            for (int b = 0; b < barrels; b++)
            {
                float x = cx + (barrels == 2 ? (b == 0 ? -spread : spread) : 0);
                // Half the barrel's width. Each of a pair takes a smaller share of its wider
                // canvas, so the sizes stay close: 9.75 px at a width of 130 against 9 px for a
                // single barrel at 100.
                float bw = w * (barrels == 2 ? 0.075f : 0.09f);
                c.RoundRect(x - bw, 2, x + bw, cy, bw * 0.6f, steel);
                c.RoundRect(x - bw * 1.45f, 2, x + bw * 1.45f, h * 0.07f, bw * 0.6f, steel.Shade(0.75f)); // muzzle brake
                // A faint light streak along the barrel, from just behind the muzzle brake to the
                // front edge of the dome.
                c.RoundRect(x - bw * 0.35f, h * 0.09f, x + bw * 0.35f, cy - r, 1, Rgba.White.WithAlpha(0.18f));
            }
        }
        else if (kind == 1)
        {
            // Barrels are 0.09w wide and 0.11w apart, which leaves a gap of 2 px on a canvas 100
            // px wide. The bands drawn next cross all three and tie them together.
            for (int b = -1; b <= 1; b++)
                c.RoundRect(cx + b * w * 0.11f - w * 0.045f, 4, cx + b * w * 0.11f + w * 0.045f, cy, 2, steel);
            for (int i = 0; i < 3; i++)
                c.RoundRect(cx - w * 0.2f, h * (0.1f + i * 0.1f), cx + w * 0.2f, h * (0.1f + i * 0.1f) + 5, 2, steel.Shade(0.7f));
        }
        else
        {
            // A horn that widens toward the front, with rings that read as the wave it throws.
            c.Polygon([new(cx - r * 0.45f, cy), new(cx + r * 0.45f, cy), new(cx + w * 0.42f, h * 0.06f), new(cx - w * 0.42f, h * 0.06f)], steel);
            // The rings shrink from 0.3w to 0.18w and fade from 0.85 to 0.45 on the way back to
            // the dome, following the narrowing horn.
            for (int i = 0; i < 3; i++) c.Ring(cx, h * (0.1f + i * 0.09f), w * (0.3f - i * 0.06f), 3, Shield.WithAlpha(0.85f - i * 0.2f));
        }
        // Slightly larger than the dome, so 2 px remain as a dark outline. Both are painted after
        // the gun to cover its inner end.
        c.Circle(cx, cy, r + 2, body.Shade(0.5f));
        // Lit from the top-left: a bright cap shading to a dark rim.
        c.Circle(cx, cy, r, (x, y) =>
        {
            float lx = (x - (cx - r * 0.35f)) / r, ly = (y - (cy - r * 0.35f)) / r;
            // Distance from a highlight set 0.35r up and left of the centre. The far side of the
            // rim is about 1.495r away, which divided by 1.4 passes 1, so the value is clamped.
            float d = Math.Clamp(MathF.Sqrt(lx * lx + ly * ly) / 1.4f, 0, 1);
            // Squaring keeps the cap bright for longer and puts the darkening near the rim:
            // halfway out the mix is only 0.25.
            return Rgba.Mix(body.Shade(1.2f), body.Shade(0.62f), d * d);
        });
        c.Circle(cx + r * 0.32f, cy + r * 0.22f, r * 0.34f, body.Shade(0.7f));
        c.Circle(cx + r * 0.32f, cy + r * 0.22f, r * 0.2f, trim);
        c.Circle(cx - r * 0.4f, cy - r * 0.3f, r * 0.12f, trim.Shade(1.2f));
        c.Grain(0.05f, 3, 19);
    }

    private static void DangerRing(PixelCanvas c)
    {
        float cx = c.Width / 2f, r = cx - 8;
        c.Ring(cx, cx, r, 8, Rgba.White.WithAlpha(0.9f));
        for (int i = 0; i < 12; i++)
        {
            float a = i / 12f * MathF.Tau;
            // The ticks lie from r - 16 to r - 6, on the inner side of the ring, pointing at the
            // centre.
            c.Line(cx + MathF.Cos(a) * (r - 16), cx + MathF.Sin(a) * (r - 16), cx + MathF.Cos(a) * (r - 6), cx + MathF.Sin(a) * (r - 6), 5, Rgba.White.WithAlpha(0.8f));
        }
    }

    private static void Sandbags(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        var bag = Rgba.Hex("#BFA77A");
        var rng = new Random(27);
        for (int row = 0; row < 2; row++)
        {
            // The second row moves right by half a bag, as bags are w / 6 apart and the shift is w
            // / 12. At 192 px the first row has six bags from x = 16 to 176 and the second five
            // from 32 to 160.
            float y = h * (0.3f + row * 0.4f), off = row * w / 12;
            for (float x = w / 12 + off; x < w - w / 16; x += w / 6)
            {
                var col = bag.Shade(0.85f + rng.NextSingle() * 0.2f);
                // A dark ellipse with a smaller, lighter one shifted up and left leaves a shadow
                // at the lower right. The dark one is 2 px wider than half the spacing, so
                // neighbours overlap and no gap shows.
                c.Ellipse(x, y, w / 12 + 2, h * 0.22f, col.Shade(0.7f));
                c.Ellipse(x - 1, y - 2, w / 12 - 1, h * 0.18f, col);
                c.Line(x - w / 30, y, x + w / 30, y, 2, col.Shade(0.75f));
            }
        }
        c.Grain(0.08f, 2, 28);
    }

    private static void ShieldBubble(PixelCanvas c)
    {
        float r = c.Width / 2f - 3;
        float cx = c.Width / 2f;
        c.Circle(cx, cx, r, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cx) * (y - cx)) / r;
            // The fourth power keeps the middle clear and thickens the rim: opacity is 0.12 at the
            // centre, about 0.16 halfway out and 0.72 at the edge, so what is inside the bubble
            // stays visible.
            return Rgba.Hex("#DDF4FF").WithAlpha(0.12f + MathF.Pow(d, 4) * 0.6f);
        }, 2);
        c.Ring(cx, cx, r - 2, 3, Rgba.White.WithAlpha(0.85f));
        c.Ellipse(cx - r * 0.35f, cx - r * 0.4f, r * 0.28f, r * 0.14f, Rgba.White.WithAlpha(0.35f), 4);
    }

    private static void Marker(PixelCanvas c)
    {
        float cx = c.Width / 2f;
        c.Ring(cx, cx, cx - 10, 7, Rgba.White.WithAlpha(0.85f), 1.5f);
        c.Ring(cx, cx, cx - 26, 3, Accent.WithAlpha(0.8f));
        c.Circle(cx, cx, 8, Accent);
    }

    // ------------------------------------------------------------------ shots and effects

    private static void Shell(PixelCanvas c, Rgba core, Rgba rim)
    {
        float w = c.Width, h = c.Height;
        // A soft, half-clear pill nearly as large as the canvas makes the glow; the narrower pill
        // on top is the body, white at the leading end and turning to the core colour toward the
        // tail.
        c.RoundRect(1, 1, w - 1, h - 1, w / 2, rim.WithAlpha(0.45f), 3);
        c.RoundRect(w * 0.22f, 4, w * 0.78f, h - 6, w * 0.3f, (x, y) => Rgba.Mix(Rgba.White, core, y / h));
    }

    private static void Wave(PixelCanvas c, Rgba tint)
    {
        // The wave is the top of a large circle centred below the picture. At a height of 64, cy
        // is 102.4 and r is 86.4, so the crest lies at y = 16 and the ends curve back behind it.
        float w = c.Width, h = c.Height, cx = w / 2, cy = h * 1.6f, r = h * 1.35f;
        c.FillField(0, 0, w, h, (x, y) =>
        {
            // Distance to the circle's line less half the wave's thickness, so it is negative
            // within the band, about 18 px thick at this size.
            float d = MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - h * 0.14f;
            float side = MathF.Abs(x - cx) - w * 0.46f;
            // The larger of two signed distances is negative only where both are, which cuts the
            // arc off at 0.46w either side of the middle.
            return MathF.Max(d, side);
        }, (x, y) => Rgba.Mix(Rgba.White, tint, MathF.Abs(x - cx) / cx).WithAlpha(0.95f - MathF.Abs(x - cx) / cx * 0.6f), 3);
    }

    /// <summary>
    /// Serves the explosion at 192 px and the rocket's blast at 160 px, so a change here shows in
    /// both.
    /// </summary>
    private static void Blast(PixelCanvas c)
    {
        float cx = c.Width / 2f, r = cx - 2;
        c.Circle(cx, cx, r, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cx) * (y - cx)) / r;
            float ang = MathF.Atan2(y - cx, x - cx);
            // Reading the noise by angle and distance makes the irregularities follow the burst
            // outward.
            float n = Noise.Tiled(ang * 2.5f + 8, d * 3, 16, 3, 31) * 0.25f;
            // The noise shifts the position in the colour scale and not the shape, so the bands of
            // colour get uneven edges inside a disc that stays round.
            float t = Math.Clamp(d + n - 0.1f, 0, 1);
            // Each band starts with the colour that the one before ended on, at t = 0.3 and t =
            // 0.65, so no step shows. A moved limit must also be changed in the divisors, which
            // are the bands' widths.
            Rgba col = t < 0.3f ? Rgba.Mix(Rgba.White, Rgba.Hex("#FFD36B"), t / 0.3f)
                : t < 0.65f ? Rgba.Mix(Rgba.Hex("#FFD36B"), Rgba.Hex("#FF7A1F"), (t - 0.3f) / 0.35f)
                : Rgba.Mix(Rgba.Hex("#FF7A1F"), Rgba.Hex("#6B6660"), (t - 0.65f) / 0.35f);
            // Fully opaque up to t = 0.25, then thinning to 0.25 at t = 1.
            return col.WithAlpha(Math.Clamp(1.25f - t, 0, 1));
        }, 6);
    }

    private static void Spark(PixelCanvas c)
    {
        float cx = c.Width / 2f;
        // The white dot drawn next covers the middle, where the star's five pieces meet.
        Star(c, cx, cx, cx - 2, cx * 0.25f, Rgba.Hex("#FFE9A8"));
        c.Circle(cx, cx, cx * 0.3f, Rgba.White);
    }

    private static void Smoke(PixelCanvas c)
    {
        float cx = c.Width / 2f, r = cx - 2;
        c.Circle(cx, cx, r, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cx) * (y - cx)) / r;
            float n = Noise.Tiled(x / 14f, y / 14f, c.Width / 14f, c.Height / 14f, 8);
            // Opacity holds at 0.8 out to d of about 0.38 and fades to nothing at the rim; the
            // noise then varies both brightness and opacity, so the puff looks uneven.
            return Rgba.Hex("#8A8783").Shade(0.85f + n * 0.3f).WithAlpha(Math.Clamp((1 - d) * 1.3f, 0, 0.8f) * (0.7f + n * 0.3f));
        }, 6);
    }

    // ------------------------------------------------------------------ obstacles

    private static void Bricks(PixelCanvas c, bool broken)
    {
        float w = c.Width, h = c.Height;
        // The two versions have their own seeds, so the whole wall and its rubble can be changed
        // separately.
        var rng = new Random(broken ? 3 : 2);
        if (!broken)
        {
            // Mortar fills the picture first, and the gaps left between the bricks let it show as
            // joints.
            c.RoundRect(0, 0, w, h, 4, Mortar);
            float bh = (h - 4) / 2f;
            for (int row = 0; row < 2; row++)
            {
                // Shifts the second row by half a brick. At 128 px bricks are 42.7 px long, so
                // that row starts at -21.3 and shows a half brick at each end.
                float off = row == 0 ? 0 : -w / 6;
                for (float x = off; x < w; x += w / 3)
                {
                    // Leaves 2 px of mortar either side of each brick and trims those that cross
                    // the picture's edge.
                    float x0 = MathF.Max(2, x + 2), x1 = MathF.Min(w - 2, x + w / 3 - 2);
                    // Drops slivers, and also the empty brick that arises if rounding in x lets
                    // the loop run once more just short of w: x0 would then be about 130 and x1
                    // 126.
                    if (x1 - x0 < 6) continue;
                    var col = Brick.Shade(0.85f + rng.NextSingle() * 0.3f);
                    c.RoundRect(x0, 2 + row * bh + 1, x1, 2 + (row + 1) * bh - 1, 3, (px, py) => Rgba.Mix(col.Shade(1.12f), col.Shade(0.9f), (py - row * bh) / bh));
                }
            }
            c.Grain(0.08f, 2, 12);
        }
        else
        {
            // Rubble is nine triangles, since a triangle is convex whatever its corners. Corner
            // angles of 0, 2.2 and 4.1 radians make the sides unequal, and every third piece is
            // mortar.
            for (int i = 0; i < 9; i++)
            {
                float x = 10 + rng.NextSingle() * (w - 20), y = 8 + rng.NextSingle() * (h - 16), s = 6 + rng.NextSingle() * 9;
                float a = rng.NextSingle() * 6.28f;
                var col = i % 3 == 0 ? Mortar.Shade(0.9f) : Brick.Shade(0.8f + rng.NextSingle() * 0.3f);
                c.Polygon([new(x + MathF.Cos(a) * s, y + MathF.Sin(a) * s), new(x + MathF.Cos(a + 2.2f) * s, y + MathF.Sin(a + 2.2f) * s * 0.8f),
                    new(x + MathF.Cos(a + 4.1f) * s * 0.9f, y + MathF.Sin(a + 4.1f) * s)], col);
            }
        }
    }

    private static void CrateBox(PixelCanvas c, Rgba wood, bool flying)
    {
        float w = c.Width, h = c.Height, m = 4;
        c.RoundRect(m, m, w - m, h - m, 6, wood.Shade(0.7f));
        // Planks.
        float ph = (h - 2 * m - 8) / 4f;
        // At 96 px each plank gets 20 px and loses one at the top and bottom, so 2 px of the dark
        // backing show between planks. Odd planks are a little lighter, to tell them apart.
        for (int i = 0; i < 4; i++)
            c.RoundRect(m + 5, m + 4 + i * ph + 1, w - m - 5, m + 4 + (i + 1) * ph - 1, 2, wood.Shade(0.92f + (i % 2) * 0.12f));
        // Cross brace and frame.
        c.Line(m + 8, m + 8, w - m - 8, h - m - 8, 9, wood.Shade(0.78f));
        // The frame follows the brace so that it can cover any part of the brace's ends that
        // reaches it.
        c.RoundRect(m, m, w - m, m + 7, 3, wood.Shade(0.62f));
        c.RoundRect(m, h - m - 7, w - m, h - m, 3, wood.Shade(0.62f));
        foreach (var (x, y) in new[] { (m + 5f, m + 5f), (w - m - 5, m + 5f), (m + 5f, h - m - 5), (w - m - 5, h - m - 5) })
            c.Circle(x, y, 3, Concrete.Shade(1.1f));
        // A falling crate is the same box with extra marks on top, so changes to the box itself
        // apply to both kinds.
        if (flying)
        {
            // A parachute strap and a bright tag so a falling crate stands out.
            c.RoundRect(w / 2 - 6, m, w / 2 + 6, h - m, 2, Amber.WithAlpha(0.9f));
            c.Circle(w / 2, h / 2, 9, Amber);
            c.Circle(w / 2, h / 2, 4, wood.Shade(0.6f));
        }
        c.Grain(0.1f, 2.5f, 44);
    }

    private static void SmallBox(PixelCanvas c)
    {
        // Uses the width for both axes, so the canvas has to stay square.
        float w = c.Width;
        c.RoundRect(6, 6, w - 6, w - 6, 5, Tan.Shade(0.8f));
        c.RoundRect(10, 10, w - 10, w - 10, 3, Tan);
        c.RoundRect(w / 2 - 4, 6, w / 2 + 4, w - 6, 1, Tan.Shade(0.65f));
        c.Grain(0.08f, 2, 45);
    }

    private static void Tree(PixelCanvas c)
    {
        float w = c.Width, cx = w / 2;
        // Only the lobes' sizes and the flecks of light use this seed; the lobes' places are
        // worked out and do not move with it.
        var rng = new Random(8);
        // A dark underside, then lobes of leaves lit from the top-left.
        c.Circle(cx, cx, w * 0.45f, Leaf.Shade(0.7f), 3);
        for (int i = 0; i < 7; i++)
        {
            float a = i / 7f * MathF.Tau + 0.3f;
            // Lobes sit 0.22w from the centre with a radius of 0.19w to 0.24w. Neighbouring
            // centres are about 0.19w apart, so the lobes overlap, and the farthest reach is
            // 0.46w, inside the picture.
            float x = cx + MathF.Cos(a) * w * 0.22f, y = cx + MathF.Sin(a) * w * 0.22f, r = w * (0.19f + rng.NextSingle() * 0.05f);
            // Each lobe carries its own gradient from top left to bottom right, which makes them
            // read as separate rounded clumps and not one flat disc.
            c.Circle(x, y, r, (px, py) => Rgba.Mix(LeafLight, Leaf, Math.Clamp(((px - x) + (py - y)) / (2 * r) + 0.5f, 0, 1)), 2);
        }
        // A last, brighter lobe covers the middle where the seven meet and reads as the top of the
        // tree.
        c.Circle(cx, cx, w * 0.2f, (px, py) => Rgba.Mix(LeafLight.Shade(1.1f), Leaf, Math.Clamp(((px - cx) + (py - cx)) / (w * 0.4f) + 0.5f, 0, 1)), 2);
        for (int i = 0; i < 26; i++)
            c.Circle(cx + (rng.NextSingle() - 0.5f) * w * 0.7f, cx + (rng.NextSingle() - 0.5f) * w * 0.7f, 2 + rng.NextSingle() * 3,
                LeafLight.Shade(1.25f).WithAlpha(0.35f), 2);
        c.Grain(0.08f, 3, 13);
    }

    private static void House(PixelCanvas c, Rgba roof)
    {
        float w = c.Width, h = c.Height, m = 10;
        c.RoundRect(m - 4, m - 4, w - m + 4, h - m + 4, 6, roof.Shade(0.55f));
        // Two roof faces meeting at a ridge across the middle; tile rows on each.
        c.RoundRect(m, m, w - m, h / 2, 3, (x, y) => roof.Shade(1.12f - (h / 2 - y) / h * 0.25f));
        // The upper face is at 1.12 by the ridge and falls to about 1.0 at its outer edge, while
        // this one starts at 0.78. The jump at the ridge is what makes the flat drawing read as
        // two slopes.
        c.RoundRect(m, h / 2, w - m, h - m, 3, (x, y) => roof.Shade(0.78f + (y - h / 2) / h * 0.1f));
        // Tile rows are 14 px apart. The test skips a row that would fall within 4 px of the
        // ridge, where the ridge bar goes.
        for (float y = m + 14; y < h - m; y += 14)
            if (MathF.Abs(y - h / 2) > 4) c.RoundRect(m, y, w - m, y + 2, 0, roof.Shade(0.6f).WithAlpha(0.5f));
        c.RoundRect(m, h / 2 - 4, w - m, h / 2 + 4, 2, roof.Shade(0.5f));
        // Chimney.
        c.RoundRect(w * 0.66f, h * 0.22f, w * 0.78f, h * 0.36f, 3, Rgba.Hex("#7A6E66"));
        // A dark opening inset in the chimney, leaving its walls visible all round.
        c.RoundRect(w * 0.68f, h * 0.24f, w * 0.76f, h * 0.34f, 2, Rgba.Hex("#2E2A27"));
        c.Grain(0.07f, 3, 61);
    }

    private static void BeamStopper(PixelCanvas c)
    {
        float w = c.Width, m = 6;
        c.RoundRect(m, m, w - m, w - m, 10, Concrete.Shade(0.75f));
        // Goes from about 1.1 at the top left to about 0.6 at the bottom right, the same light
        // direction as the domes and lobes.
        c.RoundRect(m + 6, m + 6, w - m - 6, w - m - 6, 7, (x, y) => Concrete.Shade(1.1f - (x + y) / (4 * w)));
        // Hazard stripes across the face.
        c.FillField(m + 10, w * 0.38f, w - m - 10, w * 0.62f, (x, y) =>
        {
            // Signed distance to a box, the larger of the vertical and horizontal overshoot. At
            // 128 px it reaches 48 px to the sides and about 15 px up and down. Inside it the
            // parity of (x + y) / 14 picks the stripe: x + y = 100 gives 7, dark, and 112 gives 8,
            // amber.
            float band = MathF.Max(MathF.Abs(y - w / 2) - w * 0.12f, MathF.Abs(x - w / 2) - (w / 2 - m - 10));
            return band;
        }, (x, y) => ((int)((x + y) / 14) % 2 == 0) ? Amber : Rgba.Hex("#2B2B2B"));
        c.Grain(0.1f, 2, 71);
    }

    private static void Barrel(PixelCanvas c, bool flat)
    {
        float w = c.Width, h = c.Height, cx = w / 2, cy = h / 2;
        // Both states share this red, so the flattened barrel is recognisable as the one that
        // stood there.
        var red = Rgba.Hex("#B8402F");
        if (!flat)
        {
            // A steel drum seen from above: rolled rim, the lid with its two ribs, a bung and a vent.
            float r = w * 0.44f;
            // Built from the outside in: the dark disc remains as a rim because the lid on top has
            // only 0.9 of its radius, and the rings and caps then sit on the lid.
            c.Circle(cx, cy, r, red.Shade(0.55f));
            c.Circle(cx, cy, r * 0.9f, (x, y) => Rgba.Mix(red.Shade(1.15f), red.Shade(0.8f), Math.Clamp(((x - cx) + (y - cy)) / (2 * r) + 0.5f, 0, 1)));
            c.Ring(cx, cy, r * 0.9f, 2.5f, Rgba.Hex("#D98A7C").WithAlpha(0.8f));
            c.Ring(cx, cy, r * 0.62f, 2f, red.Shade(0.6f));
            c.Ring(cx, cy, r * 0.36f, 2f, red.Shade(0.6f));
            c.Circle(cx + r * 0.5f, cy - r * 0.42f, r * 0.16f, Concrete.Shade(0.7f));
            c.Circle(cx + r * 0.5f, cy - r * 0.42f, r * 0.09f, Concrete.Shade(1.05f));
            c.Circle(cx - r * 0.55f, cy + r * 0.4f, r * 0.08f, Concrete.Shade(0.6f));
            c.Grain(0.05f, 2, 91);
        }
        else
        {
            // The flat version gets a canvas that is wider than high, so its ellipses take their
            // radii from width and height separately.
            c.Ellipse(cx, cy, w * 0.45f, h * 0.3f, red.Shade(0.65f));
            c.Ellipse(cx, cy, w * 0.38f, h * 0.2f, red.Shade(0.9f));
            c.Line(w * 0.2f, cy, w * 0.8f, cy + 3, 3, red.Shade(0.5f));
            c.Ellipse(cx + w * 0.3f, cy + h * 0.25f, w * 0.15f, h * 0.12f, Rgba.Hex("#2A2A2A").WithAlpha(0.5f), 3);
        }
    }

    private static void Fence(PixelCanvas c, bool flat)
    {
        float w = c.Width, h = c.Height;
        var rng = new Random(flat ? 9 : 10);
        if (!flat)
        {
            // Both rails go before the pales so that the pales cross over them. At 192 px there
            // are eight pales, 10 px wide and 22 px apart.
            c.RoundRect(4, h * 0.35f, w - 4, h * 0.5f, 2, Wood.Shade(0.85f));
            c.RoundRect(4, h * 0.58f, w - 4, h * 0.72f, 2, Wood.Shade(0.85f));
            for (float x = 8; x < w - 8; x += 22)
                c.RoundRect(x, 3, x + 10, h - 3, 3, Wood.Shade(0.95f + rng.NextSingle() * 0.15f));
        }
        else
        {
            for (int i = 0; i < 7; i++)
            {
                // Seven planks are spread evenly along the fence's length and scattered up to a
                // quarter of the height from the middle line.
                float x = 10 + i * (w - 20) / 7f, y = h / 2 + (rng.NextSingle() - 0.5f) * h * 0.5f;
                // A tilt of up to 0.4 radians, about 23 degrees, either way: the planks look
                // knocked over but still follow the line of the fence.
                float a = (rng.NextSingle() - 0.5f) * 0.8f;
                c.Line(x - MathF.Cos(a) * 12, y - MathF.Sin(a) * 12, x + MathF.Cos(a) * 12, y + MathF.Sin(a) * 12, 7, Wood.Shade(0.75f + rng.NextSingle() * 0.2f));
            }
        }
        c.Grain(0.1f, 2, 23);
    }

    private static void Bush(PixelCanvas c, bool flat)
    {
        float w = c.Width, cx = w / 2;
        var rng = new Random(flat ? 14 : 15);
        if (flat)
        {
            // A wide, low ellipse with scattered leaf shapes stands for the crushed bush. This
            // branch returns early, so the lobes and dots below belong only to the standing one.
            c.Ellipse(cx, cx, w * 0.45f, w * 0.28f, Leaf.Shade(0.6f).WithAlpha(0.85f), 4);
            for (int i = 0; i < 10; i++)
                c.Ellipse(cx + (rng.NextSingle() - 0.5f) * w * 0.7f, cx + (rng.NextSingle() - 0.5f) * w * 0.35f, 6, 3, LeafLight.Shade(0.8f).WithAlpha(0.7f), 2);
            return;
        }
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.Tau;
            // Six lobes a sixth of a turn apart, with their centres and radii both at 0.2w, so
            // each edge passes through its neighbours' centres and the ring is closed.
            float x = cx + MathF.Cos(a) * w * 0.2f, y = cx + MathF.Sin(a) * w * 0.2f, r = w * 0.2f;
            c.Circle(x, y, r, (px, py) => Rgba.Mix(LeafLight.Shade(0.95f), Leaf.Shade(0.8f), Math.Clamp(((px - x) + (py - y)) / (2 * r) + 0.5f, 0, 1)), 2);
        }
        // Covers the centre, where the six edges meet in one point.
        c.Circle(cx, cx, w * 0.18f, LeafLight.Shade(0.9f));
        for (int i = 0; i < 6; i++)
            c.Circle(cx + (rng.NextSingle() - 0.5f) * w * 0.6f, cx + (rng.NextSingle() - 0.5f) * w * 0.6f, 3, Rgba.Hex("#D9534F"), 1);
    }

    // ------------------------------------------------------------------ enemies and pickups

    private static void EnemyTurret(PixelCanvas c)
    {
        float w = c.Width, cx = w / 2;
        c.Polygon(Octagon(cx, cx, w * 0.44f), RustDark);
        // A smaller octagon over the dark one leaves an even rim. The same pairing gives the
        // turret's base and wreck their borders.
        c.Polygon(Octagon(cx, cx, w * 0.38f), Concrete.Shade(0.7f));
        foreach (var (x, y) in new[] { (0.22f, 0.22f), (0.78f, 0.22f), (0.22f, 0.78f), (0.78f, 0.78f) })
            c.Circle(w * x, w * y, 3.5f, Concrete.Shade(0.45f));
        // The barrel runs to the middle and is painted before the dome, which hides its inner end.
        c.RoundRect(cx - 6, 2, cx + 6, cx, 3, RustDark.Shade(0.8f));
        c.RoundRect(cx - 8, 2, cx + 8, 12, 3, RustDark.Shade(0.6f));
        c.Circle(cx, cx, w * 0.22f, (x, y) => Rgba.Mix(Rust.Shade(1.2f), Rust.Shade(0.85f), Math.Clamp(((x - cx) + (y - cx)) / (w * 0.44f) + 0.5f, 0, 1)));
        c.Circle(cx, cx, w * 0.08f, RustDark);
        c.Grain(0.06f, 3, 81);
    }

    // The base the tower turns on: a concrete octagon with a rust collar and four bolts.
    private static void TurretBase(PixelCanvas c)
    {
        float w = c.Width, cx = w / 2;
        c.Polygon(Octagon(cx, cx, w * 0.47f), RustDark);
        c.Polygon(Octagon(cx, cx, w * 0.41f), Concrete.Shade(0.75f));
        // Shifted 2 px up and left of the octagon below, so a slightly darker edge shows more at
        // the lower right and the slab looks raised.
        c.Polygon(Octagon(cx - 2, cx - 2, w * 0.36f), Concrete.Shade(0.82f));
        foreach (var (x, y) in new[] { (0.24f, 0.24f), (0.76f, 0.24f), (0.24f, 0.76f), (0.76f, 0.76f) })
            c.Circle(w * x, w * y, 4f, Concrete.Shade(0.4f));
        c.Ring(cx, cx, w * 0.3f, 5, Rust.Shade(0.9f));
        // The dark well fills the collar's inside, where the tower picture, kept separate so that
        // it can turn, is meant to sit.
        c.Circle(cx, cx, w * 0.26f, Concrete.Shade(0.45f));
        c.Grain(0.07f, 3, 83);
    }

    // The turning tower: a rust dome low in the picture with its barrel reaching to the top edge.
    private static void TurretTower(PixelCanvas c)
    {
        // The dome's centre is at about y = 97 on a canvas 136 px high, not at the middle. Code
        // that turns this picture about the dome has to use that point, so the 0.714 cannot change
        // alone.
        float w = c.Width, h = c.Height, cx = w / 2, cy = h * 0.714f, r = w * 0.4f;
        c.RoundRect(cx - 7, 2, cx + 7, cy, 3, RustDark);
        // A lighter core inside the darker barrel leaves a 2 px outline at its sides.
        c.RoundRect(cx - 5, 4, cx + 5, cy, 2, Rust.Shade(0.75f));
        c.RoundRect(cx - 9, 2, cx + 9, 14, 3, RustDark.Shade(0.8f));
        c.Circle(cx, cy, r + 3, RustDark);
        c.Circle(cx, cy, r, (x, y) => Rgba.Mix(Rust.Shade(1.3f), Rust.Shade(0.8f), Math.Clamp(((x - cx) + (y - cy)) / (2 * r) + 0.5f, 0, 1)));
        c.Circle(cx - r * 0.35f, cy + r * 0.25f, r * 0.22f, RustDark.Shade(1.25f));
        c.Circle(cx + r * 0.3f, cy - r * 0.3f, r * 0.12f, Rust.Shade(1.5f));
    }

    // What a destroyed turret leaves: a cracked, blackened octagon and the stub of its barrel.
    private static void TurretWreck(PixelCanvas c)
    {
        float w = c.Width, cx = w / 2;
        c.Polygon(Octagon(cx, cx, w * 0.46f), Rgba.Hex("#1A1714").WithAlpha(0.75f), 6);
        c.Polygon(Octagon(cx, cx, w * 0.38f), Rgba.Hex("#3A3633"));
        c.Circle(cx, cx, w * 0.22f, Rgba.Hex("#241F1C"));
        c.Line(cx - w * 0.3f, cx - w * 0.1f, cx + w * 0.05f, cx + w * 0.08f, 3, Rgba.Hex("#15110F"));
        // Starts exactly where the line before ended, so the two make one crack with a bend.
        c.Line(cx + w * 0.05f, cx + w * 0.08f, cx + w * 0.28f, cx + w * 0.3f, 2.5f, Rgba.Hex("#15110F"));
        c.Line(cx + w * 0.08f, cx - w * 0.05f, cx + w * 0.34f, cx - w * 0.28f, 6, RustDark.Shade(0.7f));
        c.Grain(0.12f, 3, 87);
    }

    // A short star of flame, white at the heart.
    private static void MuzzleFlash(PixelCanvas c)
    {
        float cx = c.Width / 2f;
        // Both stars have the same centre and the same angles, so the smaller, hotter one nests
        // inside the larger and each arm goes from orange to pale.
        Star(c, cx, cx, cx * 0.95f, cx * 0.35f, Rgba.Hex("#FF9A2E").WithAlpha(0.9f));
        Star(c, cx, cx, cx * 0.6f, cx * 0.25f, Rgba.Hex("#FFE08A"));
        c.Circle(cx, cx, cx * 0.22f, Rgba.White);
    }

    private static Vector2[] Octagon(float cx, float cy, float r)
    {
        var p = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            // The half step puts the corners at 22.5, 67.5 degrees and so on, which gives flat
            // sides at the top, bottom, left and right. Here r reaches the corners; the flat sides
            // lie at about 0.92r.
            float a = (i + 0.5f) / 8 * MathF.Tau;
            p[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return p;
    }

    private static void EnemyTank(PixelCanvas c)
    {
        // Hull paints the whole vehicle, grain included, so it must come first. The gun and dome
        // go on top and stay smooth.
        Hull(c, Rust, RustDark.Shade(1.4f), Rgba.Hex("#2A1D1A"));
        float w = c.Width, h = c.Height, cx = w / 2, cy = h * 0.55f, r = w * 0.2f;
        c.RoundRect(cx - 5, 4, cx + 5, cy, 3, RustDark);
        c.Circle(cx, cy, r + 2, RustDark);
        c.Circle(cx, cy, r, (x, y) => Rgba.Mix(Rust.Shade(1.25f), Rust.Shade(0.85f), Math.Clamp(((x - cx) + (y - cy)) / (2 * r) + 0.5f, 0, 1)));
        c.Circle(cx - r * 0.3f, cy + r * 0.2f, r * 0.25f, RustDark.Shade(1.2f));
    }

    private static void Pickup(PixelCanvas c)
    {
        float cx = c.Width / 2f;
        c.Circle(cx, cx, cx - 2, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cx) * (y - cx)) / cx;
            // The green holds at 0.6 for the inner third and then fades to nothing at the edge, so
            // the pickup has no hard outline beyond its ring.
            return Heal.WithAlpha(Math.Clamp((1 - d) * 0.9f, 0, 0.6f));
        }, 4);
        c.Ring(cx, cx, cx * 0.7f, 5, Rgba.Hex("#C8F7C5"));
        // Two crossing bars of equal length make the plus; their half length is 0.45 of the half
        // width, which keeps them inside the ring at 0.7.
        c.RoundRect(cx - cx * 0.45f, cx - 8, cx + cx * 0.45f, cx + 8, 3, Rgba.White);
        c.RoundRect(cx - 8, cx - cx * 0.45f, cx + 8, cx + cx * 0.45f, 3, Rgba.White);
    }

    private static void Coin(PixelCanvas c)
    {
        float cx = c.Width / 2f;
        c.Circle(cx, cx, cx - 3, Gold.Shade(0.75f));
        // A brighter disc 4 px smaller than the one below leaves a dark edge. The gradient can
        // pass its ends slightly on the diagonal, so it is clamped.
        c.Circle(cx, cx, cx - 7, (x, y) => Rgba.Mix(Rgba.Hex("#FFE27A"), Gold, Math.Clamp(((x - cx) + (y - cx)) / c.Width + 0.5f, 0, 1)));
        Star(c, cx, cx, cx * 0.45f, cx * 0.2f, Gold.Shade(0.7f));
    }

    // ------------------------------------------------------------------ icons (white, tinted by the UI)

    private static readonly Rgba Ink = Rgba.White;

    private static void IconPause(PixelCanvas c)
    {
        float w = c.Width;
        // Each bar is 0.16w wide, and so is the gap between them; together they sit centred on the
        // picture.
        c.RoundRect(w * 0.26f, w * 0.2f, w * 0.42f, w * 0.8f, 5, Ink);
        c.RoundRect(w * 0.58f, w * 0.2f, w * 0.74f, w * 0.8f, 5, Ink);
    }

    private static void IconPlay(PixelCanvas c)
    {
        float w = c.Width;
        c.Polygon([new(w * 0.3f, w * 0.18f), new(w * 0.82f, w * 0.5f), new(w * 0.3f, w * 0.82f)], Ink);
    }

    private static void IconHome(PixelCanvas c)
    {
        float w = c.Width;
        c.Polygon([new(w * 0.5f, w * 0.12f), new(w * 0.9f, w * 0.5f), new(w * 0.1f, w * 0.5f)], Ink);
        // The wall starts at 0.45w, above the roof's base at 0.5w, so the two overlap and no line
        // shows between them.
        c.RoundRect(w * 0.2f, w * 0.45f, w * 0.8f, w * 0.88f, 4, Ink);
        // The door is cut out by erasing, so it has to follow the wall, and anything painted over
        // it later would close it again.
        ClearRect(c, w * 0.42f, w * 0.62f, w * 0.58f, w * 0.88f);
    }

    /// <summary>
    /// Cuts a hole by setting only the alpha of whole pixels to 0. Nothing checks the bounds, so
    /// the rectangle must lie within the canvas; otherwise the index lands on another row or
    /// outside the array.
    /// </summary>
    private static void ClearRect(PixelCanvas c, float x0, float y0, float x1, float y1)
    {
        // Casting drops the fraction and the far side is exclusive. The house's door at 96 px, x
        // 40.32 to 55.68 and y 59.52 to 84.48, clears columns 40 to 54 and rows 59 to 83.
        for (int y = (int)y0; y < (int)y1; y++)
            for (int x = (int)x0; x < (int)x1; x++)
                c.Px[(y * c.Width + x) * 4 + 3] = 0;
    }

    /// <summary>
    /// Cuts a round hole with a smooth edge. It visits all pixels of the canvas, and those more
    /// than half a pixel outside the circle keep their alpha.
    /// </summary>
    private static void ClearCircle(PixelCanvas c, float cx, float cy, float r)
    {
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - r;
                // 0 from half a pixel inside the circle, 0.5 on its line and 1 from half a pixel
                // outside.
                float keep = Math.Clamp(0.5f + d, 0, 1);
                // Multiplying keeps the soft edges already painted, where setting the alpha would
                // make faint pixels solid.
                c.Px[(y * c.Width + x) * 4 + 3] *= keep;
            }
    }

    private static void IconGear(PixelCanvas c)
    {
        float w = c.Width, cx = w / 2;
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.Tau;
            // The teeth reach from 0.2w to 0.4w. The disc drawn next covers them out to 0.3w, so
            // only the outer part stands out.
            c.Line(cx + MathF.Cos(a) * w * 0.2f, cx + MathF.Sin(a) * w * 0.2f, cx + MathF.Cos(a) * w * 0.4f, cx + MathF.Sin(a) * w * 0.4f, w * 0.13f, Ink, 1);
        }
        c.Circle(cx, cx, w * 0.3f, Ink);
        // The hole comes last, as it has to go through the finished disc.
        ClearCircle(c, cx, cx, w * 0.13f);
    }

    private static void IconInfo(PixelCanvas c)
    {
        float w = c.Width, cx = w / 2;
        c.Ring(cx, cx, w * 0.38f, w * 0.08f, Ink);
        c.Circle(cx, w * 0.3f, w * 0.06f, Ink);
        c.RoundRect(cx - w * 0.05f, w * 0.42f, cx + w * 0.05f, w * 0.72f, 3, Ink);
    }

    private static void IconTrophy(PixelCanvas c)
    {
        float w = c.Width, cx = w / 2;
        // The handles are full rings and go first; the cup covers their inner sides and leaves the
        // outer curves.
        c.Ring(w * 0.25f, w * 0.36f, w * 0.12f, w * 0.06f, Ink);
        c.Ring(w * 0.75f, w * 0.36f, w * 0.12f, w * 0.06f, Ink);
        c.RoundRect(w * 0.28f, w * 0.16f, w * 0.72f, w * 0.4f, 2, Ink);
        // Its diameter of 0.44w equals the width of the cup above it, so it rounds off the bottom
        // without a step at the sides.
        c.Circle(cx, w * 0.4f, w * 0.22f, Ink);
        c.RoundRect(cx - w * 0.06f, w * 0.55f, cx + w * 0.06f, w * 0.75f, 2, Ink);
        c.RoundRect(w * 0.3f, w * 0.74f, w * 0.7f, w * 0.86f, 4, Ink);
    }

    private static void IconPodium(PixelCanvas c)
    {
        float w = c.Width;
        c.RoundRect(w * 0.12f, w * 0.5f, w * 0.36f, w * 0.86f, 3, Ink);
        // The three blocks share a floor at 0.86w. The middle one is the highest, and the star
        // above it ends at 0.24w, clear of its top at 0.28w.
        c.RoundRect(w * 0.38f, w * 0.28f, w * 0.62f, w * 0.86f, 3, Ink);
        c.RoundRect(w * 0.64f, w * 0.6f, w * 0.88f, w * 0.86f, 3, Ink);
        Star(c, w * 0.5f, w * 0.14f, w * 0.1f, w * 0.045f, Ink);
    }

    private static void IconNote(PixelCanvas c)
    {
        float w = c.Width;
        c.Ellipse(w * 0.3f, w * 0.74f, w * 0.14f, w * 0.1f, Ink);
        c.Ellipse(w * 0.7f, w * 0.66f, w * 0.14f, w * 0.1f, Ink);
        c.RoundRect(w * 0.39f, w * 0.2f, w * 0.45f, w * 0.74f, 1, Ink);
        c.RoundRect(w * 0.79f, w * 0.14f, w * 0.85f, w * 0.66f, 1, Ink);
        // The beam's left and right sides line up with the outer sides of the two stems, so a
        // moved stem needs the matching corners moved too.
        c.Polygon([new(w * 0.39f, w * 0.2f), new(w * 0.85f, w * 0.1f), new(w * 0.85f, w * 0.24f), new(w * 0.39f, w * 0.34f)], Ink);
    }

    private static void IconSpeaker(PixelCanvas c)
    {
        float w = c.Width;
        c.RoundRect(w * 0.12f, w * 0.38f, w * 0.32f, w * 0.62f, 2, Ink);
        c.Polygon([new(w * 0.28f, w * 0.38f), new(w * 0.52f, w * 0.16f), new(w * 0.52f, w * 0.84f), new(w * 0.28f, w * 0.62f)], Ink);
        for (int i = 0; i < 2; i++)
        {
            // Gives two sound waves, with radii of 0.16w and 0.3w round the same point near the
            // cone's mouth.
            float r = w * (0.16f + i * 0.14f);
            // The first part of the field is a ring 0.07w thick. The second keeps only points
            // whose height off the middle line is below 1.1 times their distance to the right, a
            // wedge of about 48 degrees up and down, so each ring becomes an arc facing right.
            c.FillField(w * 0.5f, 0, w, w, (x, y) =>
                MathF.Max(MathF.Abs(MathF.Sqrt((x - w * 0.52f) * (x - w * 0.52f) + (y - w / 2) * (y - w / 2)) - r) - w * 0.035f,
                    MathF.Abs(y - w / 2) - (x - w * 0.52f) * 1.1f), Ink);
        }
    }

    private static void IconBack(PixelCanvas c)
    {
        float w = c.Width;
        // All three strokes start at the same point, which joins the shaft and both sides of the
        // head at the tip.
        c.Line(w * 0.25f, w * 0.5f, w * 0.8f, w * 0.5f, w * 0.12f, Ink);
        c.Line(w * 0.25f, w * 0.5f, w * 0.5f, w * 0.25f, w * 0.12f, Ink);
        c.Line(w * 0.25f, w * 0.5f, w * 0.5f, w * 0.75f, w * 0.12f, Ink);
    }

    private static void IconHeart(PixelCanvas c)
    {
        float w = c.Width;
        // The circles reach 0.52w and 0.48w, so they overlap slightly in the middle, and the
        // triangle below starts within them to close the shape.
        c.Circle(w * 0.32f, w * 0.38f, w * 0.2f, Ink);
        c.Circle(w * 0.68f, w * 0.38f, w * 0.2f, Ink);
        c.Polygon([new(w * 0.13f, w * 0.44f), new(w * 0.87f, w * 0.44f), new(w * 0.5f, w * 0.86f)], Ink);
    }

    private static void IconLock(PixelCanvas c)
    {
        float w = c.Width;
        c.Ring(w * 0.5f, w * 0.38f, w * 0.18f, w * 0.09f, Ink);
        // Covers the lower part of the ring, so what remains above the body reads as the shackle.
        c.RoundRect(w * 0.2f, w * 0.42f, w * 0.8f, w * 0.88f, 8, Ink);
        // The keyhole is cut through to transparent, so the background shows in it whatever tint
        // the icon gets.
        ClearCircle(c, w * 0.5f, w * 0.6f, w * 0.07f);
    }

    private static void Star(PixelCanvas c, float cx, float cy, float outer, float inner, Rgba col)
    {
        // Five triangles from the centre, each a convex piece.
        for (int i = 0; i < 5; i++)
        {
            // Starts at a quarter turn back because y grows downward, so the first point faces up.
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            // The inner corners lie 36 degrees to either side of the point, and neighbours share
            // them, so the five pieces close up. Each has four corners: point, inner corner,
            // centre, inner corner. It is convex as long as inner stays below about 1.23 times
            // outer.
            float b1 = a - MathF.PI / 5, b2 = a + MathF.PI / 5;
            c.Polygon([new(cx + MathF.Cos(a) * outer, cy + MathF.Sin(a) * outer), new(cx + MathF.Cos(b2) * inner, cy + MathF.Sin(b2) * inner),
                new(cx, cy), new(cx + MathF.Cos(b1) * inner, cy + MathF.Sin(b1) * inner)], col);
        }
    }

    private static void Vignette(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        // A distance of -1 everywhere counts as inside, so the whole canvas is filled and the
        // colour function alone shapes the picture.
        c.FillField(0, 0, w, h, (_, _) => -1, (x, y) =>
        {
            float dx = (x / w - 0.5f) * 2, dy = (y / h - 0.5f) * 2;
            // Distance from the middle, with the sides weighted above the top and bottom: about
            // 0.95 at the middle of a side, 0.84 at the middle of the top and 1.26 in a corner.
            float d = MathF.Sqrt(dx * dx * 0.9f + dy * dy * 0.7f);
            // Clear up to d = 0.55, then rising to about 0.44 at the middle of a side; the corners
            // would pass 0.75 and are held there.
            return Danger.WithAlpha(Math.Clamp((d - 0.55f) * 1.1f, 0, 0.75f));
        });
    }

    // Strongest at the bottom edge, gone at the top: laid along the bottom of the screen.
    private static void EdgeGlow(PixelCanvas c)
    {
        float h = c.Height;
        c.FillField(0, 0, c.Width, h, (_, _) => -1, (_, y) =>
        {
            float t = Math.Clamp(y / h, 0, 1);
            // Squaring keeps the glow near the bottom: halfway up it is only about 0.24, against
            // 0.95 at the edge.
            return Danger.WithAlpha(t * t * 0.95f);
        });
    }

    // The rear line painted across the road: red and white hazard stripes with a dark rim, so it
    // reads on asphalt, sand and grass alike.
    private static void RearLine(PixelCanvas c)
    {
        float h = c.Height;
        c.FillField(0, 0, c.Width, h, (_, _) => -1, (x, y) =>
        {
            // Tested before the stripes so that the rim runs unbroken over both colours.
            if (y < 2 || y > h - 3) return Rgba.Hex("#1E232B");
            // Adding y to x slants the stripes. Each is 24 px wide along the line, so the pattern
            // repeats every 48 px.
            bool red = (int)((x + y) / 24f) % 2 == 0;
            return red ? Danger : Rgba.Hex("#F2F2F2");
        });
    }

    // A jagged light chip with a darker rim; the blast tints it with the colour of what broke.
    private static void DebrisChip(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Polygon([new(w * 0.08f, h * 0.35f), new(w * 0.45f, h * 0.05f), new(w * 0.95f, h * 0.3f), new(w * 0.8f, h * 0.92f), new(w * 0.25f, h * 0.85f)],
            Rgba.Hex("#8C8C8C"));
        // The smaller white shape lies inside the grey one, which stays visible as the rim. Both
        // outlines are convex, and a moved corner must keep them so for the fill.
        c.Polygon([new(w * 0.2f, h * 0.38f), new(w * 0.47f, h * 0.18f), new(w * 0.82f, h * 0.36f), new(w * 0.7f, h * 0.78f), new(w * 0.3f, h * 0.72f)],
            Rgba.White);
    }

    private static void Logo(PixelCanvas c)
    {
        float w = c.Width, cx = w / 2;
        // An emblem: a shield in olive with a gold rim and a tank seen from above.
        c.Polygon([new(w * 0.12f, w * 0.1f), new(w * 0.88f, w * 0.1f), new(w * 0.88f, w * 0.55f), new(cx, w * 0.95f), new(w * 0.12f, w * 0.55f)], Gold);
        // The same outline drawn smaller, so the gold below is left as a rim, about 13 px wide at
        // the sides.
        c.Polygon([new(w * 0.17f, w * 0.15f), new(w * 0.83f, w * 0.15f), new(w * 0.83f, w * 0.53f), new(cx, w * 0.88f), new(w * 0.17f, w * 0.53f)], Olive);
        // From here on sizes and heights are in fixed pixels for the 256 px canvas. The shield
        // scales with the width but the tank does not, so another canvas size would need these
        // numbers changed.
        c.RoundRect(cx - 44, 64, cx - 26, 184, 6, Track);
        c.RoundRect(cx + 26, 64, cx + 44, 184, 6, Track);
        c.RoundRect(cx - 30, 72, cx + 30, 178, 10, Tan);
        c.RoundRect(cx - 5, 36, cx + 5, 120, 3, Gunmetal);
        // Painted after the barrel and spanning y = 100 to 148, so it hides the barrel's end at
        // 120.
        c.Circle(cx, 124, 24, Olive.Shade(1.3f));
        c.Ring(cx, 124, 24, 3, Gold);
    }

    private static void RankBadge(PixelCanvas c, int rank)
    {
        float w = c.Width, cx = w / 2;
        // The badge's metal follows the rank in three steps: 0 to 3, 4 to 6, and Gold from 7 up.
        // The same colour is used for the rim and the signs.
        var rim = rank >= 7 ? Gold : rank >= 4 ? Rgba.Hex("#C0C6CC") : Rgba.Hex("#C58B4C");
        c.Circle(cx, cx, w * 0.46f, rim.Shade(0.7f));
        c.Circle(cx, cx, w * 0.42f, (x, y) => Rgba.Mix(Olive.Shade(1.3f), Olive.Shade(0.8f), y / w));
        // Used only by the chevrons, where the rank is below 4 and the remainder is the rank
        // itself.
        int level = rank % 4;
        if (rank < 4)
        {
            // Chevrons, one more per rank.
            for (int i = 0; i <= level; i++)
            {
                // Each extra chevron moves the stack up by half a step, which keeps it centred.
                // Rank 0 has one at 0.38w; rank 3 has four, at 0.185w, 0.315w, 0.445w and 0.575w.
                float y = w * 0.38f + i * w * 0.13f - level * w * 0.065f;
                c.Line(w * 0.26f, y, cx, y + w * 0.12f, w * 0.08f, rim);
                c.Line(cx, y + w * 0.12f, w * 0.74f, y, w * 0.08f, rim);
            }
        }
        else
        {
            // Stars, one to three, above bars for the higher ranks.
            int stars = rank < 7 ? rank - 3 : rank - 6;
            // The count starts again with each metal: ranks 4 to 6 give one to three stars and
            // ranks 7 to 9 do the same. Rank 10 would give four, whose outer points would pass the
            // inner disc's edge, so the layout holds up to rank 9.
            for (int i = 0; i < stars; i++)
            {
                // Centres the row round the middle: one star sits at cx, two at 0.12w to either
                // side, and three at -0.24w, 0 and 0.24w.
                float x = cx + (i - (stars - 1) / 2f) * w * 0.24f;
                Star(c, x, w * 0.4f, w * 0.11f, w * 0.045f, rim);
            }
            // A second bar marks the gold ranks, so rank 4 and rank 7, with one star each, differ
            // in more than colour.
            int bars = rank < 7 ? 1 : 2;
            for (int i = 0; i < bars; i++)
                c.RoundRect(w * 0.26f, w * 0.58f + i * w * 0.11f, w * 0.74f, w * 0.65f + i * w * 0.11f, 3, rim);
        }
    }
}
