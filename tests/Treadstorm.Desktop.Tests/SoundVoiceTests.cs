/*
 * Measures synthesized clips as raw samples, with no audio device, and checks them in two ways.
 * The voice tests reduce a clip to four numbers: Measure sums the power of overlapping windowed
 * spectra from Fft for pitch and brightness, then walks 10 ms loudness steps for decay and swing.
 * Clips are compared pairwise inside a family, and only pitch and brightness decide. The balance
 * test compares the RMS level of the gun sounds with the median level of the music, both scaled by
 * their starting volumes.
 */
using System.Numerics;
using Treadstorm.Desktop.Audio;
using Treadstorm.Game.Names;
using Xunit.Abstractions;

namespace Treadstorm.Desktop.Tests;

/// <summary>Each kind of thing has its own voice: sounds a player must tell apart differ in pitch,
/// colour or the shape of their envelope, not only in length.</summary>
public class SoundVoiceTests(ITestOutputHelper output)
{
    /// <summary>What tells one sound from another: its strongest partial, the centre of its spectrum
    /// (its brightness), how long it takes to fall 20 dB from its peak, and how much its loudness
    /// swings over 10 ms steps while it sounds (a chopped or crackling sound swings, a hum does not).</summary>
    internal readonly record struct Voice(double PeakHz, double CentroidHz, double FallMs, double Swing)
    {
        public override string ToString() => $"strongest {PeakHz:0} Hz, centre {CentroidHz:0} Hz, falls 20 dB in {FallMs:0} ms, swing {Swing:0.00}";

        /// <summary>
        /// A ratio test, so order does not matter: 400 and 500 Hz are just apart at 1.25, since 500
        /// &gt;= 1.25 * 400. The tiny floor keeps two zeros from counting as apart.
        /// </summary>
        private static bool Apart(double a, double b, double ratio) => Math.Max(a, b) >= ratio * Math.Max(1e-9, Math.Min(a, b));

        /// <summary>Apart by a quarter in pitch or in brightness: length alone does not tell two
        /// shots apart in a fight.</summary>
        public bool TellsFrom(Voice o) => Apart(PeakHz, o.PeakHz, 1.25) || Apart(CentroidHz, o.CentroidHz, 1.25);
    }

    /// <summary>
    /// Builds the voice in two passes over the same samples, first the spectrum and then the
    /// loudness envelope. The clip must last at least 10 ms, or the envelope stays empty and Max
    /// throws.
    /// </summary>
    internal static Voice Measure(string clip)
    {
        var s = SoundSynth.MakeFloat(clip, Sounds.Lengths[clip]);
        const int n = 4096;
        var power = new double[n / 2];
        // Frames overlap by half. A clip shorter than 4096 samples still gets one frame, padded
        // with zeros; in a longer one only full frames count, so 5000 samples give a single frame
        // at 0.
        for (int start = 0; start + n <= Math.Max(n, s.Length); start += n / 2)
        {
            // The Hann window fades both ends of the frame to zero, so the cut edges do not smear
            // energy over the spectrum and pull the centroid.
            var x = new Complex[n];
            for (int i = 0; i < n; i++)
                x[i] = start + i < s.Length ? s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1))) : 0;
            Fft(x);
            // Bin 0 is left out, so a constant offset in the samples counts neither as pitch nor
            // as brightness.
            for (int k = 1; k < n / 2; k++) power[k] += x[k].Magnitude * x[k].Magnitude;
        }
        // Bin k stands for k * hz. The centroid is the mean frequency weighted by power, while top
        // keeps the lowest bin on a tie.
        double hz = SoundSynth.Rate / (double)n, sum = 0, weighted = 0;
        int top = 1;
        for (int k = 1; k < n / 2; k++)
        {
            sum += power[k];
            weighted += power[k] * k * hz;
            if (power[k] > power[top]) top = k;
        }

        // One hundredth of a second of samples, which is why step counts are multiplied by 10
        // below to give milliseconds.
        int w = SoundSynth.Rate / 100;
        var env = new List<double>();
        for (int i = 0; i + w <= s.Length; i += w)
        {
            double e = 0;
            for (int j = i; j < i + w; j++) e += s[j] * s[j];
            env.Add(Math.Sqrt(e / w));
        }
        int peakAt = env.IndexOf(env.Max());
        // A tenth of the peak amplitude is 20 dB down. With the peak at step 2 and the first
        // quieter step at 9, the fall is 70 ms; a clip that stays above the line counts up to its
        // end.
        int fall = env.FindIndex(peakAt, e => e < env[peakAt] / 10);
        double fallMs = (fall < 0 ? env.Count - peakAt : fall - peakAt) * 10;
        // Keeping only steps above a tenth of the peak also keeps zeros out of the logarithm
        // below. Swing is the mean size of the log ratio between neighbours in this list, and 0
        // when fewer than three steps remain.
        var sounding = env.Where(e => e > env[peakAt] / 10).ToList();
        double swing = sounding.Count < 3 ? 0 : Enumerable.Range(1, sounding.Count - 1).Average(i => Math.Abs(Math.Log(sounding[i] / sounding[i - 1])));
        return new Voice(top * hz, weighted / sum, fallMs, swing);
    }

    /// <summary>
    /// Radix-2 transform in place; the length must be a power of two, because both the reordering
    /// and the doubling passes halve it evenly.
    /// </summary>
    private static void Fft(Complex[] x)
    {
        int n = x.Length;
        // Puts the input in bit-reversed order, with j counting from the top bit down. For 8
        // points, 1 swaps with 4 and 3 with 6; the i < j test stops a pair from being swapped
        // back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var wl = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                // wk steps through the powers of wl, one for each butterfly. Both inputs are read
                // into u and v before either slot is overwritten.
                var wk = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + len / 2] * wk;
                    x[i + k] = u + v;
                    x[i + k + len / 2] = u - v;
                    wk *= wl;
                }
            }
        }
    }

    public static TheoryData<string, string[]> Families => new()
    {
        { "beams", [Sounds.BeamBuzz, Sounds.LaserTurretBurn, Sounds.LaserTankBurn] },
        { "blasts", [Sounds.Explosion, Sounds.SmallExplosion, Sounds.ArtilleryBlast, Sounds.MineBlast, Sounds.RocketBlast] },
        { "shots", [Sounds.PlayerShot, Sounds.DoubleShot, Sounds.MachineShot, Sounds.SonicShot, Sounds.EnemyShot, Sounds.EnemyTankShot, Sounds.ArtilleryLaunch] },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Each_kind_in_a_family_has_a_voice_of_its_own(string family, string[] clips)
    {
        // Measured once per clip, as each is compared with several others. The clip names are
        // keys, so a family must not list one twice.
        var voices = clips.ToDictionary(c => c, Measure);
        foreach (var (clip, voice) in voices) output.WriteLine($"{family}: {clip}: {voice}");
        // Similar pairs are collected first, so a failure names them all at once.
        var alike = new List<string>();
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
                if (!voices[clips[i]].TellsFrom(voices[clips[j]]))
                    alike.Add($"{clips[i]} ({voices[clips[i]]}) and {clips[j]} ({voices[clips[j]]})");
        Assert.True(alike.Count == 0, $"sound alike: {string.Join("; ", alike)}");
    }
}

