using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Audio;
using Treadstorm.Game;

namespace Treadstorm.Desktop.Tests;

public class ArtAndSoundTests
{
    [Fact]
    public void Every_picture_the_game_declares_is_painted_and_shows_something()
    {
        var painted = ArtCatalogue.All.ToDictionary(p => p.Name);
        var missing = SpriteLibrary.DeclaredNames().Where(n => !painted.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, $"not painted: {string.Join(", ", missing)}");

        var blank = new List<string>();
        Parallel.ForEach(ArtCatalogue.All, piece =>
        {
            var c = new PixelCanvas(piece.Width, piece.Height);
            piece.Paint(c);
            int opaque = 0;
            for (int i = 3; i < c.Px.Length; i += 4) if (c.Px[i] > 0.5f) opaque++;
            // Every picture covers a fair share of its canvas (a thin fence or a dim vignette less so).
            if (opaque < piece.Width * piece.Height / 40 && piece.Name != Sprites.LowHealthOverlay)
                lock (blank) blank.Add($"{piece.Name} ({opaque} px)");
        });
        Assert.True(blank.Count == 0, $"nearly empty: {string.Join(", ", blank)}");
    }

    [Theory]
    [InlineData(Sprites.GroundTile)]
    [InlineData(Sprites.GroundMeadow)]
    public void Ground_tiles_join_top_to_bottom_without_a_seam(string name)
    {
        // Tiles stream one after another, some laid turned half round. Averaged over a band of rows
        // (so the fine grain cancels), the step across either kind of join is no bigger than steps
        // across the inside of the tile.
        var piece = ArtCatalogue.All.Single(p => p.Name == name);
        var c = new PixelCanvas(piece.Width, piece.Height);
        piece.Paint(c);
        int w = c.Width, h = c.Height, band = 8;
        double Mean(int x, int y0, int ch)
        {
            double sum = 0;
            for (int y = y0; y < y0 + band; y++) sum += c.Px[(((y + h) % h) * w + x) * 4 + ch];
            return sum / band;
        }
        double Step(int at)
        {
            double sum = 0;
            for (int x = 0; x < w; x++)
                for (int ch = 0; ch < 3; ch++)
                    sum += Math.Abs(Mean(x, at - band, ch) - Mean(x, at, ch));
            return sum / (w * 3);
        }
        double inside = Enumerable.Range(1, 7).Average(k => Step(k * h / 8 + band / 2));
        double straight = Step(0);
        Assert.True(straight <= inside * 1.5, $"seam step {straight:0.0000} against {inside:0.0000} inside");

        // The bottom band of a tile against the bottom band of one turned round (its top, mirrored).
        double turned = 0;
        for (int x = 0; x < w; x++)
            for (int ch = 0; ch < 3; ch++)
                turned += Math.Abs(Mean(x, h - band, ch) - Mean(w - 1 - x, h - band, ch));
        turned /= w * 3;
        Assert.True(turned <= inside * 1.5, $"turned seam step {turned:0.0000} against {inside:0.0000} inside");
    }

    public static TheoryData<string> Clips => new(Sounds.Lengths.Keys);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_lasts_as_long_as_the_game_thinks_and_is_audible(string clip)
    {
        var pcm = SoundSynth.Make(clip, Sounds.Lengths[clip]);
        Assert.Equal((int)MathF.Round(Sounds.Lengths[clip] * SoundSynth.Rate), pcm.Length);
        double energy = pcm.Select(s => (double)s * s).Average();
        Assert.True(Math.Sqrt(energy) > 300, $"{clip} is nearly silent (rms {Math.Sqrt(energy):0})");
        Assert.True(pcm.Max(s => Math.Abs((int)s)) < 32700, $"{clip} clips");
    }

    [Theory]
    [InlineData(Sounds.Rocket)]
    [InlineData(Sounds.Laser)]
    public void Loops_join_without_a_click(string clip)
    {
        var pcm = SoundSynth.Make(clip, Sounds.Lengths[clip]);
        // Going round, the step from the last sample to the first is no bigger than any step inside.
        int jump = Math.Abs(pcm[0] - pcm[^1]);
        int largest = Enumerable.Range(1, pcm.Length - 1).Max(i => Math.Abs(pcm[i] - pcm[i - 1]));
        Assert.True(jump <= largest * 1.05 + 50, $"{clip} jumps by {jump} at the loop point (largest step inside {largest})");
    }
}
