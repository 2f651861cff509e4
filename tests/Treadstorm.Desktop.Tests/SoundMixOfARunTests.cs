using Treadstorm.Desktop.Audio;
using Treadstorm.Game;
using Treadstorm.Game.Names;
using Treadstorm.Game.Session;
using Treadstorm.Host;
using Xunit.Abstractions;

namespace Treadstorm.Desktop.Tests;

/// <summary>A run the game plays itself, mixed exactly as the sound device would take it, a frame's
/// worth of samples after each frame: what a player hears, without a sound server.</summary>
public class SoundMixOfARunTests(ITestOutputHelper output)
{
    /// <summary>The mix of <paramref name="seconds"/> of a run of seed <paramref name="seed"/>.</summary>
    internal static float[] Render(int seed, float seconds, float effects, float music, Action<World>? each = null)
    {
        using var world = new World(new WorldOptions { Seed = seed, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions { Autoplay = true, QuickStart = true });
        using var player = AudioPlayer.Detached(world);
        var sounds = SessionSounds.Of(world)!;
        int frames = (int)(seconds * 60);
        var mix = new float[frames * (Mixer.Rate / 60)];
        for (int f = 0; f < frames; f++)
        {
            sounds.GameSoundVolume!.Value = effects;
            sounds.MusicVolume!.Value = music;
            each?.Invoke(world);
            world.RunFrame(1f / 60);
            player.Update(world);
            player.Mixer.Mix(mix.AsSpan(f * (Mixer.Rate / 60), Mixer.Rate / 60));
        }
        return mix;
    }

    /// <summary>Samples at the 16-bit full scale, and the longest run of loud samples (above 80 % of
    /// full scale) that come out as one 16-bit value: the flat top of a clipped wave.</summary>
    internal static (int AtFullScale, int LongestFlat) Flat(float[] mix)
    {
        int at = 0, run = 0, longest = 0, last = int.MinValue;
        foreach (float s in mix)
        {
            int v = (int)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
            if (Math.Abs(v) >= 32767) at++;
            run = Math.Abs(v) > 26214 && v == last ? run + 1 : 0;
            longest = Math.Max(longest, run + 1);
            last = v;
        }
        return (at, longest);
    }

    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.6f)]
    public void A_dense_run_never_flattens_at_the_ceiling_at_any_slider_setting(float effects, float music)
    {
        // Two minutes of one of the busiest seeds.
        var mix = Render(17, 120, effects, music);
        var (at, flat) = Flat(mix);
        float peak = mix.Max(MathF.Abs);
        int loud = mix.Count(s => MathF.Abs(s) > 0.8f);
        output.WriteLine($"effects {effects:P0} music {music:P0}: peak {peak:0.000}, {loud} samples above 80 %, {at} at full scale, longest flat top {flat}");
        Assert.True(at == 0, $"{at} samples at full scale");
        Assert.True(flat <= 3, $"loud samples come out flat for {flat} samples in a row");
    }
}
