using System.Diagnostics;
using Treadstorm.Game;
using Treadstorm.Host;

namespace Treadstorm.Replay;

/// <summary>How much a replay may cost before it is given up.</summary>
internal sealed record ReplayLimits
{
    /// <summary>Frames a recording may hold (60 a second: two hours by default).</summary>
    public long MaxFrames { get; init; } = 60L * 60 * 60 * 2;

    /// <summary>Wall-clock time the replay may take.</summary>
    public TimeSpan MaxTime { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>Bytes the replay may allocate on its thread: a run that keeps growing is stopped.</summary>
    public long MaxAllocatedBytes { get; init; } = 4L * 1024 * 1024 * 1024;
}

/// <summary>A replay given up for costing more than its <see cref="ReplayLimits"/> allow.</summary>
internal sealed class ReplayLimitException(string message) : Exception(message);

/// <summary>What a replayed session proved: its best run's score, the achievements it reached and its figures.</summary>
internal sealed record ReplayResult(
    long Frames,
    long Score,
    IReadOnlyList<string> Achievements,
    IReadOnlyList<KeyValuePair<string, object>> Figures,
    int Exceptions,
    double GameSeconds,
    bool Autoplay);

/// <summary>
/// Plays a recording with no window and no sound, as the game's own headless replay does: the
/// same world, the same boot options, the recorded store files in a scratch folder of its own, and
/// the recorded input and time step fed frame by frame. Links the run opens are noted, never
/// opened. Each call owns its world: several replays may run side by side on their own threads.
/// </summary>
internal static class HeadlessReplay
{
    public static ReplayResult Run(Recording recording, ReplayLimits limits, CancellationToken cancel = default)
    {
        if (recording.FrameCount > limits.MaxFrames)
            throw new ReplayLimitException($"the recording holds {recording.FrameCount} frames, more than the {limits.MaxFrames} a replay may play");
        var scratch = ScratchFolder.Make(recording.Start);
        try
        {
            return Play(recording, limits, scratch, cancel);
        }
        finally
        {
            ScratchFolder.Remove(scratch);
        }
    }

    private static ReplayResult Play(Recording recording, ReplayLimits limits, string scratch, CancellationToken cancel)
    {
        var start = recording.Start;
        using var app = new HeadlessAppServices() { NetworkReachable = !start.Offline };
        using var world = new World(new WorldOptions
        {
            Seed = start.Seed,
            DataDirectory = scratch,
            Offline = start.Offline,
            App = app,
        });
        GameBoot.Build(world, new BootOptions
        {
            Autoplay = start.Autoplay,
            QuickStart = start.QuickStart,
            MusicVolume = start.MusicVolume,
            EffectsVolume = start.EffectsVolume,
            ScreenShake = start.ScreenShake,
            PremiumSkin = start.PremiumSkin,
            StatBoost = start.StatBoost,
        });
        // Only what the run itself unlocks counts: the recorded store may claim anything.
        var unlockedAtStart = Unlocked(world);
        var clock = Stopwatch.StartNew();
        long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        long frames = 0;
        int escaped = 0;
        while (frames < recording.FrameCount && !app.QuitRequested)
        {
            float delta = recording.Apply((int)frames, world, out bool focusLost);
            if (focusLost) GameBoot.PauseNow(world);
            try
            {
                world.RunFrame(delta);
            }
            catch (Exception ex)
            {
                escaped++;
                world.Log($"exception escaped frame {world.Time.FrameCount}: {ex.Message}");
            }
            frames++;
            if ((frames & 63) == 0) CheckCost(limits, clock, allocatedAtStart, cancel);
        }
        GameBoot.LaunchEnding(world);

        var figures = GameBoot.Summary(world);
        long score = 0;
        foreach (var (key, value) in figures)
            if (key == "max_score") score = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        var reached = Unlocked(world);
        reached.ExceptWith(unlockedAtStart);
        return new ReplayResult(frames, score, reached.Order(StringComparer.Ordinal).ToList(), figures,
            world.ExceptionCount + escaped, Math.Round(world.Time.TimeSinceStart, 3), start.Autoplay);
    }

    private static void CheckCost(ReplayLimits limits, Stopwatch clock, long allocatedAtStart, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        if (clock.Elapsed > limits.MaxTime)
            throw new ReplayLimitException($"the replay took longer than the {limits.MaxTime.TotalSeconds:0.###} s a replay may take");
        if (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart > limits.MaxAllocatedBytes)
            throw new ReplayLimitException($"the replay used more than the {limits.MaxAllocatedBytes / (1024 * 1024)} MiB a replay may use");
    }

    private static HashSet<string> Unlocked(World world)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, _) in world.Services.AchievementProgress)
            if (world.Services.IsUnlocked(id)) set.Add(id);
        return set;
    }
}

/// <summary>A folder of its own for each replay, holding the store files the recording started from.</summary>
internal static class ScratchFolder
{
    public static string Make(RecordedStart start)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"treadstorm-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        if (start.Settings is not null) File.WriteAllBytes(Path.Combine(dir, "settings.json"), start.Settings);
        if (start.Services is not null) File.WriteAllBytes(Path.Combine(dir, "services.json"), start.Services);
        return dir;
    }

    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* only tidying */ }
    }
}
