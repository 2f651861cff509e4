using Treadstorm.Game.Names;

namespace Treadstorm.Desktop.Audio;

/// <summary>
/// Makes every sound of the game from oscillators and noise at start-up: 16-bit mono samples at
/// 44.1 kHz, exactly as long as the game says each clip lasts.
/// </summary>
internal static class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>The clip as 16-bit samples, as a sound file would hold it.</summary>
    public static short[] Make(string name, float seconds)
    {
        var buf = MakeFloat(name, seconds);
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(buf[i], -1f, 1f) * FullScale);
        return pcm;
    }

    public const float FullScale = 32767f;

    /// <summary>The clip as samples between -1 and 1, as the mixer plays it.</summary>
    public static float[] MakeFloat(string name, float seconds)
    {
        int n = Math.Max(1, (int)MathF.Round(Math.Max(0.01f, seconds) * Rate));
        var buf = new float[n];
        var rng = new Random(StableHash(name));
        switch (name)
        {
            case Sounds.Music: Music(buf); break;
            case Sounds.PlayerShot: Shot(buf, rng, 150, 0.9f, 38, noise: 0.35f); break;
            case Sounds.DoubleShot: Twin(buf, rng); break;
            case Sounds.MachineShot: Tack(buf, rng); break;
            case Sounds.SonicShot: Sweep(buf, 900, 260, 0.55f, vibrato: 28); break;
            case Sounds.EnemyShot: Pew(buf, 520, 220, 0.45f); break;
            case Sounds.EnemyTankShot: Shot(buf, rng, 72, 0.8f, 22, noise: 0.06f); break;
            case Sounds.ArtilleryLaunch: Mortar(buf, rng); break;
            case Sounds.ArtilleryBlast: Crump(buf, rng); break;
            case Sounds.LaserTurretBurn: Buzz(buf); break;
            case Sounds.LaserTankBurn: Whine(buf); break;
            case Sounds.Explosion: Boom(buf, rng, 0.95f, 45, brightness: 0.25f, decay: 4.5f); break;
            case Sounds.SmallExplosion: Boom(buf, rng, 0.8f, 95, brightness: 0.55f, decay: 9f); break;
            case Sounds.Hit: Metal(buf, rng, 0.5f); break;
            case Sounds.PlayerHit: Thud(buf, rng); break;
            case Sounds.ShieldHit: Sweep(buf, 700, 1800, 0.45f, vibrato: 0); break;
            case Sounds.Crush: Crunch(buf, rng); break;
            case Sounds.WoodBreak: Crack(buf, rng); break;
            case Sounds.Pickup: Notes(buf, [659.3f, 830.6f, 987.8f, 1318.5f], 0.45f); break;
            case Sounds.Coin: Notes(buf, [987.8f, 1318.5f], 0.4f); break;
            case Sounds.Click: Click(buf); break;
            case Sounds.Beep: Tone(buf, 880, 0.5f); break;
            case Sounds.BeepGo: Tone(buf, 1320, 0.55f); break;
            case Sounds.NewRecord: Jingle(buf); break;
            case Sounds.ExtraLife: Notes(buf, [523.3f, 659.3f, 784f, 1046.5f], 0.45f); break;
            case Sounds.Rocket: Hiss(buf, rng); break;
            case Sounds.MissileAlarm: Notes(buf, [988f, 740f, 988f, 740f], 0.5f); break;
            case Sounds.Death: Death(buf, rng); break;
            case Sounds.TowerPickup: Notes(buf, [392f, 523.3f, 659.3f, 784f], 0.5f); break;
            case Sounds.Buff: Notes(buf, [784f, 1046.5f, 1318.5f], 0.42f); break;
            case Sounds.MineBlast: Clang(buf, rng); break;
            case Sounds.RocketLaunch: Whoosh(buf, rng, 0.45f); break;
            case Sounds.RocketBlast: Fizz(buf, rng); break;
            case Sounds.BeamHeat: Sweep(buf, 180, 950, 0.3f, vibrato: 0); break;
            case Sounds.BeamBuzz: Hum(buf); break;
            case Sounds.BeamChill: Sweep(buf, 900, 160, 0.28f, vibrato: 14); break;
            default: Tone(buf, 440 + (StableHash(name) % 8) * 110, 0.4f); break;
        }
        Level(buf, PeakOf(name));
        return buf;
    }

    /// <summary>
    /// How loud each sound peaks (full scale is 1). The effects all play at the effects slider's
    /// volume, so their balance is set here: the gun that never stops firing sits well under the
    /// bangs, and an explosion is the loudest thing in the game. Sounds not listed keep the level
    /// they were made at, only never reaching full scale.
    /// </summary>
    private static float? PeakOf(string name) => name switch
    {
        Sounds.Explosion => 0.94f,
        Sounds.SmallExplosion => 0.72f,
        Sounds.Death => 0.85f,
        Sounds.PlayerShot => 0.36f,
        Sounds.MachineShot => 0.32f,
        Sounds.DoubleShot => 0.36f,
        // The tonal shots carry far more energy for their peak than the noisy ones: under the music's
        // own short-term level, as every shot is.
        Sounds.SonicShot => 0.21f,
        Sounds.EnemyShot => 0.23f,
        Sounds.ArtilleryLaunch => 0.38f,
        Sounds.EnemyTankShot => 0.36f,
        Sounds.Hit => 0.4f,
        Sounds.Crush => 0.5f,
        Sounds.WoodBreak => 0.55f,
        Sounds.PlayerHit => 0.7f,
        Sounds.Music => 0.7f,
        _ => null,
    };

    private const float Ceiling = 0.9f;

    /// <summary>Scales the clip to peak at <paramref name="peak"/>; with no level given, only brings it under the ceiling.</summary>
    private static void Level(float[] b, float? peak)
    {
        float top = 0;
        foreach (float v in b) top = MathF.Max(top, MathF.Abs(v));
        if (top <= 0) return;
        float want = peak ?? MathF.Min(top, Ceiling);
        if (want == top) return;
        float k = want / top;
        for (int i = 0; i < b.Length; i++) b[i] *= k;
    }

    /// <summary>The same number for the same name on every run and every machine.</summary>
    public static int StableHash(string s)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return (int)(h & 0x7FFFFFFF);
        }
    }

    // Phase in turns; reduced first so single precision keeps its accuracy late in a long clip.
    private static float Sine(double phase) => MathF.Sin((float)(phase - Math.Floor(phase)) * MathF.Tau);

    /// <summary>Fades in and out over a few milliseconds so nothing clicks at the ends.</summary>
    private static float Edge(int i, int n, int fade = 220) => Math.Min(1f, Math.Min(i / (float)fade, (n - 1 - i) / (float)fade));

    /// <summary>A gun's report: a body that drops in pitch and a burst of noise, darker the lower
    /// <paramref name="noise"/> (the one-pole's step, 0 to 1).</summary>
    private static void Shot(float[] b, Random rng, float thump, float gain, float decay, float noise)
    {
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * decay);
            lp += (rng.NextSingle() * 2 - 1 - lp) * noise;
            float body = Sine(thump * t * (1 - t * 2)) * MathF.Exp(-t * decay * 0.7f);
            b[i] = (lp * 0.7f + body * 0.8f) * env * gain * Edge(i, b.Length, 40);
        }
    }

    private static void Sweep(float[] b, float from, float to, float gain, float vibrato)
    {
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float k = i / (float)b.Length;
            float f = from + (to - from) * k + (vibrato > 0 ? MathF.Sin(k * vibrato) * 60 : 0);
            phase += f / Rate;
            b[i] = Sine(phase) * (1 - k) * gain * Edge(i, b.Length);
        }
    }

    private static void Pew(float[] b, float from, float to, float gain)
    {
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float k = i / (float)b.Length;
            phase += (from + (to - from) * k) / Rate;
            float sq = (phase % 1) < 0.5 ? 0.6f : -0.6f;
            b[i] = (sq * 0.5f + Sine(phase) * 0.5f) * (1 - k) * (1 - k) * gain * Edge(i, b.Length);
        }
    }

    /// <summary>A blast: noise through a closing low-pass (opening at <paramref name="brightness"/>)
    /// over a <paramref name="rumble"/> Hz thud, fading at <paramref name="decay"/> per second.</summary>
    private static void Boom(float[] b, Random rng, float gain, float rumble, float brightness, float decay)
    {
        float lp = 0, lp2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, k = i / (float)b.Length;
            float cut = brightness * (1 - k) + 0.02f;
            lp += (rng.NextSingle() * 2 - 1 - lp) * cut;
            lp2 += (lp - lp2) * cut;
            float env = MathF.Exp(-t * decay) * (1 - k);
            float low = Sine(rumble * t) * MathF.Exp(-t * decay * 1.3f);
            // Gently rounded, not driven flat: dense and loud, with its peaks still shaped.
            b[i] = MathF.Tanh((lp2 * 2.2f + low * 0.6f) * env * gain * 0.9f) * Edge(i, b.Length, 60);
        }
    }

    /// <summary>The artillery shell landing: a sharp crack for 15 ms, then a deep thud that drops
    /// from 80 to 35 Hz under dark rubble noise.</summary>
    private static void Crump(float[] b, Random rng)
    {
        float lp = 0;
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float crack = (rng.NextSingle() * 2 - 1) * MathF.Exp(-t * 260) * 0.9f;
            phase += (35 + 45 * MathF.Exp(-t * 8)) / Rate;
            lp += (rng.NextSingle() * 2 - 1 - lp) * 0.03f;
            float thud = (Sine(phase) * 0.8f + lp * 3f) * MathF.Exp(-t * 5.5f) * MathF.Min(1, t / 0.012f);
            b[i] = (crack + thud) * Edge(i, b.Length, 40);
        }
    }

    /// <summary>A mine: a blast with a ring of iron in it, four inharmonic partials (310, 497,
    /// 742 and 1,130 Hz) ringing on after the noise has gone.</summary>
    private static void Clang(float[] b, Random rng)
    {
        Boom(b, rng, 0.9f, 60, brightness: 0.3f, decay: 7f);
        float[] ring = [310, 497, 742, 1130];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, v = 0;
            for (int k = 0; k < ring.Length; k++) v += Sine(ring[k] * t) * MathF.Exp(-t * (3.5f + k)) / (k + 1);
            b[i] += v * 0.35f * MathF.Min(1, t / 0.002f) * Edge(i, b.Length, 60);
        }
    }

    /// <summary>A rocket bursting: bright, hissing noise (the low half taken out) broken up by a
    /// crackle of 25 ms grains, with little thud under it.</summary>
    private static void Fizz(float[] b, Random rng)
    {
        float lp = 0;
        int grain = Rate / 40;
        float gate = 1;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            if (i % grain == 0) gate = 0.35f + 0.65f * rng.NextSingle();
            float white = rng.NextSingle() * 2 - 1;
            lp += (white - lp) * 0.2f;
            float hiss = (white - lp) * gate;
            float thud = Sine(120 * t) * MathF.Exp(-t * 14) * 0.35f;
            b[i] = (hiss * 1.2f + thud) * MathF.Exp(-t * 6) * MathF.Min(1, t / 0.003f) * Edge(i, b.Length, 60);
        }
    }

    /// <summary>The double gun's two barrels: two quick, bright reports 60 ms apart on a 210 Hz
    /// body, a rhythm of its own beside the standard gun's single report.</summary>
    private static void Twin(float[] b, Random rng)
    {
        int second = (int)(0.06f * Rate);
        var one = new float[Math.Max(1, b.Length - second)];
        Shot(one, rng, 210, 0.9f, 45, noise: 0.5f);
        for (int i = 0; i < b.Length; i++)
        {
            float v = i < one.Length ? one[i] : 0;
            if (i >= second && i - second < one.Length) v += one[i - second] * 0.85f;
            b[i] = v * Edge(i, b.Length, 40);
        }
    }

    /// <summary>The machine gun's tack: a bright click of high noise on a 420 Hz ping, over in 15 ms.</summary>
    private static void Tack(float[] b, Random rng)
    {
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float white = rng.NextSingle() * 2 - 1;
            lp += (white - lp) * 0.25f;
            b[i] = ((white - lp) * 0.8f + Sine(420 * t) * 0.6f) * MathF.Exp(-t * 70) * Edge(i, b.Length, 30);
        }
    }

    /// <summary>The artillery piece firing: a hollow 55 Hz thoomp, then the shell's faint whistle
    /// rising from 700 to 1,500 Hz as it leaves.</summary>
    private static void Mortar(float[] b, Random rng)
    {
        float lp = 0;
        double whistle = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, k = i / (float)b.Length;
            lp += (rng.NextSingle() * 2 - 1 - lp) * 0.05f;
            float thoomp = (Sine(55 * t) + lp * 1.5f) * MathF.Exp(-t * 10) * MathF.Min(1, t / 0.01f);
            whistle += (700 + 800 * k) / Rate;
            float rise = t < 0.08f ? 0 : Sine(whistle) * 0.18f * MathF.Min(1, (t - 0.08f) / 0.05f) * (1 - k);
            b[i] = (thoomp * 0.8f + rise) * Edge(i, b.Length, 40);
        }
    }

    private static void Metal(float[] b, Random rng, float gain)
    {
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 40);
            float ring = Sine(1730 * t) * 0.4f + Sine(2610 * t) * 0.3f + Sine(3990 * t) * 0.2f;
            b[i] = (ring + (rng.NextSingle() * 2 - 1) * 0.3f * MathF.Exp(-t * 120)) * env * gain * Edge(i, b.Length, 30);
        }
    }

    private static void Thud(float[] b, Random rng)
    {
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (rng.NextSingle() * 2 - 1 - lp) * 0.08f;
            b[i] = (Sine(90 * t - t * t * 80) * 0.8f + lp * 1.5f) * MathF.Exp(-t * 14) * 0.8f * Edge(i, b.Length, 40);
        }
    }

    private static void Crunch(float[] b, Random rng)
    {
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (rng.NextSingle() * 2 - 1 - lp) * 0.3f;
            float grit = (MathF.Sin(t * 2 * MathF.PI * 38) > 0.2f) ? 1 : 0.35f;
            b[i] = lp * grit * MathF.Exp(-t * 9) * 0.9f * Edge(i, b.Length, 40);
        }
    }

    private static void Crack(float[] b, Random rng)
    {
        // A few sharp snaps, each a short burst of bright noise.
        float[] at = [0, 0.05f, 0.12f, 0.2f];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, v = 0;
            foreach (float s in at)
                if (t >= s) v += MathF.Exp(-(t - s) * 60) * (rng.NextSingle() * 2 - 1);
            v += Sine(180 * t) * MathF.Exp(-t * 18) * 0.4f;
            b[i] = v * 0.55f * Edge(i, b.Length, 30);
        }
    }

    private static void Notes(float[] b, float[] freqs, float gain)
    {
        // Each note starts at the start of its waveform and rings on under the next one, so no
        // note is cut off mid-swing.
        int per = b.Length / freqs.Length;
        for (int k = 0; k < freqs.Length; k++)
        {
            float f = freqs[k];
            for (int i = k * per; i < b.Length; i++)
            {
                float t = (i - k * per) / (float)Rate;
                float env = MathF.Exp(-t * 9) * MathF.Min(1f, t / 0.003f);
                b[i] += (Sine(f * t) * 0.7f + Sine(2 * f * t) * 0.2f) * env * gain;
            }
        }
        for (int i = 0; i < b.Length; i++) b[i] *= Edge(i, b.Length);
    }

    private static void Click(float[] b)
    {
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[i] = Sine(1800 * t) * MathF.Exp(-t * 160) * 0.5f * Edge(i, b.Length, 20);
        }
    }

    private static void Tone(float[] b, float f, float gain)
    {
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, k = i / (float)b.Length;
            b[i] = (Sine(f * t) * 0.8f + Sine(2 * f * t) * 0.15f) * (k < 0.7f ? 1 : (1 - k) / 0.3f) * gain * Edge(i, b.Length);
        }
    }

    private static void Jingle(float[] b)
    {
        // A rising fanfare, then the chord rings out.
        float[] melody = [523.3f, 659.3f, 784f, 1046.5f];
        float step = 0.12f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, v = 0;
            for (int k = 0; k < melody.Length; k++)
            {
                float s = k * step;
                if (t < s) continue;
                float dt = t - s;
                float env = k == melody.Length - 1 ? MathF.Exp(-dt * 2.2f) : MathF.Exp(-dt * 7);
                v += (Sine(melody[k] * dt) * 0.6f + Sine(melody[k] * 2 * dt) * 0.15f) * env;
            }
            if (t > melody.Length * step)
            {
                float dt = t - melody.Length * step;
                v += (Sine(659.3f * dt) + Sine(784f * dt)) * 0.22f * MathF.Exp(-dt * 2f);
            }
            b[i] = v * 0.42f * Edge(i, b.Length);
        }
    }

    // A rocket leaving its tube: a burst of noise that brightens, then fades.
    private static void Whoosh(float[] b, Random rng, float gain)
    {
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float k = i / (float)b.Length;
            lp += (rng.NextSingle() * 2 - 1 - lp) * (0.08f + 0.3f * k);
            b[i] = lp * 2.4f * MathF.Sin(MathF.PI * MathF.Sqrt(k)) * gain * Edge(i, b.Length);
        }
    }

    private static void Hiss(float[] b, Random rng)
    {
        // Loops seamlessly: steady filtered noise run on past the end, and that run-on blended
        // into the head, so the last sample leads straight into the first.
        const int overlap = 2000;
        var x = new float[b.Length + overlap];
        float lp = 0;
        for (int i = 0; i < x.Length; i++)
        {
            lp += (rng.NextSingle() * 2 - 1 - lp) * 0.18f;
            x[i] = lp * 0.9f;
        }
        int o = Math.Min(overlap, b.Length);
        for (int i = 0; i < b.Length; i++) b[i] = x[i];
        for (int i = 0; i < o; i++)
        {
            float k = i / (float)o;
            b[i] = x[i] * k + x[b.Length + i] * (1 - k);
        }
    }

    /// <summary>The laser turret's burn: a harsh 110 Hz sawtooth chopped sixteen times a second.</summary>
    private static void Buzz(float[] b)
    {
        // Whole cycles of every partial over the clip, so the loop joins cleanly.
        float len = b.Length / (float)Rate;
        double f0 = Math.Max(1, Math.Round(220 * len)) / len, trem = Math.Max(1, Math.Round(8 * len)) / len;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)Rate;
            double saw = (t * f0) % 1 * 2 - 1;
            float open = 0.5f + 0.5f * Sine(trem * t);
            float chop = 0.3f + 0.7f * open * open;
            b[i] = ((float)saw * 0.3f + Sine(2 * f0 * t) * 0.12f) * chop;
        }
    }

    /// <summary>The laser tank's beam: a hollow 180 Hz square (odd partials) whose pitch wavers
    /// by 12 Hz six times a second. Whole cycles of both over the clip, so the loop joins cleanly.</summary>
    private static void Whine(float[] b)
    {
        double len = b.Length / (double)Rate;
        double f0 = Math.Max(1, Math.Round(180 * len)) / len, wob = Math.Max(1, Math.Round(6 * len)) / len;
        const double depth = 12;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)Rate;
            // The phase of a tone whose frequency swings by depth around f0: its swing integrates to nothing over each wobble.
            double phase = f0 * t + depth / (2 * Math.PI * wob) * (1 - Math.Cos(2 * Math.PI * wob * t));
            float v = 0;
            for (int n = 1; n <= 7; n += 2) v += Sine(n * phase) / n;
            b[i] = v * 0.35f;
        }
    }

    /// <summary>The player's own beam: a clean, high 660 Hz hum with a partial 4 Hz above it, so it
    /// shimmers slowly instead of buzzing; nothing like the enemies' harsh low burns.</summary>
    private static void Hum(float[] b)
    {
        float len = b.Length / (float)Rate;
        double f0 = Math.Max(1, Math.Round(660 * len)) / len, beat = Math.Max(1, Math.Round(4 * len)) / len;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)Rate;
            b[i] = (Sine(f0 * t) * 0.35f + Sine((f0 + beat) * t) * 0.3f + Sine(2 * f0 * t) * 0.08f) * 0.9f;
        }
    }

    private static void Death(float[] b, Random rng)
    {
        float lp = 0;
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, k = i / (float)b.Length;
            phase += (420 - 330 * k) / Rate;
            lp += (rng.NextSingle() * 2 - 1 - lp) * 0.05f;
            b[i] = (Sine(phase) * 0.35f * (1 - k) + lp * 1.6f * MathF.Exp(-t * 2.5f)) * Edge(i, b.Length);
        }
    }

    private static void Music(float[] b) => Music(b, drums: true);

    /// <summary>
    /// 120 beats a minute in A minor: a plucked bass, a soft arpeggio, a pad and a light beat. Every
    /// note starts at the start of its own waveform and swells in over a few milliseconds, and the
    /// tails that run past the end of the loop are laid over its beginning, so going round is
    /// seamless with no fade. Made in slices side by side; each sample sums its notes in one order,
    /// whichever slice makes it.
    /// </summary>
    internal static void Music(float[] b, bool drums)
    {
        var notes = MusicNotes(b.Length, drums);
        const int slices = 8;
        int per = (b.Length + slices - 1) / slices;
        Parallel.For(0, slices, k => MusicSlice(b, notes, k * per, Math.Min(b.Length, (k + 1) * per)));
    }

    private enum Voice : byte { Pluck, Pad, Kick, Hat }

    private readonly record struct Note(int Onset, int Length, float Freq, float Amp, float Decay, Voice Voice);

    private static readonly float[] Roots = [110f, 87.31f, 130.81f, 98f]; // A, F, C, G: one chord per two bars
    private static readonly float[][] Chords =
    [
        [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f],
    ];

    private const float MusicBeat = 0.5f;
    private const float PadFade = 0.06f;

    private static List<Note> MusicNotes(int samples, bool drums)
    {
        var notes = new List<Note>();
        int beats = (int)(samples / (float)Rate / MusicBeat);
        static int S(float seconds) => (int)MathF.Round(seconds * Rate);
        // A note lasts until its decay has taken it below a thousandth.
        static int Tail(float decay) => S(MathF.Log(1000f) / decay);
        for (int k = 0; k < beats; k++)
        {
            int chord = k / 8 % 4;
            float at = k * MusicBeat;
            notes.Add(new Note(S(at), Tail(5), Roots[chord], 0.35f, 5, Voice.Pluck));
            for (int e = 0; e < 2; e++)
            {
                int eighth = k * 2 + e;
                notes.Add(new Note(S(at + e * MusicBeat / 2), Tail(9), Chords[chord][eighth % 3] * 2, 0.12f, 9, Voice.Pluck));
                if (drums) notes.Add(new Note(S(at + e * MusicBeat / 2), Tail(80), 0, 0.06f, 80, Voice.Hat));
            }
            if (drums && k % 2 == 0) notes.Add(new Note(S(at), S(MusicBeat), 60, 0.45f, 18, Voice.Kick));
            if (k % 8 == 0)
                foreach (var f in Chords[chord]) notes.Add(new Note(S(at), S(8 * MusicBeat + PadFade), f, 0.03f, 0, Voice.Pad));
        }
        return notes;
    }

    private static void MusicSlice(float[] b, List<Note> notes, int from, int to)
    {
        int n = b.Length;
        const float attack = 0.004f;
        float padLength = 8 * MusicBeat;
        foreach (var note in notes)
        {
            // The part of the note inside [from, to), going round the end of the loop as often as needed.
            for (int start = note.Onset; start < note.Onset + note.Length; start = (start / n + 1) * n)
            {
                int lap = start / n * n;
                int lo = Math.Max(start, lap + from), hi = Math.Min(note.Onset + note.Length, lap + to);
                for (int j = lo; j < hi; j++)
                {
                    float t = (j - note.Onset) / (float)Rate;
                    float v;
                    switch (note.Voice)
                    {
                        case Voice.Pluck:
                            v = Sine(note.Freq * (double)t) * MathF.Exp(-t * note.Decay) * MathF.Min(1f, t / attack);
                            break;
                        case Voice.Pad:
                            // Swells in and fades out over the same stretch as the next chord swells in.
                            v = Sine(note.Freq * (double)t) * MathF.Min(1f, MathF.Min(t / PadFade, (padLength + PadFade - t) / PadFade));
                            break;
                        case Voice.Kick:
                            v = Sine(note.Freq * t - t * t * 40) * MathF.Exp(-t * note.Decay) * MathF.Min(1f, t / attack);
                            break;
                        default:
                            v = (HashNoise(j) * 2 - 1) * MathF.Exp(-t * note.Decay) * MathF.Min(1f, t / 0.001f);
                            break;
                    }
                    b[j - lap] += v * note.Amp;
                }
            }
        }
    }

    /// <summary>White noise from the sample's index, the same whichever slice makes it.</summary>
    private static float HashNoise(int i)
    {
        unchecked
        {
            uint h = (uint)i * 2654435761u;
            h ^= h >> 15;
            h *= 2246822519u;
            h ^= h >> 13;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
