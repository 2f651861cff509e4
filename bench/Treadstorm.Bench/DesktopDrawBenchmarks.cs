using BenchmarkDotNet.Attributes;
using Treadstorm.Desktop;
using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Drawing;
using Treadstorm.Host;

namespace Treadstorm.Bench;

/// <summary>
/// The front end's own pass over the models for a crowded frame (1,000 sprites, 100 lines and a
/// full HUD at 540 x 960), drawing into a target that sends nothing to the GPU: what is left is the
/// time our code spends per frame. The frame through raylib is timed in a window with the front
/// end's hidden --draw-bench option, since a benchmark process has no window.
/// </summary>
[MemoryDiagnoser]
public class DesktopDrawBenchmarks
{
    private World _world = null!;
    private WorldPainter _worldPainter = null!;
    private UiPainter _uiPainter = null!;

    [Params(1000)]
    public int Sprites;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        TestScene.BuildCrowd(_world, Sprites, 100);
        _world.RunFrame(1f / 60);
        var sprites = new SpriteLibrary(_ => { }, upload: false);
        var fonts = new FontSet(FontFace.Metrics(), FontFace.Metrics());
        var target = new NullDrawTarget();
        _worldPainter = new WorldPainter(target, sprites, fonts);
        _uiPainter = new UiPainter(target, sprites, fonts);
        _worldPainter.Paint(_world);
        _uiPainter.Paint(_world);
    }

    [Benchmark]
    public void OwnDrawPass()
    {
        _worldPainter.Paint(_world);
        _uiPainter.Paint(_world);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
