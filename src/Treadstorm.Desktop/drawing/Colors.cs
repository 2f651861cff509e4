using System.Runtime.CompilerServices;
using Raylib_cs;
using Treadstorm.Host;

namespace Treadstorm.Desktop.Drawing;

/// <summary>Game colours (floats that may run past 1) to the bytes the screen takes.</summary>
internal static class Colors
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Channel(float v) => v <= 0f || float.IsNaN(v) ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    /// <summary>Clamped to 0..1 per channel: a ten-times flash tints no harder than white.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color ToColor(this Color4 c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color ToColor(this Color4 c, float alphaFactor) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A * alphaFactor));

    /// <summary>How far a colour runs past 1 (a hit flash), as an extra light to lay over the picture, or 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Overbright(this Color4 c)
    {
        float m = MathF.Max(c.R, MathF.Max(c.G, c.B));
        return m > 1f ? MathF.Min(1f, m - 1f) : 0f;
    }

    public static Color Hex(string hex, float alpha = 1f) => Color4.FromHex(hex, alpha).ToColor();

    public static Color Scale(Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    public static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, Channel(a));
}