/// <summary>The balance between the music and the guns, at the sliders' starting places.</summary>
public class SoundBalanceTests(ITestOutputHelper output)
{
    /// <summary>
    /// Full scale (1.0) gives 0 dBFS and half of it about -6; silence gives minus infinity, which
    /// still compares as quieter.
    /// </summary>
    private static double Db(double rms) => 20 * Math.Log10(rms);

    private static double Rms(float[] s, int from, int count, float gain)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count) * gain;
    }

    [Fact]
    public void Every_shot_sits_under_the_musics_short_term_level()
    {
        float music = Treadstorm.Game.Content.UiContent.StartMusicVolume, effects = Treadstorm.Game.Content.UiContent.StartEffectsVolume;
        var track = SoundSynth.MakeFloat(Sounds.Music, Sounds.Lengths[Sounds.Music]);
        double whole = Db(Rms(track, 0, track.Length, music));
        // Its short-term level: the median of 400 ms windows.
        int w = SoundSynth.Rate * 4 / 10;
        // Leftover samples short of a whole window are dropped. After sorting, an even count takes
        // the upper middle one: index 5 of 10.
        var windows = Enumerable.Range(0, track.Length / w).Select(k => Rms(track, k * w, w, music)).Order().ToList();
        double shortTerm = Db(windows[windows.Count / 2]);
        output.WriteLine($"music at {music:P0}: {whole:0.0} dBFS over the loop, {shortTerm:0.0} dBFS short-term (median of 400 ms)");

        var loud = new List<string>();
        foreach (var clip in new[] { Sounds.PlayerShot, Sounds.DoubleShot, Sounds.MachineShot, Sounds.SonicShot, Sounds.EnemyShot, Sounds.EnemyTankShot, Sounds.ArtilleryLaunch })
        {
            var s = SoundSynth.MakeFloat(clip, Sounds.Lengths[clip]);
            double level = Db(Rms(s, 0, s.Length, effects));
            output.WriteLine($"{clip} at {effects:P0}: {level:0.0} dBFS over its {Sounds.Lengths[clip] * 1000:0} ms");
            // A shot exactly level with the music already fails.
            if (level >= shortTerm) loud.Add($"{clip} {level:0.0} dBFS");
        }
        Assert.True(loud.Count == 0, $"louder than the music's {shortTerm:0.0} dBFS: {string.Join(", ", loud)}");
    }
}
