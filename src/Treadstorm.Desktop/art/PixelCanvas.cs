/*
 * Paints shapes in software into a float pixel buffer and turns the result into texture bytes.
 * Each shape method supplies a bounding box and a signed distance function to FillField, which
 * turns distance into edge coverage and hands each touched pixel to Blend. Paint order matters,
 * because Blend lays each new colour over what Px already holds and Grain alters only what has
 * been painted by then. ToBytes and ShadowBytes read the buffer without changing it, so they
 * belong after the last stroke. Noise keeps no state: the same position and seed give the same
 * grain on every run.
 */
using System.Numerics;

namespace Treadstorm.Desktop.Art;

/// <summary>A colour for painting: straight (not premultiplied) floats, 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex, float a = 1f)
    {
        var c = Treadstorm.Host.Color4.FromHex(hex, a);
        return new Rgba(c.R, c.G, c.B, c.A);
    }

    public Rgba WithAlpha(float a) => this with { A = a };
    /// <summary>
    /// A k above 1 brightens, and the clamp keeps channels in range: 0.8 shaded by 1.5 would be 1.2
    /// and becomes 1. Alpha is left alone.
    /// </summary>
    public Rgba Shade(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);
    /// <summary>
    /// Interpolates the four channels separately, alpha included. t is not clamped, so a value
    /// outside 0..1 runs past a or b.
    /// </summary>
    public static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
}

