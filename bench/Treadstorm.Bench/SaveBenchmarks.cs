using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Treadstorm.Host;

namespace Treadstorm.Bench;

/// <summary>
/// A frame that saves, as a tree or a house does in every frame of its death, timed one frame per
/// iteration so that the slowest frame shows in the Max column. Beside it, the same frame with the
/// file written on the game thread (flush and rename inside the frame, as saves were written
/// before they moved to the save worker), and a frame that saves nothing.
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
[InvocationCount(1, 1)]
[WarmupCount(20)]
[IterationCount(400)]
// Every frame counts here: the slowest one is the point, so none is thrown away as an outlier.
[Outliers(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove)]
public class SaveBenchmarks
{
    // About what the game keeps: the counters, the guard keys of the achievements, best score and flags.
    private const int Keys = 40;

    private World _world = null!;
    private string _dir = "";
    private string _onThreadPath = "";
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ts-bench-saves-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
        _onThreadPath = Path.Combine(_dir, "on-thread.json");
        _world = new World(new WorldOptions { Seed = 1, DataDirectory = _dir });
        for (int k = 0; k < Keys; k++) _world.Settings.SetInt($"Achiv{k:D2}", k);
        _world.Settings.SetFloat("SaveScorePP", 1234.5f);
        for (int i = 0; i < 10; i++) _world.RunFrame(1f / 60);
    }

    private void Change()
    {
        _round++;
        _world.Settings.SetInt("Achiv00", _round);
        _world.Settings.SetInt("Achiv01", _round * 3);
    }

    /// <summary>The frame with nothing to save: what the two below add to it is the save's cost.</summary>
    [Benchmark(Baseline = true)]
    public void FrameWithoutSave()
    {
        Change();
        _world.RunFrame(1f / 60);
    }

    /// <summary>The frame saves; the state is handed to the save worker and written off the game thread.</summary>
    [Benchmark]
    public void FrameThatSaves()
    {
        Change();
        _world.Settings.Save();
        _world.RunFrame(1f / 60);
    }

    /// <summary>The frame writes the file itself, as it did before: encode, write, flush to disk, rename.</summary>
    [Benchmark]
    public void FrameThatWritesOnGameThread()
    {
        Change();
        _world.RunFrame(1f / 60);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            ((IStoreContents)_world.Settings).WriteTo(w);
        AtomicFile.Write(_onThreadPath, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Console.WriteLine($"// saves: {_world.Settings.WriteCount} writes of settings.json for {_round} frames");
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
