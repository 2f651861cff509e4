using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Audio;
using Treadstorm.Game.Names;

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
    public void A_picture_painted_all_in_white_takes_the_renderers_colour()
    {
        // Painted white, it has no colour of its own: drawn untinted it would show white whatever
        // colour the game gives it (a red laser point would look like the white steering marker).
        var untinted = new List<string>();
        Parallel.ForEach(ArtCatalogue.All.Where(p => !p.Tintable), piece =>
        {
            var c = new PixelCanvas(piece.Width, piece.Height);
            piece.Paint(c);
            bool white = true;
            for (int i = 0; i < c.Px.Length && white; i += 4)
                if (c.Px[i + 3] > 0.05f && Math.Min(c.Px[i], Math.Min(c.Px[i + 1], c.Px[i + 2])) < 0.9f) white = false;
            if (white) lock (untinted) untinted.Add(piece.Name);
        });
        Assert.True(untinted.Count == 0, $"painted white but not tinted: {string.Join(", ", untinted)}");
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
        // A sample at full scale is one the synthesis had to cut off.
        int clipped = pcm.Count(s => Math.Abs((int)s) >= (int)SoundSynth.FullScale);
        Assert.True(clipped == 0, $"{clip} clips in {clipped} samples");
    }

    [Fact]
    public void An_explosion_is_louder_than_the_gun_that_never_stops_firing()
    {
        static (double Rms, int Peak) Level(string clip)
        {
            var pcm = SoundSynth.Make(clip, Sounds.Lengths[clip]);
            return (Math.Sqrt(pcm.Select(s => (double)s * s).Average()), pcm.Max(s => Math.Abs((int)s)));
        }
        var boom = Level(Sounds.Explosion);
        foreach (var gun in new[] { Sounds.PlayerShot, Sounds.MachineShot })
        {
            var shot = Level(gun);
            // Every effect plays at the effects slider's volume, so the clips themselves must differ: by 6 dB at least.
            Assert.True(boom.Peak > 2 * shot.Peak && boom.Rms > 2 * shot.Rms,
                $"explosion peak {boom.Peak} rms {boom.Rms:0}, {gun} peak {shot.Peak} rms {shot.Rms:0}");
        }
    }

    /// <summary>The largest difference between a sample and the straight line through the two before
    /// it (going round the end for a loop). A smooth tone stays small; a note that starts mid-swing,
    /// or one cut off under the next, shows as a kink as big as the jump.</summary>
    private static float LargestKink(float[] b, bool loop)
    {
        float worst = 0;
        int n = b.Length;
        for (int i = loop ? 0 : 2; i < n; i++)
            worst = MathF.Max(worst, MathF.Abs(b[i] - (2 * b[(i - 1 + n) % n] - b[(i - 2 + n) % n])));
        return worst;
    }

    [Theory]
    [InlineData(Sounds.Pickup)]
    [InlineData(Sounds.Coin)]
    [InlineData(Sounds.ExtraLife)]
    [InlineData(Sounds.NewRecord)]
    [InlineData(Sounds.Beep)]
    [InlineData(Sounds.BeepGo)]
    [InlineData(Sounds.ShieldHit)]
    [InlineData(Sounds.SonicShot)]
    [InlineData(Sounds.Click)]
    public void Tonal_sounds_start_every_note_at_a_zero_crossing_and_never_jump(string clip)
    {
        var b = SoundSynth.MakeFloat(clip, Sounds.Lengths[clip]);
        Assert.True(LargestKink(b, loop: false) < 0.06f, $"{clip} jumps by {LargestKink(b, false):0.000} of full scale");
    }

    [Fact]
    public void The_music_loops_round_seamlessly_at_full_level()
    {
        // Its notes alone (the drums are noise and jump by nature): no kink anywhere, the seam included.
        var notes = new float[(int)MathF.Round(Sounds.Lengths[Sounds.Music] * SoundSynth.Rate)];
        SoundSynth.Music(notes, drums: false);
        Assert.True(LargestKink(notes, loop: true) < 0.01f, $"the music's notes jump by {LargestKink(notes, true):0.000}");

        // No fade at the seam: its first 20 ms are as loud as the same place in the next bar, on the same chord.
        var music = SoundSynth.MakeFloat(Sounds.Music, Sounds.Lengths[Sounds.Music]);
        static double Rms(float[] b, int from, int count) => Math.Sqrt(b.Skip(from).Take(count).Select(v => (double)v * v).Average());
        int ms20 = SoundSynth.Rate / 50, bar = SoundSynth.Rate * 2;
        double db = 20 * Math.Log10(Rms(music, 0, ms20) / Rms(music, bar, ms20));
        Assert.True(Math.Abs(db) < 1.5, $"the loop's first 20 ms are {db:0.0} dB against the next bar");
    }

    [Theory]
    [InlineData(Sounds.Rocket)]
    [InlineData(Sounds.LaserTurretBurn)]
    [InlineData(Sounds.Music)]
    [InlineData(Sounds.PlayerShot)] // the steady gunfire is this shot looped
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