/// <summary>
/// A small software canvas for painting the game's pictures at start-up: anti-aliased shapes from
/// distance fields, composited "over". Coordinates are in pixels, y down; the top of a picture is
/// the front of the thing it shows.
/// </summary>
internal sealed class PixelCanvas
{
    public readonly int Width, Height;
    /// <summary>
    /// Rows follow one another, so pixel (x, y) starts at (y * Width + x) * 4. A new array is all
    /// zeros, which makes the canvas start fully transparent.
    /// </summary>
    public readonly float[] Px; // r, g, b, a per pixel, straight alpha

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Px = new float[width * height * 4];
    }

    /// <summary>
    /// x and y must lie inside the canvas: nothing here checks them, and an x equal to Width would
    /// address the first pixel of the next row. FillField clips before calling.
    /// </summary>
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        float a = c.A * coverage;
        if (a <= 0f) return;
        if (a > 1f) a = 1f;
        int i = (y * Width + x) * 4;
        float da = Px[i + 3];
        // The old pixel shows only through what the new one leaves open: 0.5 over 0.5 gives 0.5 +
        // 0.5 * 0.5 = 0.75.
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        // The sum is weighted by alpha, so dividing by the new alpha brings it back to straight
        // colour. Red 1 at alpha 0.5 over black at 0.5 gives 0.5 / 0.75, about 0.67.
        Px[i] = (c.R * a + Px[i] * da * (1 - a)) / oa;
        Px[i + 1] = (c.G * a + Px[i + 1] * da * (1 - a)) / oa;
        Px[i + 2] = (c.B * a + Px[i + 2] * da * (1 - a)) / oa;
        Px[i + 3] = oa;
    }

    /// <summary>Fills where <paramref name="distance"/> (pixels, negative inside) is below zero, with a one-pixel soft edge.</summary>
    public void FillField(float x0, float y0, float x1, float y1, Func<float, float, float> distance, Func<float, float, Rgba> paint, float soft = 1f)
    {
        // The soft edge reaches soft / 2 pixels beyond the shape, so the box grows by two pixels
        // to hold it whole for a soft up to 4. Clipping to the canvas here is what keeps Blend's
        // index valid.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 - 2)), iy0 = Math.Max(0, (int)MathF.Floor(y0 - 2));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1 + 2)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1 + 2));
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                // Distance and paint are sampled at the pixel's centre, not its corner.
                float px = x + 0.5f, py = y + 0.5f;
                float d = distance(px, py);
                // With soft 1, a centre on the outline gets 0.5, one 0.25 outside gets 0.25, and
                // one half a pixel inside is fully covered.
                float cov = Math.Clamp(0.5f - d / soft, 0f, 1f);
                if (cov > 0) Blend(x, y, paint(px, py), cov);
            }
    }

    public void FillField(float x0, float y0, float x1, float y1, Func<float, float, float> distance, Rgba c, float soft = 1f) =>
        FillField(x0, y0, x1, y1, distance, (_, _) => c, soft);

    public void Circle(float cx, float cy, float r, Rgba c, float soft = 1f) =>
        FillField(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, c, soft);

    public void Circle(float cx, float cy, float r, Func<float, float, Rgba> paint, float soft = 1f) =>
        FillField(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, paint, soft);

    /// <summary>
    /// r is the middle of the band, with half the width on either side: r 10 and width 4 cover
    /// radii 8 to 12.
    /// </summary>
    public void Ring(float cx, float cy, float r, float width, Rgba c, float soft = 1f) =>
        FillField(cx - r - width, cy - r - width, cx + r + width, cy + r + width,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width / 2, c, soft);

    public void Ellipse(float cx, float cy, float rx, float ry, Rgba c, float soft = 1f) =>
        FillField(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            float k = MathF.Sqrt(nx * nx + ny * ny);
            // An approximation of distance, zero exactly on the outline. With rx 20 and ry 10, a
            // point one pixel past the long end has k 1.05 and gets 0.5 instead of 1, so the edge
            // is softer there. Both radii must be above zero.
            return (k - 1) * MathF.Min(rx, ry);
        }, c, soft);

    public static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        // Measures against the box shrunk by r, then takes r off again to round the corners. With
        // hw and hh 10 and r 2, a point 11 right of the centre has qx 3 and qy -8, giving 3 - 2 =
        // 1 outside; the centre itself gives -8 - 2 = -10.
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A rectangle from (x0, y0) to (x1, y1) with round corners of radius <paramref name="r"/>.</summary>
    public void RoundRect(float x0, float y0, float x1, float y1, float r, Rgba c, float soft = 1f) =>
        RoundRect(x0, y0, x1, y1, r, (_, _) => c, soft);

    public void RoundRect(float x0, float y0, float x1, float y1, float r, Func<float, float, Rgba> paint, float soft = 1f)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hw = (x1 - x0) / 2, hh = (y1 - y0) / 2;
        // A radius above half the shorter side would turn the shrunken box inside out; at the cap
        // the short sides become half circles.
        r = MathF.Min(r, MathF.Min(hw, hh));
        FillField(x0, y0, x1, y1, (x, y) => RoundBox(x, y, cx, cy, hw, hh, r), paint, soft);
    }

    /// <summary>A stroke with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float width, Rgba c, float soft = 1f)
    {
        float r = width / 2;
        FillField(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r,
            (x, y) => SegmentDistance(x, y, ax, ay, bx, by) - r, c, soft);
    }

    public static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float len2 = dx * dx + dy * dy;
        // Clamping t to the segment is what gives strokes their round ends. When both ends
        // coincide t is 0, so Line paints a dot.
        float t = len2 > 0 ? Math.Clamp(((x - ax) * dx + (y - ay) * dy) / len2, 0, 1) : 0;
        float px = ax + t * dx - x, py = ay + t * dy - y;
        return MathF.Sqrt(px * px + py * py);
    }

    /// <summary>A convex polygon, corners in either order.</summary>
    public void Polygon(ReadOnlySpan<Vector2> pts, Rgba c, float soft = 1f)
    {
        // The distance lambda below cannot capture a span, so it works on an array copy.
        var p = pts.ToArray();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float area = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            // Sums to twice the signed area, of which only the sign is used: it tells the winding,
            // so that the edge test below works for either corner order.
            area += a.X * b.Y - b.X * a.Y;
            x0 = MathF.Min(x0, a.X); y0 = MathF.Min(y0, a.Y); x1 = MathF.Max(x1, a.X); y1 = MathF.Max(y1, a.Y);
        }
        float sign = area >= 0 ? 1 : -1;
        FillField(x0, y0, x1, y1, (x, y) =>
        {
            float d = float.MinValue;
            for (int i = 0; i < p.Length; i++)
            {
                var a = p[i];
                var b = p[(i + 1) % p.Length];
                float ex = b.X - a.X, ey = b.Y - a.Y;
                float len = MathF.Sqrt(ex * ex + ey * ey);
                // Repeated corners make an edge without direction, and dividing by its length
                // would spoil the result.
                if (len < 1e-5f) continue;
                // Outward distance from this edge.
                float side = -((x - a.X) * ey - (y - a.Y) * ex) / len * sign;
                // side is positive inside the edge, so it is negated, and the largest value wins:
                // being outside one edge is enough to be outside. In a square from 0 to 10, point
                // (5, 2) gets -2, -5, -8 and -5, so d is -2. This holds only for convex shapes.
                d = MathF.Max(d, -side);
            }
            return d;
        }, c, soft);
    }

    /// <summary>Multiplies colour channels by a value noise, for grain on grass, asphalt and wood.</summary>
    public void Grain(float amount, float cell, int seed, float x0 = 0, float y0 = 0, float x1 = float.MaxValue, float y1 = float.MaxValue)
    {
        // The far limits are cut to the canvas, which lets the float.MaxValue defaults mean the
        // whole picture. x0 and y0 are not, so they must not be negative.
        int ix1 = (int)MathF.Min(Width, x1), iy1 = (int)MathF.Min(Height, y1);
        for (int y = (int)y0; y < iy1; y++)
            for (int x = (int)x0; x < ix1; x++)
            {
                int i = (y * Width + x) * 4;
                if (Px[i + 3] <= 0) continue;
                // Stretches the noise from 0..1 to -1..1, so an amount of 0.1 scales colour by 0.9
                // to 1.1. The periods are the picture's size in cells, which is what makes the
                // grain wrap.
                float n = Noise.Tiled(x / cell, y / cell, Width / cell, Height / cell, seed) * 2 - 1;
                float k = 1 + n * amount;
                Px[i] = Math.Clamp(Px[i] * k, 0, 1);
                Px[i + 1] = Math.Clamp(Px[i + 1] * k, 0, 1);
                Px[i + 2] = Math.Clamp(Px[i + 2] * k, 0, 1);
            }
    }

    /// <summary>Bytes for a texture, RGBA8.</summary>
    public byte[] ToBytes()
    {
        var b = new byte[Width * Height * 4];
        // The cast cuts off the fraction, so adding 0.5 rounds to nearest: 0.5 becomes 128, and 1
        // stays at 255.
        for (int i = 0; i < b.Length; i++) b[i] = (byte)(Math.Clamp(Px[i], 0, 1) * 255f + 0.5f);
        return b;
    }

    /// <summary>The soft silhouette of the picture, padded by <paramref name="pad"/> pixels: white with blurred alpha.</summary>
    public byte[] ShadowBytes(int pad, int blur, out int w, out int h)
    {
        w = Width + pad * 2;
        h = Height + pad * 2;
        var a = new float[w * h];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                a[(y + pad) * w + x + pad] = Px[(y * Width + x) * 4 + 3];
        var tmp = new float[w * h];
        // Repeated box blurs come close to a Gaussian. Together the passes spread alpha up to 3 *
        // blur pixels, and whatever goes past the padding is dropped. Each pass ends back in a.
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(a, tmp, w, h, blur, horizontal: true);
            BoxBlur(tmp, a, w, h, blur, horizontal: false);
        }
        var bytes = new byte[w * h * 4];
        for (int i = 0; i < a.Length; i++)
        {
            bytes[i * 4] = bytes[i * 4 + 1] = bytes[i * 4 + 2] = 255;
            bytes[i * 4 + 3] = (byte)(Math.Clamp(a[i], 0, 1) * 255f + 0.5f);
        }
        return bytes;
    }

    private static void BoxBlur(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        int n = horizontal ? w : h, lines = horizontal ? h : w;
        float inv = 1f / (2 * r + 1);
        for (int l = 0; l < lines; l++)
        {
            float sum = 0;
            int Idx(int k) => horizontal ? l * w + k : k * w + l;
            for (int k = -r; k <= r; k++) sum += k >= 0 && k < n ? src[Idx(k)] : 0;
            for (int k = 0; k < n; k++)
            {
                dst[Idx(k)] = sum * inv;
                // Moves the window from k to k + 1: one sample enters at the front and one leaves
                // at the back.
                int add = k + r + 1, sub = k - r;
                if (add < n) sum += src[Idx(add)];
                if (sub >= 0) sum -= src[Idx(sub)];
            }
        }
    }
}

