using System.Numerics;
using BenchmarkDotNet.Attributes;
using Treadstorm.Desktop;
using Treadstorm.Host;
using Treadstorm.Replay;

namespace Treadstorm.Bench;

/// <summary>
/// What recording costs a frame: capturing one frame's input into the file (compression included),
/// for a still frame (nothing changed since the last one) and for a busy one (the pointer moved, a
/// key went down, the stick turned, the time step changed, as in a window session with a player at
/// the controls). The world is empty: only the recorder's own work is timed.
/// </summary>
[MemoryDiagnoser]
public class RecordingBenchmarks
{
    [Params(false, true)]
    public bool Busy;

    private World _world = null!;
    private Recorder _recorder = null!;
    private string _path = "";
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _path = Path.Combine(Path.GetTempPath(), $"treadstorm-bench-{Environment.ProcessId}.rec");
        _recorder = Recorder.Create(_path, new RecordedStart(1, false, false, false, 0.6f, 0.8f, null, null));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder.Dispose();
        File.Delete(_path);
        _world.Dispose();
    }

    [Benchmark]
    public void CaptureFrame()
    {
        var next = _world.Input.Next;
        float delta = 1f / 60f;
        if (Busy)
        {
            _n++;
            next.PointerPosition = new Vector2(200 + (_n & 63), 700 - (_n & 31));
            next.PointerHeld = true;
            next.SetKey(Key.Right, (_n & 7) == 0, true);
            next.LeftStick = new Vector2((_n & 15) / 15f, 0);
            delta = 0.016f + (_n & 3) * 0.0001f;
        }
        _recorder.Capture(_world, delta, focusLost: false);
    }
}
