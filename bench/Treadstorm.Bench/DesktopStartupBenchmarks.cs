using BenchmarkDotNet.Attributes;
using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Audio;
using Treadstorm.Game;

namespace Treadstorm.Bench;

/// <summary>What the front end makes at start-up before the first frame: every picture painted
/// (with shadows, packed for upload) and every sound synthesised, as the window does it.</summary>
public class DesktopStartupBenchmarks
{
    [Benchmark]
    public int PaintAllPictures() => new SpriteLibrary(_ => { }, upload: false).Count;

    [Benchmark]
    public int SynthesiseAllSounds()
    {
        int samples = 0;
        var names = Sounds.Lengths.Keys.ToArray();
        var lengths = new int[names.Length];
        Parallel.For(0, names.Length, i => lengths[i] = SoundSynth.Make(names[i], Sounds.Lengths[names[i]]).Length);
        foreach (var n in lengths) samples += n;
        return samples;
    }
}
