using Treadstorm.Game;
using static Treadstorm.Desktop.Art.Palette;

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
    ];

    // A burnt-out hull: black tracks, a blistered deck and a hole where the tower stood.
    private static void TankWreck(PixelCanvas c)
    {
        float W = c.Width, H = c.Height, tw = W * 0.24f;
        var soot = Rgba.Hex("#1A1714");
        foreach (float x0 in new[] { 2f, W - 2 - tw })
            c.RoundRect(x0, 6, x0 + tw, H - 4, 8, soot.WithAlpha(0.85f));
        c.RoundRect(W * 0.16f, 12, W * 0.84f, H - 12, 12, Rgba.Hex("#3A3633"));
        c.RoundRect(W * 0.22f, 20, W * 0.78f, H - 22, 10, Rgba.Hex("#2E2A27"));
        c.Circle(W * 0.5f, H * 0.55f, W * 0.2f, soot);
        c.Line(W * 0.25f, H * 0.25f, W * 0.55f, H * 0.45f, 4, RustDark.Shade(0.7f));
        c.Line(W * 0.6f, H * 0.7f, W * 0.78f, H * 0.85f, 3, RustDark.Shade(0.6f));
        c.Grain(0.12f, 3, 97);
    }
}
