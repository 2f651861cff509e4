/*
 * Checks the generated pictures and sounds by their data alone: pieces are painted into a
 * PixelCanvas and read back as four floats per pixel, and clips from SoundSynth are measured
 * sample by sample. The lists of names come from the game and the catalogue, so a newly declared
 * picture or clip is tested without an edit here. The limits are tolerances for what a player
 * would see or hear, not exact copies of expected output.
 */
using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Audio;
using Treadstorm.Game;

namespace Treadstorm.Desktop.Tests;

public class ArtAndSoundTests
{
    [Fact]
    public void Every_picture_the_game_declares_is_painted_and_shows_something()
    {
        // ToDictionary throws on a repeated key, so two pieces sharing a name fail here.
        var painted = ArtCatalogue.All.ToDictionary(p => p.Name);
        var missing = SpriteLibrary.DeclaredNames().Where(n => !painted.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, $"not painted: {string.Join(", ", missing)}");

        var blank = new List<string>();
        // Pieces are painted in parallel, each on its own canvas; only the shared list needs the
        // lock, and a Paint must not write to state shared between pieces.
        Parallel.ForEach(ArtCatalogue.All, piece =>
        {
            var c = new PixelCanvas(piece.Width, piece.Height);
            piece.Paint(c);
            // Counts pixels whose fourth channel is above one half. The bar is a fortieth of the
            // area: 409 pixels for a 128 x 128 picture.
            int opaque = 0;
            for (int i = 3; i < c.Px.Length; i += 4) if (c.Px[i] > 0.5f) opaque++;
            // Every picture covers a fair share of its canvas (a thin fence or a dim vignette less so).
            if (opaque < piece.Width * piece.Height / 40 && piece.Name != Sprites.LowHealthOverlay)
                lock (blank) blank.Add($"{piece.Name} ({opaque} px)");
        });
        Assert.True(blank.Count == 0, $"nearly empty: {string.Join(", ", blank)}");
    }

    [Fact]
    public void An_unknown_picture_is_a_plain_square_reported_once_per_name()
    {
        var log = new List<string>();
        var lib = new SpriteLibrary(log.Add, upload: false);
        Assert.Empty(log); // every declared name is painted
        int a = lib.IdOf("mystery_box"), again = lib.IdOf("mystery_box"), b = lib.IdOf("other_thing");
        Assert.Equal(a, again);
        Assert.Equal(a, b);
        Assert.True(lib[a].Tintable, "the plain square takes the renderer's colour");
        Assert.NotEqual(a, lib.IdOf(Sprites.Crate));
        // Three lookups of two unknown names leave two entries, as the repeated name adds none.
        Assert.Equal(2, log.Count);
        Assert.Contains("mystery_box", log[0]);
    }

    [Theory]
    [InlineData(Sprites.GroundTile)]
    [InlineData(Sprites.GroundMeadow)]
    public void Ground_repeats_every_tile_so_overlapping_tiles_join(string name)
    {
        // Tiles follow each other every 16 units and are drawn 17 long, overlapping their neighbours;
        // what shows in the overlap must be the same ground from either tile, or a seam appears.
        var piece = ArtCatalogue.All.Single(p => p.Name == name);
        var c = new PixelCanvas(piece.Width, piece.Height);
        piece.Paint(c);
        // At 16 units the period is 512 pixels and 17 units make 544 rows, which leaves 32 rows of
        // overlap.
        int w = c.Width, period = w, overlap = c.Height - period; // 32 pixels to a unit
        Assert.Equal(32, overlap);
        double sum = 0, worst = 0;
        for (int y = 0; y < overlap; y++)
            for (int x = 0; x < w; x++)
                for (int ch = 0; ch < 4; ch++)
                {
                    double d = Math.Abs(c.Px[(y * w + x) * 4 + ch] - c.Px[((y + period) * w + x) * 4 + ch]);
                    sum += d;
                    worst = Math.Max(worst, d);
                }
        double mean = sum / (overlap * w * 4);
        // The mean catches a faint shift over the whole strip, the worst value a single visible
        // speck.
        Assert.True(mean < 0.005 && worst < 0.08, $"the overlap differs by {mean:0.0000} on average, {worst:0.000} at worst");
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
        // Widened to int first, because Math.Abs of -32768 as a short would throw.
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
        // With a largest inner step of 1000, a jump of up to 1100 passes.
        Assert.True(jump <= largest * 1.05 + 50, $"{clip} jumps by {jump} at the loop point (largest step inside {largest})");
    }
}
