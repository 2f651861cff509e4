/*
 * Shared helpers for the host tests: a log and a component that writes its hooks into it, a
 * disposable folder, and short ways to build a world, run frames and compare vectors. A recorder
 * stays silent until a test assigns its log, so hooks that ran earlier leave no entry.
 */
using System.Numerics;

namespace Treadstorm.Host.Tests;

/// <summary>A shared list the test components write their hooks into; shared, so copies write to the same one.</summary>
public sealed class EventLog : ISharedAsset
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public override string ToString() => string.Join(", ", Lines);
}

/// <summary>Records every lifecycle hook under its <see cref="Label"/>.</summary>
public class Recorder : Component
{
    public string Label = "";
    public EventLog? Events;

    /// <summary>
    /// With no log assigned the entry is dropped, which is why creation hooks of a directly added
    /// recorder go unseen.
    /// </summary>
    private void Note(string what) => Events?.Add($"{Label}.{what}");

    public override void OnCreate() => Note("create");
    public override void OnEnabled() => Note("enable");
    public override void OnStart() => Note("start");
    public override void OnPhysicsTick() => Note("physics");
    public override void OnTick() => Note("tick");
    public override void OnLateTick() => Note("late");
    public override void OnDisabled() => Note("disable");
    public override void OnDestroyed() => Note("destroyed");
    public override void OnTriggerEnter(Collider other) => Note("trigger");
}

/// <summary>A temporary data folder, deleted afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        // The random part keeps tests that run side by side out of one another's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ts-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open must not fail the test; exceptions other than IOException still
        // surface.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

internal static class TestWorlds
{
    /// <summary>
    /// Rethrowing makes an exception inside a hook fail the test.
    /// </summary>
    public static World New(int seed = 1, string? dataDir = null, IAppServices? app = null) =>
        new(new WorldOptions { Seed = seed, RethrowExceptions = true, DataDirectory = dataDir, App = app });

    public static void Frames(this World world, int count, float delta = 1f / 60)
    {
        for (int i = 0; i < count; i++) world.RunFrame(delta);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
