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

    [Fact]
    public void The_ground_tile_joins_itself_top_to_bottom()
    {
        // Tiles stream one after another; a seam shows as a jump between the last and first rows.
        var piece = ArtCatalogue.All.Single(p => p.Name == Sprites.GroundTile);
        var c = new PixelCanvas(piece.Width, piece.Height);
        piece.Paint(c);
        double seam = 0, inside = 0;
        int w = c.Width, h = c.Height;
        for (int x = 0; x < w; x++)
            for (int ch = 0; ch < 3; ch++)
            {
                seam += Math.Abs(c.Px[((h - 1) * w + x) * 4 + ch] - c.Px[x * 4 + ch]);
                inside += Math.Abs(c.Px[((h / 2) * w + x) * 4 + ch] - c.Px[((h / 2 + 1) * w + x) * 4 + ch]);
            }
        Assert.True(seam < inside * 2.5 + 1, $"seam {seam:0.0} against row-to-row {inside:0.0}");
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
