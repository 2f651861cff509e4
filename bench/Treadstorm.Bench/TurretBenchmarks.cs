using System.Numerics;
using BenchmarkDotNet.Attributes;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Bench;

/// <summary>
/// One tile with twelve gun turrets firing at the tank, four of each mode, as the road builds them:
/// about two hundred bullets are in flight once the fire has settled. One operation is one whole
/// frame of game logic and physics at 60 frames a second.
/// </summary>
[MemoryDiagnoser]
public class TurretBenchmarks
{
    private World _world = null!;
    private int _bulletsSeen;

    /// <summary>Bullets in flight at the end of the warm-up, for the report.</summary>
    public int BulletsInFlight { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7 });
        Layers.SetMatrix(_world);
        var root = _world.CreateEntity("Superviser");
        root.Tag = Tags.Session;
        var sup = root.AddComponent<SessionController>();
        sup.Enabled = false;
        Pace.Of(sup.World)!.GroundSpeed = 4;

        // The tank: hit by every bullet that reaches it, and none of them hurts.
        var tank = _world.CreateEntity("Tank");
        tank.Tag = Tags.Player;
        tank.Layer = Layers.Player;
        tank.Transform.Position = PlayerContent.TankStart;
        var stat = tank.AddComponent<PlayerTankStats>();
        stat.MaxHealth = 100;
        var intake = tank.AddComponent<PlayerDamage>();
        intake.PlayerStat = stat;
        tank.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1, 1.1f);
        tank.AddComponent<Body>().Mass = 1;

        var context = new KindContext(_world, new WorldData(), new WorldContent.SharedTemplates(_world));
        string[] kinds =
        {
            "mode=precise clip=3 cooldown=0.1 reload=0.3",
            "mode=spread clip=3 cooldown=0.1 reload=0.3 spreadmin=3 spreadmax=15",
            "mode=spin spin=120 muzzles=2 fan=180 reload=0.08",
        };
        var pieces = new KindPiece[kinds.Length];
        for (int k = 0; k < kinds.Length; k++)
        {
            var entry = ContentLoader.ParseLegendLine($"{(char)('A' + k)} gun{k} kind=turret health=100000 armor=0 score=50 ram=0.2 damage=0 bulletspeed=8 bulletlife=1.6 range=30 {kinds[k]}");
            pieces[k] = entry.KindDef!.Prepare(context, entry);
        }
        var tile = _world.Templates.Define("Tile", t =>
        {
            for (int n = 0; n < 12; n++)
                pieces[n % 3].AddTo(t, new Vector3(-5.5f + n % 6 * 2.2f, 0, 2 + n / 6 * 3f), 180);
        });
        _world.Instantiate(tile, Vector3.Zero, Quaternion.Identity);

        // Warm up until the fire has settled into its steady state.
        for (int n = 0; n < 600; n++) _world.RunFrame(1f / 60);
        BulletsInFlight = _world.Entities.Count(e => !e.IsDestroying && e.GetComponent<TurretBullet>() is not null);
        Console.WriteLine($"// bullets in flight after warm-up: {BulletsInFlight}, entities: {_world.EntityCount}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bulletsSeen = _world.Entities.Count(e => !e.IsDestroying && e.GetComponent<TurretBullet>() is not null);
        Console.WriteLine($"// bullets in flight at the end: {_bulletsSeen}");
        _world.Dispose();
    }

    [Benchmark]
    public void TwelveTurretsOneFrame() => _world.RunFrame(1f / 60);
}
