using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Perfolizer.Mathematics.OutlierDetection;

namespace Treadstorm.Bench;

/// <summary>
/// Single frames of the crowded game from <see cref="GameStressBenchmarks"/>, each timed on its own,
/// so the slow ones show: the median, the 99th percentile and the worst frame. <see cref="Pacing"/>
/// runs them back to back, or paced as the window paces them: after each frame the thread sleeps
/// to the next 1/60 s (untimed), which leaves the caches cold for the next frame, as in play.
/// </summary>
/// <remarks>
/// The runner forces no collection between frames, so the collector's own pauses land in the
/// frames that meet them, as they would in play; the game's pause total and its longest pause are
/// printed at the end of each run.
/// </remarks>
[Config(typeof(SingleFrames))]
public class PacedStressBenchmarks
{
    public enum Pace { BackToBack, Paced60 }

    private const double FrameSeconds = 1.0 / 60;

    [Params(1000, 3000)]
    public int N;

    [Params(Pace.BackToBack, Pace.Paced60)]
    public Pace Pacing;

    private GameStressBenchmarks _game = null!;
    private readonly Stopwatch _clock = new();
    private long _nextFrame;
    private TimeSpan _pausedBefore;
    private int[] _collectionsBefore = new int[3];

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameStressBenchmarks { N = N };
        _game.Setup();
        _clock.Start();
        _nextFrame = _clock.ElapsedTicks;
        _pausedBefore = GC.GetTotalPauseDuration();
        for (int g = 0; g < 3; g++) _collectionsBefore[g] = GC.CollectionCount(g);
    }

    [IterationSetup]
    public void WaitForTheNextFrame()
    {
        if (Pacing != Pace.Paced60) return;
        // Sleep most of the way, then spin the last stretch, so each frame starts on its slot.
        long step = (long)(FrameSeconds * Stopwatch.Frequency);
        _nextFrame += step;
        long now = _clock.ElapsedTicks;
        if (_nextFrame < now) _nextFrame = now;
        long left = _nextFrame - now;
        int sleepMs = (int)(left * 1000 / Stopwatch.Frequency) - 1;
        if (sleepMs > 0) Thread.Sleep(sleepMs);
        while (_clock.ElapsedTicks < _nextFrame) Thread.SpinWait(20);
    }

    [Benchmark]
    public void Frame() => _game.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        var paused = GC.GetTotalPauseDuration() - _pausedBefore;
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        Console.WriteLine($"// collector N={N} {Pacing}: paused {paused.TotalMilliseconds:0.0} ms in all, " +
            $"collections gen0 {GC.CollectionCount(0) - _collectionsBefore[0]}, gen1 {GC.CollectionCount(1) - _collectionsBefore[1]}, " +
            $"gen2 {GC.CollectionCount(2) - _collectionsBefore[2]}; last ({info.Generation}, {(info.Concurrent ? "background" : "blocking")}) " +
            $"paused {info.PauseDurations[0].TotalMilliseconds:0.00} + {info.PauseDurations[1].TotalMilliseconds:0.00} ms");
        _game.Cleanup();
    }

    /// <summary>One frame per iteration, 20 s of play a run, no collection forced between them.</summary>
    private sealed class SingleFrames : ManualConfig
    {
        public SingleFrames()
        {
            AddJob(Job.Default
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithWarmupCount(120)
                .WithIterationCount(1200)
                .WithGcForce(false)
                .WithOutlierMode(OutlierMode.DontRemove)
                .WithStrategy(RunStrategy.Monitoring));
            AddColumn(StatisticColumn.Median, new FramePercentile(99), StatisticColumn.Max);
        }
    }

    private sealed class FramePercentile(int percent) : IColumn
    {
        public string Id => $"{nameof(FramePercentile)}{percent}";
        public string ColumnName => $"P{percent}";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => $"{percent}th percentile of single frames";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            GetValue(summary, benchmarkCase, summary.Style);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats is null) return "NA";
            double ns = stats.Percentiles.Percentile(percent);
            return $"{ns / 1000:N1} us";
        }
    }
}
