using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>Flings a handful of chips from a blast. The spread comes from the blast's place and a
/// running count rather than the game's random numbers, so the pieces never change how a run plays.</summary>
public static class ChipBurst
{
    /// <summary>The template every chip is copied from.</summary>
    public const string Template = "DebrisChip";

    /// <summary>At most this many chips fly at once in a world: a rocket that takes out a whole wall
    /// still throws a fistful, not hundreds.</summary>
    public const int MaxLive = 60;

    /// <summary>A world's chip figures: the bursts so far, which vary each burst's spread, and the
    /// chips in the air. Each world keeps its own, so two worlds of one seed throw the same chips.</summary>
    private sealed class Tally
    {
        public uint Bursts;
        public int Live;
    }

    /// <summary>Chips flying now in <paramref name="world"/>.</summary>
    public static int LiveIn(World world) => world.Parts.Get<Tally>()?.Live ?? 0;

    internal static void Count(World world, int change) => world.Parts.GetOrAdd<Tally>().Live += change;

    public static void At(World world, Vector3 at, float size, Color4 colour)
    {
        if (!world.Templates.TryGet(Template, out var chip)) return;
        var tally = world.Parts.GetOrAdd<Tally>();
        int count = Math.Min(Math.Clamp((int)MathF.Round(size * 4), 4, 10), MaxLive - tally.Live);
        uint seed = Hash((uint)(at.X * 97 + 5000) ^ (uint)(at.Z * 131 + 7000) * 2654435761u ^ tally.Bursts++ * 40503u);
        for (int k = 0; k < count; k++)
        {
            float angle = (k + Next(ref seed) * 0.8f) * MathF.Tau / count;
            float speed = (2.5f + 3.5f * Next(ref seed)) * MathF.Max(1f, size * 0.6f);
            var piece = world.Instantiate(chip, at + new Vector3(0, 0.1f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * 3));
            var flight = piece.GetComponent<Chip>();
            // Arguments run left to right: the spin takes its draw from the seed before the lifetime does.
            flight?.Launch(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, (Next(ref seed) - 0.5f) * 18f, 0.45f + 0.35f * Next(ref seed));
            var sprite = piece.GetComponent<SpriteRenderer>();
            if (sprite is not null)
            {
                float shade = 0.75f + 0.35f * Next(ref seed);
                sprite.Color = new Color4(colour.R * shade, colour.G * shade, colour.B * shade, colour.A);
                float side = 0.18f + 0.16f * Next(ref seed) * MathF.Min(2f, size);
                sprite.Size = new Vector2(side, side * (0.6f + 0.5f * Next(ref seed)));
            }
        }
    }

    /// <summary>What the chips of a thing drawn with this picture look like.</summary>
    public static Color4 ColourFor(string sprite) => sprite switch
    {
        _ when sprite.Contains("brick") => Color4.FromHex("#A0522D"),
        _ when sprite.Contains("tree") || sprite.Contains("bush") => Color4.FromHex("#4E7D2E"),
        _ when sprite.Contains("house_red") => Color4.FromHex("#9C3B2E"),
        _ when sprite.Contains("house") => Color4.FromHex("#6B7280"),
        _ when sprite.Contains("crate") || sprite.Contains("fence") => Color4.FromHex("#A07840"),
        _ when sprite.Contains("sandbag") => Color4.FromHex("#B8A57A"),
        _ => Color4.FromHex("#5E5A55"),
    };

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }

    private static float Next(ref uint state)
    {
        state = Hash(state + 0x9e3779b9);
        return (state & 0xFFFFFF) / (float)0x1000000;
    }
}
