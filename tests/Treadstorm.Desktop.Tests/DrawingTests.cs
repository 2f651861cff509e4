/*
 * Checks the desktop painters without a window by having them draw into a recorder and reading
 * back the positions, sizes, tints and blend flags it kept. Most tests build a world, run one
 * frame, paint, and compare the recorded lists with hand-worked pixel values for a 540 x 960 view.
 * The recorder only appends, so a test that paints twice clears the list it reads in between. The
 * last two tests need no world: they call the text layout directly with made-up font metrics.
 */
using System.Numerics;
using Raylib_cs;
using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Drawing;
using Treadstorm.Host;
using Treadstorm.Game.Names;

namespace Treadstorm.Desktop.Tests;

public class DrawingTests
{
    /// <summary>Remembers each picture drawn: where, how big, turned how far, in what colour, lit or not.</summary>
    private sealed class Recorder : IDrawTarget
    {
        /// <summary>
        /// Additive and Solid hold the modes in force at the moment of the draw call, so a test can
        /// tell how each picture was blended.
        /// </summary>
        public readonly List<(Vector2 At, Vector2 Size, float Degrees, Color Tint, bool Additive, bool Solid)> Textures = new();
        public readonly List<(float X, float Y, float W, float H, Color Color)> Boxes = new();
        public readonly List<(Vector2 TopLeft, float Size)> Glyphs = new();
        private bool _additive;
        /// <summary>
        /// Keeps the last mode set, so after a paint it shows what the painter left switched on.
        /// </summary>
        public bool SolidNow;

