/*
 * Holds a colour as a value whose arithmetic works channel by channel, alpha included, and returns
 * a new colour without clamping, so results may leave the 0 to 1 range.
 */
using System.Globalization;

namespace Treadstorm.Host;

/// <summary>A colour as four floats. Channels may exceed 1 (a hit flash); the front end clamps when drawing.</summary>
public struct Color4 : IEquatable<Color4>
{
    public float R, G, B, A;

    /// <summary>
    /// The default alpha applies only when this constructor runs: default(Color4) is all zeros and
    /// equals Clear.
    /// </summary>
    public Color4(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Clear = new(0, 0, 0, 0);
    public static readonly Color4 Red = new(1, 0, 0, 1);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color4 FromHex(string hex, float alpha = 1f)
    {
        // The leading # is optional, since only what is left after trimming is counted.
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
            throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        float Channel(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        // "#FF8000" gives 1, 128/255 (about 0.502) and 0. An alpha pair in the string wins over
        // the alpha argument.
        return new Color4(Channel(0), Channel(2), Channel(4), s.Length == 8 ? Channel(6) : alpha);
    }

    public readonly Color4 WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// A t outside 0 to 1 extrapolates: from 0 to 1, t = 1.5 gives 1.5.
    /// </summary>
    public static Color4 Lerp(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Alpha scales too: White * 0.5f is half transparent.
    /// </summary>
    public static Color4 operator *(Color4 c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Exact, with no tolerance for rounding.
    /// </summary>
    public readonly bool Equals(Color4 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color4 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color4 a, Color4 b) => a.Equals(b);
    public static bool operator !=(Color4 a, Color4 b) => !a.Equals(b);
    public override readonly string ToString() => $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
