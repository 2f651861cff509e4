using System.Diagnostics;
using System.Text.Json;
using System.Threading.Channels;
using Treadstorm.Replay;

namespace Treadstorm.Server;

/// <summary>
/// The runs waiting to be proven, and a fixed number of workers replaying them. The queue is
/// bounded: a submission finds a free place before anything is stored, or is refused.
/// </summary>
internal sealed partial class ReplayQueue : IHostedService, IDisposable
{
    private readonly IRunStore _store;
    private readonly ServerSettings _settings;
    private readonly ILogger<ReplayQueue> _log;
    private readonly Channel<(string RunId, byte[] Recording)> _work = Channel.CreateUnbounded<(string, byte[])>();
    private readonly SemaphoreSlim _places;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Thread> _workers = new();
    private long _replayed, _replayTicks;

    public ReplayQueue(IRunStore store, ServerSettings settings, ILogger<ReplayQueue> log)
    {
        _store = store;
        _settings = settings;
        _log = log;
        _places = new SemaphoreSlim(settings.QueueCapacity, settings.QueueCapacity);
    }

    public ReplayLimits Limits => new()
    {
        MaxFrames = _settings.MaxFrames,
        MaxTime = TimeSpan.FromSeconds(_settings.ReplaySeconds),
        MaxAllocatedBytes = _settings.ReplayMemoryMiB * 1024 * 1024,
    };

    /// <summary>Replays finished so far and the time they took, for the figures a worker makes.</summary>
    public (long Count, TimeSpan Time) Done => (Interlocked.Read(ref _replayed), Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _replayTicks)));

    /// <summary>Takes a place in the queue; false when it is full.</summary>
    public bool TryReserve() => _places.Wait(0);

    /// <summary>Gives back a place taken but not used (the run was stored already).</summary>
    public void Release() => _places.Release();

    /// <summary>Hands a stored run to the workers, in the place reserved for it.</summary>
    public void Enqueue(string runId, byte[] recording) => _work.Writer.TryWrite((runId, recording));

    public Task StartAsync(CancellationToken cancellationToken)
    {
        // Runs queued before a restart are replayed first; they hold places like any other.
        foreach (var queued in _store.Queued())
        {
            _places.Wait(0, CancellationToken.None);
            Enqueue(queued.RunId, queued.Recording);
        }
        for (int i = 0; i < _settings.WorkerCount; i++)
        {
            // Replays are long and CPU-bound: threads of their own, not the request pool's.
            var t = new Thread(Work) { IsBackground = true, Name = $"replay worker {i + 1}" };
            _workers.Add(t);
            t.Start();
        }
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _stop.Cancel();
        _work.Writer.TryComplete();
        foreach (var t in _workers) t.Join(TimeSpan.FromSeconds(5));
        return Task.CompletedTask;
    }

    private void Work()
    {
        var reader = _work.Reader;
        try
        {
            while (reader.WaitToReadAsync(_stop.Token).AsTask().GetAwaiter().GetResult())
            {
                while (reader.TryRead(out var item))
                {
                    try
                    {
                        Prove(item.RunId, item.Recording);
                    }
                    finally
                    {
                        _places.Release();
                    }
                }
            }
        }
        catch (OperationCanceledException) { /* the server is stopping; queued runs stay queued for the next start */ }
    }

    private void Prove(string runId, byte[] bytes)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            var recording = Recording.Parse(bytes, "the recording");
            var result = HeadlessReplay.Run(recording, Limits, _stop.Token);
            if (!result.Figures.Any(f => f.Key == "runs" && f.Value is int runs && runs > 0))
            {
                // A launch that never left the menus proves nothing; it is not a score of 0.
                _store.Refuse(runId, "the session played no run");
                LogRefused(runId, "the session played no run");
                return;
            }
            var figures = Figures(result);
            _store.Prove(new ProvenRun(runId, result.Score, result.Frames, figures, result.Achievements, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            long ms = (long)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            LogProven(runId, result.Score, result.Frames, ms);
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception ex) when (ex is RecordingException or ReplayLimitException)
        {
            _store.Refuse(runId, ex.Message);
            LogRefused(runId, ex.Message);
        }
        catch (Exception ex)
        {
            // A fault in the replay says nothing about the run; it is refused, never half-stored.
            LogFailed(ex, runId);
            TryRefuse(runId, "the replay failed on the server; send the run again later");
        }
        finally
        {
            Interlocked.Increment(ref _replayed);
            Interlocked.Add(ref _replayTicks, Stopwatch.GetTimestamp() - start);
        }
    }

    private void TryRefuse(string runId, string message)
    {
        try { _store.Refuse(runId, message); }
        catch (Exception ex) when (ex is System.Data.Common.DbException or IOException) { LogUnmarked(ex, runId); }
    }

    private static string Figures(ReplayResult result)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", result.Frames);
            w.WriteNumber("game_seconds", result.GameSeconds);
            w.WriteNumber("exceptions", result.Exceptions);
            foreach (var (key, value) in result.Figures)
            {
                // The best score before the run comes from the player's own store file: not proven.
                if (key == "best_score") continue;
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, Math.Round(f, 3)); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, Math.Round(d, 3)); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case IEnumerable<KeyValuePair<string, int>> counts:
                        w.WriteStartObject(key);
                        foreach (var (k, n) in counts) w.WriteNumber(k, n);
                        w.WriteEndObject();
                        break;
                    default: w.WriteString(key, value?.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "run {Run} proven: score {Score} in {Frames} frames, {Ms} ms")]
    private partial void LogProven(string run, long score, long frames, long ms);

    [LoggerMessage(Level = LogLevel.Information, Message = "run {Run} refused: {Why}")]
    private partial void LogRefused(string run, string why);

    [LoggerMessage(Level = LogLevel.Error, Message = "run {Run}: the replay failed")]
    private partial void LogFailed(Exception ex, string run);

    [LoggerMessage(Level = LogLevel.Error, Message = "run {Run} could not be marked refused")]
    private partial void LogUnmarked(Exception ex, string run);

    public void Dispose()
    {
        _stop.Dispose();
        _places.Dispose();
    }
}
