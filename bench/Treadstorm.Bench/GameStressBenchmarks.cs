using System.Numerics;
using BenchmarkDotNet.Attributes;
using Treadstorm.Game;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Bench;

/// <summary>
/// The shipped game, playing itself, with a battlefield of <see cref="N"/> extra obstacles (bricks
/// and sandbags copied from the tile layouts) in front of the tank and <see cref="N"/> player
/// shells flying up through them. Shells break what they hit; both are topped up before every frame,
/// so each frame makes and destroys about as many of them as the last. The frame includes its share
/// of the topping up.
/// </summary>
/// <remarks>
/// The field stands still on the ground plane in front of the tank (it is not carried by a tile),
/// 20 units across and as deep as it takes to hold N at one obstacle per 20 square units, so its
/// density stays the same for every N.
/// <see cref="ShotCreateDestroy"/> makes 1,000 shells and destroys them in the same frame: its
/// allocation per operation is the cost of one shot.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
public class GameStressBenchmarks
{
    private const float Dt = 1f / 60;
    private const float Width = 20f;

    // Obstacles per square unit: about what a busy stretch of road carries, so most shells fly a
    // while before they hit something.
    private const float Density = 0.05f;
    private const float ShellSpeed = 20f;
    // The frame the shots are made in allocates for the crowd as well (marks and blasts of what the
    // crowd's shells broke, obstacles to replace it), and that is shared among the shots: among a
    // thousand, it adds a few dozen bytes to each at N = 1,000 rather than a few hundred.
    private const int ShotsPerPairFrame = 1000;

    [Params(100, 1000, 3000)]
    public int N;

    private World _world = null!;
    private string _dataDir = "";
    private Entity[] _kinds = null!;
    private Entity _shell = null!;
    private Transform _muzzle = null!;
    private TankStats _gunner = null!;
    private SessionController _sessionController = null!;
    private readonly List<Entity> _obstacles = new();
    private readonly List<Entity> _shells = new();
    private readonly Random _rng = new(5);
    private float _fieldStart;
    private long _frames;
    private long _shellsMade;
    private long _obstaclesMade;

    // Frames a small crowd plays before the measured one is built. The runtime compiles the game's
    // code in stages as it runs and reaches its final code only after several thousand frames of
    // play (a frame of the small crowd costs three to four times as much before); without this, a
    // crowd measured over fewer frames, as a big one is, would be measured on slower code.
    private const int WarmUpFrames = 10_000;

    [GlobalSetup]
    public void Setup()
    {
        var warm = new GameStressBenchmarks { N = 100 };
        warm.Build("warm-up");
        for (int i = 0; i < WarmUpFrames; i++) warm.Frame();
        warm.Close();
        Build("stress");
    }

    private void Build(string name)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), $"ts-bench-{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(_dataDir);
        _world = new World(new WorldOptions { Seed = 3, DataDirectory = _dataDir });
        GameBoot.Build(_world, new BootOptions { Autoplay = true, QuickStart = true });
        for (int i = 0; i < 240; i++) _world.RunFrame(Dt);

        _kinds = ObstacleKinds(_world);
        _shell = _world.Templates.Get(PlayerContent.StandardBullet);
        _muzzle = _world.CreateEntity("StressMuzzle").Transform;
        // The shells' shooter: a record with the player's gun as it is at the start, so whatever
        // tower the tank picks up later (and whatever it does to its own shells) the stress stays the same.
        _sessionController = _world.FindWithTag(Tags.Session)!.GetComponent<SessionController>()!;
        var player = _sessionController.Player!.GetComponent<TankStats>()!;
        _gunner = _world.CreateEntity("StressGunner").AddComponent<TankStats>();
        _gunner.MaxHealth = 1;
        _gunner.GunDmg = player.GunDmg;
        _gunner.ArmPen = player.ArmPen;
        _gunner.BulletSpeed = ShellSpeed;
        _gunner.BulletLifeTime = 3f;
        _fieldStart = (GameBoot.PlayerPosition(_world)?.Z ?? 0f) + 3f;
        // Long enough for the scorch marks of the first kills to start fading out as new ones come.
        for (int i = 0; i < 900; i++) Frame();
        _frames = _shellsMade = _obstaclesMade = 0;
    }

    /// <summary>One of each obstacle kind a shell can break, as the tile layouts build them.</summary>
    private static Entity[] ObstacleKinds(World world)
    {
        var found = new Dictionary<string, Entity>();
        foreach (var template in world.Templates.All) Collect(template, found);
        if (found.Count == 0) throw new InvalidOperationException("no obstacles in the tile layouts");
        return found.Values.OrderBy(e => e.Name, StringComparer.Ordinal).ToArray();
    }

    private static void Collect(Entity e, Dictionary<string, Entity> found)
    {
        if (e.GetComponent<Obstacle>() is { } stat && stat.Armor <= 30 &&
            e.GetComponent<BoxCollider>() is not null && e.Name is "brick" or "sandbags")
            found.TryAdd(e.Name, e);
        foreach (var child in e.Transform.Children) Collect(child.Entity, found);
    }

    [Benchmark]
    public void Frame()
    {
        TopUp();
        _world.RunFrame(Dt);
        _frames++;
    }

    /// <summary>A thousand shells made and destroyed within one frame of the crowded game.</summary>
    [Benchmark(OperationsPerInvoke = ShotsPerPairFrame)]
    public void ShotCreateDestroy()
    {
        TopUp();
        for (int i = 0; i < ShotsPerPairFrame; i++)
        {
            _muzzle.Position = new Vector3(-Width, 0.5f, _fieldStart - 5f);
            var shot = Shots.Launch(_world, _shell, _muzzle, ShellSpeed);
            _world.Destroy(shot);
        }
        _world.RunFrame(Dt);
    }

    private void TopUp()
    {
        float depth = N / (Width * Density);
        Prune(_obstacles);
        while (_obstacles.Count < N)
        {
            var kind = _kinds[_rng.Next(_kinds.Length)];
            var at = new Vector3((_rng.NextSingle() - 0.5f) * Width, 0f, _fieldStart + 2f + _rng.NextSingle() * depth);
            _obstacles.Add(_world.Instantiate(kind, at, Quaternion.Identity));
            _obstaclesMade++;
        }
        Prune(_shells);
        // The shells carry the stand-in gunner's record, written into the template as a tower does.
        _shell.GetComponent<Projectile>()!.Stat = _gunner;
        while (_shells.Count < N)
        {
            _muzzle.Position = new Vector3((_rng.NextSingle() - 0.5f) * Width, 0.5f, _fieldStart + _rng.NextSingle() * depth);
            _shells.Add(Shots.Launch(_world, _shell, _muzzle, ShellSpeed));
            _shellsMade++;
        }
    }

    private static void Prune(List<Entity> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsAlive() && !list[i].IsDestroying) list[kept++] = list[i];
        list.RemoveRange(kept, list.Count - kept);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frames > 0)
            Console.WriteLine($"// stress N={N}: {(double)_shellsMade / _frames:0.0} shells and {(double)_obstaclesMade / _frames:0.0} obstacles made per frame, {_world.EntityCount} entities, {_world.Physics.PairCount} pairs, {_sessionController.Stats?.Deaths ?? 0} deaths, {_world.ExceptionCount} exceptions");
        Close();
    }

    private void Close()
    {
        _world.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
