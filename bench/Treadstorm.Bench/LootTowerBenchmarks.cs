using System.Numerics;
using BenchmarkDotNet.Attributes;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Bench;

/// <summary>
/// The two loot towers at their busiest, mounted on the shipped tank: the rocket launcher marking a
/// target every 0.1 s over a field of obstacles, so three or four blast zones burn at once (each
/// making a pair of spheres every physics step), and the beam cannon held in its damage phase on a
/// row of ten units straight ahead. One operation is one whole frame of game logic and physics at 60
/// frames a second.
/// </summary>
[MemoryDiagnoser]
public class LootTowerBenchmarks
{
    private World _rockets = null!;
    private World _beam = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rockets = Rig(out var sup);
        var launcher = _rockets.Templates.Get(PlayerContent.RocketTower).GetComponent<RocketLauncher>()!;
        launcher.FireTick = 0.1f;
        for (int x = -3; x <= 3; x++)
            for (int z = -2; z <= 3; z++)
                Obstacle(_rockets, new Vector3(x, 0, z));
        sup.Player!.GetComponent<PlayerWeaponSlot>()!.Tower = _rockets.Templates.Get(PlayerContent.RocketTower);
        int blasting = 0, least = int.MaxValue;
        for (int n = 0; n < 300; n++)
        {
            _rockets.RunFrame(1f / 60);
            if (n < 180) continue;
            int now = _rockets.Entities.Count(e => !e.IsDestroying && e.GetComponent<RocketMarker>() is { Blasting: true });
            blasting += now;
            least = Math.Min(least, now);
        }
        Console.WriteLine($"// rockets: {blasting / 120f:0.0} markers blasting on average (at least {least}), entities: {_rockets.EntityCount}");

        _beam = Rig(out var beamSup);
        var beam = _beam.Templates.Get(PlayerContent.BeamTower).GetComponent<BeamCannon>()!;
        beam.WarningRayTimer = 0.01f;
        beam.DamageRayTimer = 1e6f; // never cools down: every frame is a damage frame
        beam.DamageMultiplier = 1f; // and the damage stays put, so the row lives on
        for (int k = 0; k < 10; k++) Unit(_beam, new Vector3(0, 0, -2.5f + k));
        beamSup.Player!.GetComponent<PlayerWeaponSlot>()!.Tower = _beam.Templates.Get(PlayerContent.BeamTower);
        for (int n = 0; n < 120; n++) _beam.RunFrame(1f / 60);
        var mounted = (BeamCannon)beamSup.Player!.GetComponent<PlayerWeaponSlot>()!.TowerStat!;
        Console.WriteLine($"// beam: firing {mounted.Firing}, tick damage {mounted.CurrentDamage}, entities: {_beam.EntityCount}");
    }

    // A data-only session controller (it never starts, so no menus or road), and the shipped tank.
    private static World Rig(out SessionController sup)
    {
        var world = new World(new WorldOptions { Seed = 5 });
        Sounds.RegisterAll(world);
        Layers.SetMatrix(world);
        var root = world.CreateEntity("Superviser");
        root.Tag = Tags.Session;
        sup = root.AddComponent<SessionController>();
        sup.Enabled = false;
        Pace.Of(sup.World)!.GroundSpeed = 0;
        PlayerContent.Build(world, sup);
        sup.Player!.GetComponent<PlayerWeaponSlot>()!.StandardTowerStat!.QuantityBullets = 0;
        return world;
    }

    private static void Obstacle(World world, Vector3 at)
    {
        var e = world.CreateEntity("Target");
        e.Layer = Layers.Obstacle;
        e.Transform.Position = at;
        e.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1, 0.8f);
        var stat = e.AddComponent<PlainObstacle>();
        stat.CurrentHealth = 1e9f;
    }

    private static void Unit(World world, Vector3 at)
    {
        var e = world.CreateEntity("Unit");
        e.Layer = Layers.Enemy;
        e.Transform.Position = at;
        e.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 1, 0.9f);
        var stat = e.AddComponent<EnemyUnit>();
        stat.MaxHealth = stat.CurrentHealth = 1e9f;
        stat.Enabled = false; // a target only: no gunnery
        e.AddComponent<UnitDamage>().Unit = stat;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rockets.Dispose();
        _beam.Dispose();
    }

    [Benchmark]
    public void RocketsThreeBlastsFrame() => _rockets.RunFrame(1f / 60);

    [Benchmark]
    public void BeamOnARowOfUnitsFrame() => _beam.RunFrame(1f / 60);
}
