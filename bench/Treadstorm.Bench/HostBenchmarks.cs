using System.Numerics;
using BenchmarkDotNet.Attributes;
using Treadstorm.Host;

namespace Treadstorm.Bench;

/// <summary>A bullet as the game builds them: a shooter reference, a few tunables and a private timer.</summary>
public sealed class BenchBullet : Component
{
    public float Speed = 20;
    public float LifeTime = 2;
    public Component? Shooter;
    public Entity? HitEffect;

    private float _age;

    public override void OnTick() => _age += Time.DeltaTime;
}

/// <summary>A component whose tick does nothing: what is left is the host's own cost per component.</summary>
public sealed class EmptyTicker : Component
{
    public override void OnTick() { }
}

/// <summary>Creating and destroying bullets, the frame loop over many components, and coalesced saves.</summary>
[MemoryDiagnoser]
public class HostBenchmarks
{
    private const int PairsPerFrame = 100;
    private const int SavesPerFrame = 60;

    private World _bulletWorld = null!;
    private Entity _bullet = null!;
    private World _tickWorld = null!;
    private World _emptyWorld = null!;
    private World _storeWorld = null!;
    private string _storeDir = "";
    private int _storeFrames;

    [GlobalSetup]
    public void Setup()
    {
        _bulletWorld = new World(new WorldOptions { Seed = 1 });
        var shooter = _bulletWorld.CreateEntity("tank").AddComponent<EmptyTicker>();
        _bullet = _bulletWorld.Templates.Define("bullet", e =>
        {
            var b = e.AddComponent<BenchBullet>();
            b.Shooter = shooter;
            e.AddComponent<SphereCollider>().IsTrigger = true;
            e.AddComponent<Body>().IsKinematic = true;
            e.AddComponent<SpriteRenderer>().Sprite = "bullet";
            e.AddComponent<AudioSource>().Clip = "shot";
        });
        _bulletWorld.Audio.RegisterClip("shot", 0.2f);

        _tickWorld = new World(new WorldOptions { Seed = 1 });
        for (int i = 0; i < 1000; i++) _tickWorld.CreateEntity("ticker").AddComponent<EmptyTicker>();
        for (int i = 0; i < 10; i++) _tickWorld.RunFrame(1f / 60);

        _emptyWorld = new World(new WorldOptions { Seed = 1 });

        _storeDir = Path.Combine(Path.GetTempPath(), "ts-bench-store-" + Environment.ProcessId);
        Directory.CreateDirectory(_storeDir);
        _storeWorld = new World(new WorldOptions { Seed = 1, DataDirectory = _storeDir });
    }

    /// <summary>One create and destroy pair, including its share of the frame that removes it.</summary>
    [Benchmark(OperationsPerInvoke = PairsPerFrame)]
    public void BulletCreateDestroyPair()
    {
        var w = _bulletWorld;
        for (int i = 0; i < PairsPerFrame; i++)
        {
            var b = w.Instantiate(_bullet, new Vector3(i * 0.1f, 0, 0), Quaternion.Identity);
            w.Destroy(b);
        }
        w.RunFrame(1f / 60);
    }

    /// <summary>A frame of a world with nothing in it: the baseline (mostly the physics step's fixed cost)
    /// to take off the frame below to see what 1,000 components cost the host.</summary>
    [Benchmark]
    public void FrameEmptyWorld() => _emptyWorld.RunFrame(1f / 60);

    /// <summary>One frame over 1,000 components with empty ticks.</summary>
    [Benchmark]
    public void Frame1000EmptyTicks() => _tickWorld.RunFrame(1f / 60);

    /// <summary>Sixty saves asked for within one frame: the frame writes the file once.</summary>
    [Benchmark]
    public void SixtySavesOneFrame()
    {
        var s = _storeWorld.Settings;
        for (int i = 0; i < SavesPerFrame; i++)
        {
            s.SetInt("BestScore", i);
            s.Save();
        }
        _storeWorld.RunFrame(1f / 60);
        _storeFrames++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_storeFrames > 0)
        {
            // Written off the game thread: one write per frame at most, fewer while the disk lags.
            _storeWorld.WaitForSaves();
            int writes = _storeWorld.Settings.WriteCount;
            Console.WriteLine($"// store: {_storeFrames} frames of {SavesPerFrame} saves wrote the file {writes} times ({(double)writes / _storeFrames:0.###} per frame)");
            if (writes < 1 || writes > _storeFrames) throw new InvalidOperationException($"expected at most one write per frame, saw {writes} writes in {_storeFrames} frames");
        }
        _storeWorld.Dispose();
        try { Directory.Delete(_storeDir, recursive: true); } catch (IOException) { }
    }
}
