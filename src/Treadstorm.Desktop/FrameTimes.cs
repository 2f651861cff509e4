namespace Treadstorm.Desktop;

/// <summary>Keeps the last few thousand frame timings (no allocation per frame) for the exit log.</summary>
internal sealed class FrameTimes(int capacity = 8192)
{
    private readonly float[] _world = new float[capacity];
    private readonly float[] _draw = new float[capacity];
    private long _count;
    private long _frontEndBytes, _measuredFrames;

    /// <summary>Bytes the front end itself (sound and drawing, not the world's frame) allocated in a
    /// frame; the first seconds of warming up are left out.</summary>
    public void AddAllocation(long bytes)
    {
        if (_count < 120) return;
        _frontEndBytes += bytes;
        _measuredFrames++;
    }

    public void Add(double worldMs, double drawMs)
    {
        int i = (int)(_count % _world.Length);
        _world[i] = (float)worldMs;
        _draw[i] = (float)drawMs;
        _count++;
    }

    private static (float Median, float P99) Stats(float[] data, long count)
    {
        int n = (int)Math.Min(count, data.Length);
        if (n == 0) return (0, 0);
        var copy = data[..n];
        Array.Sort(copy);
        return (copy[n / 2], copy[Math.Min(n - 1, (int)(n * 0.99))]);
    }

    public string Describe()
    {
        var w = Stats(_world, _count);
        var d = Stats(_draw, _count);
        return $"frame times over the last {Math.Min(_count, _world.Length)} frames: game logic median {w.Median:0.00} ms (99th percentile {w.P99:0.00} ms), " +
            $"drawing up to the hand-over median {d.Median:0.00} ms (99th percentile {d.P99:0.00} ms)" +
            (_measuredFrames > 0 ? $"; sound and drawing allocated {(double)_frontEndBytes / _measuredFrames:0.#} bytes per frame" : "");
    }
}
