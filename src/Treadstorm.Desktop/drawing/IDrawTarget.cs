using System.Numerics;
using Raylib_cs;

namespace Treadstorm.Desktop.Drawing;

/// <summary>
/// The few drawing calls the painters make. The window sends them to raylib; the draw benchmark
/// sends them nowhere, so it can time our own pass over the models apart from the GPU's work.
/// </summary>
internal interface IDrawTarget
{
    void Clear(Color color);

    /// <summary>Part <paramref name="src"/> of a texture centred on <paramref name="center"/>, turned clockwise by <paramref name="degrees"/>.</summary>
    void Texture(in Texture2D texture, Rectangle src, Vector2 center, Vector2 size, float degrees, Color tint);

    void Rect(float x, float y, float w, float h, Color color);
    void RoundedRect(float x, float y, float w, float h, float radius, Color color);
    void Circle(Vector2 center, float radius, Color color);
    void Ring(Vector2 center, float inner, float outer, Color color);

    /// <summary>A four-cornered shape, corners in order around it, each with its own colour.</summary>
    void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd);

    /// <summary>One glyph with its top-left corner at <paramref name="topLeft"/>, <paramref name="size"/> pixels tall.</summary>
    void Glyph(in Font font, int codepoint, Vector2 topLeft, float size, Color color);

    /// <summary>Lights what follows (sums colours) until switched back.</summary>
    void Additive(bool on);

    /// <summary>What follows covers what is under it outright (no blending) until switched back:
    /// for wholly opaque pictures, where the result is the same and the fill is cheaper.</summary>
    void Solid(bool on);
}

/// <summary>
/// Takes every call and draws nothing: what is left of a frame's time is ours. It also counts what
/// the GPU would have been asked for: the calls, how often the texture or the blending changes
/// (each change ends a batch, one draw call), and the pixels the calls cover, so a frame's fill
/// (how many times over each pixel of the window is painted) can be read without a GPU.
/// </summary>
internal sealed class NullDrawTarget : IDrawTarget
{
    // Shapes (rectangles, circles, quads) draw with raylib's plain white texture.
    private const uint ShapeTexture = uint.MaxValue;

    private uint _texture = uint.MaxValue - 1;
    private bool _additive;
    private bool _solid;

    public long Calls;
    public long Batches;
    public double Pixels;

    private void Use(uint texture, double pixels)
    {
        Calls++;
        Pixels += pixels;
        if (texture == _texture) return;
        _texture = texture;
        Batches++;
    }

    public void Clear(Color color) => Calls++;
    public void Texture(in Texture2D texture, Rectangle src, Vector2 center, Vector2 size, float degrees, Color tint) =>
        Use(texture.Id, MathF.Abs(size.X * size.Y));
    public void Rect(float x, float y, float w, float h, Color color) => Use(ShapeTexture, MathF.Abs(w * h));
    public void RoundedRect(float x, float y, float w, float h, float radius, Color color) => Use(ShapeTexture, MathF.Abs(w * h));
    public void Circle(Vector2 center, float radius, Color color) => Use(ShapeTexture, MathF.PI * radius * radius);
    public void Ring(Vector2 center, float inner, float outer, Color color) => Use(ShapeTexture, MathF.PI * (outer * outer - inner * inner));

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd) =>
        Use(ShapeTexture, 0.5 * Math.Abs((double)(c - a).X * (d - b).Y - (double)(c - a).Y * (d - b).X));

    public void Glyph(in Font font, int codepoint, Vector2 topLeft, float size, Color color) =>
        Use(font.Texture.Id, size * size * 0.6);

    public void Additive(bool on)
    {
        if (on == _additive) return;
        _additive = on;
        // A change of blending ends the batch as a change of texture does.
        Batches++;
        _texture = uint.MaxValue - 1;
    }

    public void Solid(bool on)
    {
        if (on == _solid) return;
        _solid = on;
        Batches++;
        _texture = uint.MaxValue - 1;
    }

    /// <summary>Starts a new frame's counts.</summary>
    public void Reset()
    {
        Calls = Batches = 0;
        Pixels = 0;
        _texture = uint.MaxValue - 1;
        _additive = _solid = false;
    }
}

/// <summary>Sends the painters' calls to raylib.</summary>
internal sealed class RaylibDrawTarget : IDrawTarget
{
    private bool _additive;
    private bool _solid;

    public void Clear(Color color) => Raylib.ClearBackground(color);

    public void Texture(in Texture2D texture, Rectangle src, Vector2 center, Vector2 size, float degrees, Color tint)
    {
        var dst = new Rectangle(center.X, center.Y, size.X, size.Y);
        Raylib.DrawTexturePro(texture, src, dst, size * 0.5f, degrees, tint);
    }

    public void Rect(float x, float y, float w, float h, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color);

    public void RoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        float shorter = MathF.Min(w, h);
        if (radius <= 0.5f || shorter <= 1f)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color);
            return;
        }
        // raylib wants the radius as a share of half the shorter side.
        float roundness = MathF.Min(1f, radius / (shorter * 0.5f));
        int segments = Math.Clamp((int)(radius / 2.5f), 4, 16);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, segments, color);
    }

    public void Circle(Vector2 center, float radius, Color color) => Raylib.DrawCircleV(center, radius, color);

    public void Ring(Vector2 center, float inner, float outer, Color color)
    {
        int segments = Math.Clamp((int)(outer * 0.8f), 24, 96);
        Raylib.DrawRing(center, inner, outer, 0, 360, segments, color);
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        // Screen y runs down, so corners listed clockwise on screen are counter-clockwise to OpenGL.
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(a, ca); Vertex(d, cd); Vertex(c, cc);
        Vertex(a, ca); Vertex(c, cc); Vertex(b, cb);
        Vertex(a, ca); Vertex(b, cb); Vertex(c, cc);
        Vertex(a, ca); Vertex(c, cc); Vertex(d, cd);
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Glyph(in Font font, int codepoint, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextCodepoint(font, codepoint, topLeft, size, color);

    public void Additive(bool on)
    {
        if (on == _additive) return;
        _additive = on;
        if (on) Raylib.BeginBlendMode(BlendMode.Additive);
        else Raylib.EndBlendMode();
    }

    public void Solid(bool on)
    {
        if (on == _solid) return;
        _solid = on;
        // What is batched so far was drawn with blending; it goes first.
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
    }
}
