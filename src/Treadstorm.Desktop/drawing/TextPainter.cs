using System.Numerics;
using Raylib_cs;
using Treadstorm.Host;

namespace Treadstorm.Desktop.Drawing;

/// <summary>
/// Lays text out inside a box: word wrap at the box's width, explicit line breaks, alignment both
/// ways, digits of equal width on request, a soft shadow or a dark outline. Allocates nothing.
/// </summary>
internal sealed class TextPainter(IDrawTarget target)
{
    public const float LineSpacing = 1.18f;

    public IDrawTarget Target { get; set; } = target;

    private static int CodepointAt(string s, int i, out int width)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            width = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        width = 1;
        return char.IsSurrogate(c) ? '?' : c;
    }

    private static float AdvanceOf(FontFace f, int cp, float k, bool mono) =>
        (mono && cp is >= '0' and <= '9' ? f.DigitAdvance : f.Advance(cp)) * k + FontSet.Spacing;

    /// <summary>Width in pixels of text[start..end) at <paramref name="size"/> pixels.</summary>
    public static float Measure(FontFace f, string text, int start, int end, float size, bool mono)
    {
        float k = size / f.BaseSize, w = 0;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int n);
            i += n;
            w += AdvanceOf(f, cp, k, mono);
        }
        return w;
    }

    /// <summary>Finds where the line starting at <paramref name="start"/> ends (exclusive, trailing spaces
    /// dropped) and where the next one begins, breaking at spaces to stay within <paramref name="maxWidth"/>.</summary>
    public static void NextLine(FontFace f, string text, int start, float size, bool mono, float maxWidth,
        out int lineEnd, out int nextStart)
    {
        float k = size / f.BaseSize, w = 0;
        int lastBreak = -1;
        int i = start;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                lineEnd = TrimEnd(text, start, i);
                nextStart = i + 1;
                return;
            }
            int cp = CodepointAt(text, i, out int n);
            float a = AdvanceOf(f, cp, k, mono);
            if (c == ' ') lastBreak = i;
            if (w + a > maxWidth && i > start && c != ' ')
            {
                if (lastBreak > start)
                {
                    lineEnd = TrimEnd(text, start, lastBreak);
                    nextStart = lastBreak + 1;
                }
                else
                {
                    // One word wider than the box: break it where it overflows.
                    lineEnd = i;
                    nextStart = i;
                }
                while (nextStart < text.Length && text[nextStart] == ' ') nextStart++;
                return;
            }
            w += a;
            i += n;
        }
        lineEnd = TrimEnd(text, start, text.Length);
        nextStart = text.Length;
    }

    private static int TrimEnd(string s, int start, int end)
    {
        while (end > start && s[end - 1] == ' ') end--;
        return end;
    }

    /// <summary>The largest size from <paramref name="natural"/> up to <paramref name="wanted"/> at which
    /// the text still sits in the box as well as it does at its natural size: no word broken that was
    /// whole, and no taller than the box (or than the natural size takes). A larger text size
    /// grows a label where its box has room and stops where it would spill onto its neighbours.</summary>
    public static float FitSize(FontFace f, string text, float w, float h, float natural, float wanted, bool mono)
    {
        if (wanted <= natural || string.IsNullOrEmpty(text)) return wanted;
        Lay(f, text, w, natural, mono, out int naturalLines, out bool naturalBroken);
        // A box drawn tighter than its text at the natural size keeps that size: nothing to grow into.
        float room = MathF.Max(h, BlockHeight(natural, naturalLines));
        if (Fits(wanted)) return wanted;
        // Halve the gap a few times: a pixel's precision is all the eye needs.
        float lo = natural, hi = wanted;
        for (int i = 0; i < 6; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid)) lo = mid; else hi = mid;
        }
        return lo;

        bool Fits(float size)
        {
            Lay(f, text, w, size, mono, out int lines, out bool broken);
            if (broken && !naturalBroken) return false;
            return BlockHeight(size, lines) <= room;
        }
    }

    private static float BlockHeight(float size, int lines) => size + (lines - 1) * size * LineSpacing;

    // Counts the lines the block wraps into at this size and whether a word had to be cut.
    private static void Lay(FontFace f, string text, float w, float size, bool mono, out int lines, out bool brokenWord)
    {
        float maxWidth = w > size ? w : float.PositiveInfinity;
        lines = 0;
        brokenWord = false;
        for (int s = 0; s < text.Length || lines == 0;)
        {
            NextLine(f, text, s, size, mono, maxWidth, out int end, out int next);
            lines++;
            if (next <= s) break;
            if (next < text.Length && end == next) brokenWord = true;
            s = next;
        }
    }

    /// <summary>Draws <paramref name="text"/> inside the box.</summary>
    public void DrawBlock(FontFace f, string text, float x, float y, float w, float h, float size,
        TextAlign align, TextVAlign valign, Color color, bool mono, bool shadow, bool outline, bool wrap = true)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A == 0) return;
        float maxWidth = wrap && w > size ? w : float.PositiveInfinity;

        int lines = 0;
        for (int s = 0; s < text.Length || lines == 0;)
        {
            NextLine(f, text, s, size, mono, maxWidth, out _, out int next);
            lines++;
            if (next <= s) break;
            s = next;
        }
        float lineHeight = size * LineSpacing;
        float blockHeight = size + (lines - 1) * lineHeight;
        float top = valign switch
        {
            TextVAlign.Top => y,
            TextVAlign.Bottom => y + h - blockHeight,
            _ => y + (h - blockHeight) * 0.5f,
        };

        var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * (outline ? 0.85f : 0.45f)));
        float off = MathF.Max(1f, size * 0.06f);
        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            NextLine(f, text, start, size, mono, maxWidth, out int end, out int next);
            float lw = Measure(f, text, start, end, size, mono);
            float left = align switch
            {
                TextAlign.Left => x,
                TextAlign.Right => x + w - lw,
                _ => x + (w - lw) * 0.5f,
            };
            float ly = top + line * lineHeight;
            if (outline)
            {
                float o = off * 0.8f;
                DrawRun(f, text, start, end, left - o, ly, size, shade, mono);
                DrawRun(f, text, start, end, left + o, ly, size, shade, mono);
                DrawRun(f, text, start, end, left, ly - o, size, shade, mono);
                DrawRun(f, text, start, end, left, ly + o, size, shade, mono);
            }
            else if (shadow)
            {
                DrawRun(f, text, start, end, left + off * 0.7f, ly + off, size, shade, mono);
            }
            DrawRun(f, text, start, end, left, ly, size, color, mono);
            if (next <= start) break;
            start = next;
        }
    }

    private void DrawRun(FontFace f, string text, int start, int end, float x, float y, float size, Color color, bool mono)
    {
        float k = size / f.BaseSize;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int n);
            i += n;
            float a = AdvanceOf(f, cp, k, mono);
            if (cp != ' ')
            {
                float dx = 0;
                // Narrow digits sit in the middle of the widest digit's cell.
                if (mono && cp is >= '0' and <= '9') dx = (f.DigitAdvance - f.Advance(cp)) * k * 0.5f;
                Target.Glyph(f.Font, cp, new Vector2(x + dx, y), size, color);
            }
            x += a;
        }
    }
}