        public void Clear(Color color) { }
        public void Texture(in Texture2D texture, Rectangle src, Vector2 center, Vector2 size, float degrees, Color tint) => Textures.Add((center, size, degrees, tint, _additive, SolidNow));
        public void Rect(float x, float y, float w, float h, Color color) { }
        public void RoundedRect(float x, float y, float w, float h, float radius, Color color) => Boxes.Add((x, y, w, h, color));
        public void Circle(Vector2 center, float radius, Color color) { }
        public void Ring(Vector2 center, float inner, float outer, Color color) { }
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd) { }
        public void Glyph(in Font font, int codepoint, Vector2 topLeft, float size, Color color) => Glyphs.Add((topLeft, size));
        public void Additive(bool on) => _additive = on;
        public void Solid(bool on) => SolidNow = on;
    }

    /// <summary>
    /// Built on first use and shared by the tests here; upload is off and the painters only hand
    /// textures to the recorder.
    /// </summary>
    private static readonly Lazy<SpriteLibrary> Library = new(() => new SpriteLibrary(_ => { }, upload: false));

    private static (World, Recorder, WorldPainter) Scene()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var cam = world.CreateEntity("cam").AddComponent<Camera>();
        // The size is half the view's height: 960 / (2 * 8) = 60. The view's centre is pixel (270,
        // 480), so a ground point (x, z) lands at (270 + 60x, 480 - 60z).
        cam.OrthographicSize = 8; // 960 px tall: 60 px per unit
        var rec = new Recorder();
        var fonts = new FontSet(FontFace.Metrics(), FontFace.Metrics());
        return (world, rec, new WorldPainter(rec, Library.Value, fonts));
    }

    /// <summary>
    /// The sprite's name also names the entity, which lets a test find it again in the world by
    /// that name.
    /// </summary>
    private static SpriteRenderer Sprite(World world, string sprite, Vector3 at, int order, float yaw = 0)
    {
        var e = world.CreateEntity(sprite);
        e.Transform.Position = at;
        e.Transform.Rotation = MathX.Yaw(yaw);
        var s = e.AddComponent<SpriteRenderer>();
        s.Sprite = sprite;
        s.Order = order;
        return s;
    }

    [Fact]
    public void Sprites_draw_by_order_then_by_creation_where_the_camera_puts_them()
    {
        var (world, rec, painter) = Scene();
        Sprite(world, Sprites.Crate, new Vector3(1, 0, 0), order: 5);
        Sprite(world, Sprites.Brick, new Vector3(2, 0, 0), order: 1);
        Sprite(world, Sprites.Tree, new Vector3(3, 0, 0), order: 5);
        Sprite(world, Sprites.Coin, new Vector3(0, 0, 2), order: -3, yaw: 90);
        world.RunFrame(1f / 60);
        painter.Paint(world);

        // Undoes the camera's mapping to get each world x back, e.g. (330 - 270) / 60 = 1. The
        // coin (-3) comes first, then the brick (1); the crate and the tree tie at 5 and keep
        // their creation order.
        Assert.Equal([0f, 2f, 1f, 3f], rec.Textures.Select(t => MathF.Round((t.At.X - 270) / 60f)).ToArray());
        var coin = rec.Textures[0];
        Assert.Equal(480 - 2 * 60, coin.At.Y, 3); // +z is up the screen
        Assert.Equal(90f, coin.Degrees, 2);       // a quarter turn toward +x is clockwise

        // A renderer changing its order is drawn in its new place the next frame.
        world.Entities.First(e => e.Name == Sprites.Coin).GetComponent<SpriteRenderer>()!.Order = 9;
        rec.Textures.Clear();
        painter.Paint(world);
        // Order 9 now beats the two fives, so the coin, at x = 0, has moved from first to last.
        Assert.Equal(0f, MathF.Round((rec.Textures[^1].At.X - 270) / 60f));
    }

    [Fact]
    public void A_label_at_the_side_slides_inside_the_window_and_a_shake_moves_only_the_picture()
    {
        var (world, rec, painter) = Scene();
        var label = world.CreateEntity("Praise").AddComponent<TextLabel>();
        label.Text = "TREADSTORM!";
        label.Size = 0.7f;
        label.Transform.Position = new Vector3(4.2f, 0, -4.5f);    // a tank at the kerb, 18 px from the edge
        Sprite(world, Sprites.Crate, new Vector3(1, 0, 0), order: 5);
        world.RunFrame(1f / 60);
        painter.Paint(world);
        // Needed because the check on all glyphs below would also pass on an empty list.
        Assert.NotEmpty(rec.Glyphs);
        // TopLeft is a glyph's left edge, so the right limit keeps back 0.3 of its size for its
        // width.
        Assert.All(rec.Glyphs, g => Assert.InRange(g.TopLeft.X, 0, 540 - g.Size * 0.3f));
        var still = rec.Textures.Single().At;

        var cam = world.MainCamera!;
        var ground = cam.ScreenToGround(new Vector2(100, 100));
        cam.DrawOffset = new Vector2(0.5f, -0.25f);
        rec.Textures.Clear();
        // No frame is run before this second paint, so the draw offset is the only thing that
        // changed.
        painter.Paint(world);
        // 60 px a unit: the picture shifts against the offset, the camera's conversions stay.
        Assert.Equal(still + new Vector2(-30, -15), rec.Textures.Single().At);
        Assert.Equal(ground, cam.ScreenToGround(new Vector2(100, 100)));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    public void An_opaque_ground_tile_draws_without_blending_and_what_follows_blends_again(float alpha, bool solid)
    {
        var (world, rec, painter) = Scene();
        var tile = Sprite(world, Sprites.GroundTile, Vector3.Zero, order: 0);
        tile.Color = tile.Color.WithAlpha(alpha);
        // A second tile with the same colour and order: both are drawn before the crate of order
        // 1, which is why the first two pictures below are the tiles.
        Sprite(world, Sprites.GroundTile, new Vector3(0, 0, 8), order: 0).Color = tile.Color;
        Sprite(world, Sprites.Crate, new Vector3(1, 0, 0), order: 1);
        world.RunFrame(1f / 60);
        painter.Paint(world);

        Assert.Equal([solid, solid], rec.Textures.Take(2).Select(t => t.Solid));
        Assert.All(rec.Textures.Skip(2), t => Assert.False(t.Solid)); // the crate and its shadow blend
        // The mode must be off once painting ends, also in the case that switched it on.
        Assert.False(rec.SolidNow);
    }

    [Fact]
    public void A_flash_past_one_lights_the_picture_white_and_plain_colours_tint_as_painted()
    {
        var (world, rec, painter) = Scene();
        var hull = Sprite(world, Sprites.TankHull, Vector3.Zero, 0);
        hull.Color = Color4.FromHex("#4E6B3A");
        world.RunFrame(1f / 60);
        painter.Paint(world);
        Assert.Single(rec.Textures);
        Assert.Equal(new Color(255, 255, 255, 255), rec.Textures[0].Tint); // at rest it shows as painted

        // Ten times the colour puts each channel past one (the smallest, 0x3A, is 58 / 255 * 10 =
        // 2.27). Alpha is then set to 1, so only the colour is over-bright.
        hull.Color = Color4.FromHex("#4E6B3A") * 10f;
        hull.Color = hull.Color.WithAlpha(1);
        rec.Textures.Clear();
        painter.Paint(world);
        // The flash is a second, additive copy laid over the normal picture, so it must come after
        // it.
        Assert.Equal(2, rec.Textures.Count);
        Assert.True(rec.Textures[1].Additive);
        Assert.Equal(new Color(255, 255, 255, 255), rec.Textures[1].Tint);

        hull.Color = Color4.FromHex("#4E6B3A", 0.5f);
        rec.Textures.Clear();
        painter.Paint(world);
        // 0.5 * 255 = 127.5 rounds to 128. Asking for a single picture also shows that the flash
        // copy is gone once the colour is back below one.
        Assert.Equal(128, rec.Textures.Single().Tint.A);
    }

    [Fact]
    public void Screens_draw_by_sort_order_skip_what_is_hidden_and_show_button_states()
    {
        var world = new World(new WorldOptions { Seed = 1 }); // 540 x 960: half the reference size
        var rec = new Recorder();
        var ui = new UiPainter(rec, Library.Value, new FontSet(FontFace.Metrics(), FontFace.Metrics()));

        Entity Canvas(int order)
        {
            var c = world.CreateEntity($"canvas {order}");
            c.AddComponent<UiCanvas>().SortOrder = order;
            return c;
        }
        // Anchors and pivot all at zero make Position the distance from the canvas corner, in
        // reference units: x = 400 is drawn at pixel 200.
        Entity Panel(Entity parent, Color4 color, float x)
        {
            var e = parent.CreateChild("panel");
            var r = e.AddComponent<UiRect>();
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.Position = new Vector2(x, 0);
            r.Size = new Vector2(200, 100);
            e.AddComponent<UiPanel>().Color = color;
            return e;
        }
        // The upper canvas is created first on purpose: creation order would put red before green,
        // so only the sort order can give the expected result.
        var top = Canvas(5);
        var bottom = Canvas(-1);
        Panel(top, new Color4(1, 0, 0), 0);
        Panel(bottom, new Color4(0, 1, 0), 400);
        var hidden = Panel(bottom, new Color4(0, 0, 1), 800);
        hidden.SetActive(false);
        // The panel beneath is fully transparent, so the opaque box expected at x = 1000 / 2 = 500
        // can only be the button's own.
        var button = Panel(top, new Color4(0, 0, 0, 0), 1000).AddComponent<UiButton>();
        button.Color = new Color4(1, 1, 0);
        button.DisabledColor = new Color4(0.5f, 0.5f, 0.5f);
        var icon = Panel(top, new Color4(0, 0, 0, 0), 1200).AddComponent<UiButton>();
        icon.Icon = Sprites.IconPause;
        icon.Color = new Color4(0, 1, 1);
        icon.Interactable = false;
        icon.DisabledColor = new Color4(0.2f, 0.2f, 0.2f, 0.5f);
        world.RunFrame(1f / 60);
        ui.Paint(world);

        // Green (lower canvas) before red; the hidden blue panel nowhere; the panel scaled by half.
        var fills = rec.Boxes.Where(b => b.Color.A == 255).ToList();
        Assert.Equal(new Color(0, 255, 0, 255), fills[0].Color);
        Assert.Equal((200f, 0f, 100f, 50f), (fills[0].X, fills[0].Y, fills[0].W, fills[0].H));
        Assert.Equal(new Color(255, 0, 0, 255), fills[1].Color);
        // Looks at boxes of any alpha, so even a faint blue panel would fail.
        Assert.DoesNotContain(rec.Boxes, b => b.Color.B == 255 && b.Color.R == 0 && b.Color.G == 0);
        Assert.Contains(rec.Boxes, b => b.Color.Equals(new Color(255, 255, 0, 255)) && b.X == 500);
        // The disabled icon button shows its picture in the disabled colour.
        Assert.Equal(new Color(51, 51, 51, 128), rec.Textures.Single().Tint);

        button.Interactable = false;
        rec.Boxes.Clear();
        ui.Paint(world);
        Assert.Contains(rec.Boxes, b => b.Color.Equals(new Color(128, 128, 128, 255)) && b.X == 500);
    }

    /// <summary>
    /// With 6 px letters and 3 px spaces "one two" is 39 px: too wide for 33, so each word stands
    /// alone, but within 48, where "three" would make it 72. A word wider than the line is cut: 25
    /// px holds four letters. Spaces before a break are dropped, and an empty line stays.
    /// </summary>
    [Theory]
    [InlineData("short", 1000, new[] { "short" })]
    [InlineData("one two three", 5.5 * 0.6 * 10, new[] { "one", "two", "three" })]
    [InlineData("one two three", 8 * 0.6 * 10, new[] { "one two", "three" })]
    [InlineData("first\nsecond line", 1000, new[] { "first", "second line" })]
    [InlineData("unbreakable", 4 * 0.6 * 10 + 1, new[] { "unbr", "eaka", "ble" })]
    [InlineData("a  \n\nb", 1000, new[] { "a", "", "b" })]
    public void Text_wraps_at_spaces_and_line_breaks(string text, double width, string[] lines)
    {
        // Made-up metrics: every letter 6 px wide at 10 px, a space 3 px.
        var face = FontFace.Metrics();
        var got = new List<string>();
        // The line's text ends at end, while next is where the following line starts, past the
        // skipped spaces or break.
        for (int start = 0; start < text.Length;)
        {
            TextPainter.NextLine(face, text, start, 10, false, (float)width, out int end, out int next);
            got.Add(text[start..end]);
            // Stops the test from looping forever if no progress is made.
            if (next <= start) break;
            start = next;
        }
        Assert.Equal(lines, got);
    }
    /// <summary>
    /// "TREADSTORM" is 6 px wide per px of size, so 100 px allows 16.67. "one two" takes 3.9, so
    /// 200 px allows 51.3; at 60 it would wrap, and two lines at 2.18 a px need 131 px of a 100 px
    /// box. At 30 two lines need only 65, so the tall box allows the whole wish.
    /// </summary>
    [Theory]
    // Made-up metrics as above; the natural size is 10 px.
    [InlineData("TREADSTORM", 100, 20, 15, 15, 15)]              // room to grow: the whole wish
    [InlineData("TREADSTORM", 100, 20, 20, 16, 100 / 6.0)]       // one word: grows only until it would be cut
    [InlineData("one two", 100, 12, 30, 11.5, 12)]               // a one-line box: grows until it fills it
    [InlineData("one two", 200, 100, 60, 200 / 3.9 - 1, 200 / 3.9)] // room above: grows until it would wrap
    [InlineData("one two", 30, 22, 30, 10, 22 / 2.18)]           // two lines in a box just their height
    [InlineData("one two", 100, 100, 30, 30, 30)]                // a tall box takes the second line
    [InlineData("one two", 100, 12, 8, 8, 8)]                    // a smaller text size is never held back
    public void A_larger_text_size_grows_a_label_only_as_far_as_its_box(string text, double w, double h, double wanted,
        double atLeast, double atMost)
    {
        float size = TextPainter.FitSize(FontFace.Metrics(), text, (float)w, (float)h, 10, (float)wanted, false);
        Assert.InRange(size, atLeast - 1e-3, atMost + 1e-3);
    }
}
