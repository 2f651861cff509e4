using BenchmarkDotNet.Attributes;

namespace Treadstorm.Bench;

/// <summary>How long the runtime's ways of forcing a collection hold up the game thread, on the heap
/// of the crowded game from <see cref="GameStressBenchmarks"/>: before each collection (untimed) ten
/// frames of that game make their garbage, then the collection alone is timed.
/// </summary>
/// <remarks>A background collection returns once it has started (the heap is then marked alongside
/// the game), so what it costs the frame is what shows here; the blocking ones do all their work
/// before they return.</remarks>
[MemoryDiagnoser]
public class ForcedCollectionBenchmarks
{
    public enum Mode { None, Full, Gen0, Gen1, Optimized, Background }

    private const int FramesPerOperation = 10;

    [Params(1000, 3000)]
    public int N;

    [Params(Mode.None, Mode.Full, Mode.Gen0, Mode.Optimized, Mode.Background)]
    public Mode Collection;

    private GameStressBenchmarks _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameStressBenchmarks { N = N };
        _game.Setup();
    }

    [IterationSetup]
    public void PlayAWhile()
    {
        for (int i = 0; i < FramesPerOperation; i++) _game.Frame();
    }

    [Benchmark]
    [InvocationCount(1)]
    public void Collect()
    {
        switch (Collection)
        {
            case Mode.Full: GC.Collect(); break;
            case Mode.Gen0: GC.Collect(0); break;
            case Mode.Gen1: GC.Collect(1); break;
            case Mode.Optimized: GC.Collect(2, GCCollectionMode.Optimized, blocking: true); break;
            case Mode.Background: GC.Collect(2, GCCollectionMode.Forced, blocking: false); break;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Cleanup();
}