/// <summary>Repeatable value noise that wraps at the picture's edges, so ground tiles join without seams.</summary>
internal static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // The products are meant to overflow and wrap; that scatters neighbouring cells.
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeps 24 bits, which a float holds exactly, and scales them to 0..1 with both ends
            // included.
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    public static float Tiled(float x, float y, float periodX, float periodY, int seed)
    {
        // The lattice repeats after a whole number of cells, at least one: 64 pixels in cells of 8
        // repeat after exactly 8, while 12.8 is rounded to 13.
        int px = Math.Max(1, (int)MathF.Round(periodX)), py = Math.Max(1, (int)MathF.Round(periodY));
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the fraction so the slope is zero at lattice points and cells meet without
        // creases; 0.25 becomes about 0.16.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // The second modulo brings negatives into range: with px 8, -1 becomes 7, and 8 becomes 0.
        int Wx(int v) => ((v % px) + px) % px;
        int Wy(int v) => ((v % py) + py) % py;
        float a = Hash(Wx(x0), Wy(y0), seed), b = Hash(Wx(x0 + 1), Wy(y0), seed);
        float c = Hash(Wx(x0), Wy(y0 + 1), seed), d = Hash(Wx(x0 + 1), Wy(y0 + 1), seed);
        // Bilinear blend of the four corners, multiplied out; with fx and fy both 1 only d
        // remains.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
