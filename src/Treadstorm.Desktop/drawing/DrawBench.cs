/*
 * Measures drawing cost by painting the world and UI once more into a counting target. TimeOwnPass
 * collects one sample per frame and puts the real target back, FrameDrawn adds the whole frame's
 * time, and Report turns the samples into one line. Allocation figures leave out the first 60
 * passes as warm-up, and all calls must share one thread because the allocation counter is per
 * thread.
 */
using Treadstorm.Host;

namespace Treadstorm.Desktop.Drawing;

/// <summary>
/// Hidden --draw-bench: per frame, times our own pass over the models into a target that draws
/// nothing, then the real frame through raylib, and reports medians at the end.
/// </summary>
internal sealed class DrawBench(WorldPainter world, UiPainter ui)
{
    private readonly NullDrawTarget _null = new();
    /// <summary>
    /// Presized so that adding samples inside the allocation-counted span doesn't grow a list until
    /// past 4096 frames.
    /// </summary>
    private readonly List<double> _ownPass = new(4096);
    private readonly List<double> _frames = new(4096);
    /// <summary>
    /// -1 until 60 passes are done; Report then prints n/a.
    /// </summary>
    private long _allocatedBefore = -1;
    private long _ownAllocated;
    private long _ownFrames;
    private readonly List<double> _batches = new(4096);
    private readonly List<double> _fill = new(4096);
    private long _calls;

    public void TimeOwnPass(World w)
    {
        var real = world.Target;
        world.Target = _null;
        ui.Target = _null;
        if (_ownFrames == 60) _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        _null.Reset();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Paint(w);
        ui.Paint(w);
        _ownPass.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        _batches.Add(_null.Batches);
        // Painted pixels over window pixels: 2.0 means two full windows' worth. The floor of 1
        // avoids dividing by zero.
        _fill.Add(_null.Pixels / Math.Max(1, (double)w.Screen.Width * w.Screen.Height));
        _calls = _null.Calls;
        if (_ownFrames >= 60) _ownAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        _ownFrames++;
        world.Target = real;
        // Gets the world's saved target, so both painters must share one.
        ui.Target = real;
    }

    public void FrameDrawn(TimeSpan t) => _frames.Add(t.TotalMilliseconds);

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        // Drops early samples, at most a quarter: 100 samples lose 25, and the result is sorted
        // item 37 of 75.
        var s = v.Skip(Math.Min(60, v.Count / 4)).OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    public string Report(World w)
    {
        int renderers = w.Render.All.Count;
        double own = Median(_ownPass);
        long allocated = _allocatedBefore < 0 ? -1 : GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        long measured = Math.Max(1, _ownFrames - 60);
        return $"draw-bench: {renderers} renderers, {world.Drawn} drawn, {ui.Widgets} widgets at {w.Screen.Width}x{w.Screen.Height}; " +
            $"own pass median {own:0.0} us ({own * 1000 / Math.Max(1, renderers):0} ns per renderer); " +
            $"{_calls} calls in {Median(_batches):0} batches (texture or blending changes), " +
            $"fill median {Median(_fill):0.00} windows (the window's pixels painted that many times over, the clear not counted); " +
            $"whole frame through raylib, swap included, median {Median(_frames):0.00} ms; " +
            $"allocated per frame: {_ownAllocated / measured} bytes in our draw pass, " +
            $"{(allocated < 0 ? "n/a" : $"{allocated / measured} bytes")} in the whole loop with the world's frame";
    }
}
