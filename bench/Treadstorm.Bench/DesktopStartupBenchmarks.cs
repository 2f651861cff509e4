using BenchmarkDotNet.Attributes;
using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Audio;
using Treadstorm.Desktop.Drawing;
using Treadstorm.Game;
using Treadstorm.Host;
using Treadstorm.Game.Names;

namespace Treadstorm.Bench;

/// <summary>
/// What a windowed launch makes before its first frame: the game's content read and built into a
/// world (on the main thread), and, on other threads meanwhile, every picture painted (with shadows,
/// packed for upload), both font faces rasterised and every sound synthesised. The whole start-up,
/// window included, is timed by the game itself: its log's "start-up:" line after a windowed launch.
/// </summary>
[MemoryDiagnoser]
public class DesktopStartupBenchmarks
{
    [Benchmark]
    public int ReadContent()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        GameBoot.Build(world, new BootOptions());
        return world.EntityCount;
    }

    [Benchmark]
    public int PaintAllPictures() => SpriteLibrary.Paint().Pieces.Length;

    [Benchmark]
    public unsafe int RasteriseFonts()
    {
        var fonts = FontSet.Prepare();
        int glyphs = 0;
        foreach (var face in new[] { fonts.Bold, fonts.Regular })
        {
            if (face is null) continue;
            glyphs += face.Count;
            Raylib_cs.Raylib.UnloadImage(face.Atlas);
            Raylib_cs.Raylib.UnloadFontData(face.Glyphs, face.Count);
            Raylib_cs.Raylib.MemFree(face.Recs);
        }
        return glyphs;
    }

    [Benchmark]
    public int SynthesiseAllSounds()
    {
        int samples = 0;
        var names = Sounds.Lengths.Keys.ToArray();
        var lengths = new int[names.Length];
        Parallel.For(0, names.Length, i => lengths[i] = SoundSynth.MakeFloat(names[i], Sounds.Lengths[names[i]]).Length);
        foreach (var n in lengths) samples += n;
        return samples;
    }
}
