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
/// The densest stretch of the final phase, every enemy kind at once as the road builds them: four
/// gun turrets, four enemy tanks driving to and fro, three artillery turrets lobbing shells, two
/// laser turrets and two laser tanks, all firing fast at the tank, with their bullets, marks,
/// shells, blasts and beams in play. One operation is one whole frame of game logic and physics at
/// 60 frames a second.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7 });
        Layers.SetMatrix(_world);
        Sounds.RegisterAll(_world);
        var root = _world.CreateEntity("Superviser");
        root.Tag = Tags.Session;
        var sup = root.AddComponent<SessionController>();
        sup.Enabled = false;
        Pace.Of(sup.World)!.GroundSpeed = 4;

        // The tank: hit by everything that reaches it, and none of it ends the run.
        var tank = _world.CreateEntity("Tank");
        tank.Tag = Tags.Player;
        tank.Layer = Layers.Player;
        tank.Transform.Position = PlayerContent.TankStart;
        var stat = tank.AddComponent<PlayerTankStats>();
        stat.MaxHealth = 1e12f;
        stat.CurrentHealth = 1e12f;
        var intake = tank.AddComponent<PlayerDamage>();
        intake.PlayerStat = stat;
        tank.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1, 1.1f);
        tank.AddComponent<Body>().Mass = 1;

        var context = new KindContext(_world, new WorldData(), new WorldContent.SharedTemplates(_world));
        KindPiece Piece(string line)
        {
            var entry = ContentLoader.ParseLegendLine(line);
            return entry.KindDef!.Prepare(context, entry);
        }
        var turret = Piece("G gun kind=turret health=1e9 damage=1 bulletspeed=8 bulletlife=1.6 range=30 mode=spread clip=3 cooldown=0.1 reload=0.3 spreadmax=10 armor=0 score=50 ram=0.2");
        var enemyTank = Piece("E tank kind=enemytank health=1e9 damage=1 bulletspeed=8 bulletlife=1.6 range=30 mode=spread clip=3 cooldown=0.1 reload=0.3 spreadmax=8 move=1 stop=0.5 speed=1.5 armor=0 score=80 turn=1 ram=2");
        var artillery = Piece("A mortar kind=artillery health=1e9 damage=1 reload=0.4 delay=1.2 blast=1 lead=1 range=30 minrange=1 armor=0 score=90 blastsize=1.6 ram=2");
        var laserRight = Piece("Z laserright kind=laserturret health=1e9 damage=1 tick=0.2 warning=0.4 shoot=0.8 cooldown=0.3 side=right armor=0 score=90 reach=10 ram=2");
        var laserLeft = Piece("J laserleft kind=laserturret health=1e9 damage=1 tick=0.2 warning=0.4 shoot=0.8 cooldown=0.3 side=left armor=0 score=90 reach=10 ram=2");
        var laserTank = Piece("X lasertank health=1e9 kind=lasertank damage=1 watch=0.5 prepare=0.2 ray=0.5 cooldown=0.3 range=30 minrange=1 move=1 stop=0.5 speed=1 armor=0 score=120 ram=2");
        var tile = _world.Templates.Define("Tile", t =>
        {
            for (int n = 0; n < 4; n++) turret.AddTo(t, new Vector3(-3.3f + n * 2.2f, 0, 6), 180);
            for (int n = 0; n < 4; n++) enemyTank.AddTo(t, new Vector3(-3f + n * 2f, 0, 3), n % 2 == 0 ? 90 : -90);
            for (int n = 0; n < 3; n++) artillery.AddTo(t, new Vector3(-3f + n * 3f, 0, 8.5f), 0);
            laserRight.AddTo(t, new Vector3(-3.5f, 0, -1), 0);
            laserLeft.AddTo(t, new Vector3(3.5f, 0, -4.5f), 0);
            laserTank.AddTo(t, new Vector3(-2, 0, 1), 90);
            laserTank.AddTo(t, new Vector3(2, 0, 1), -90);
        });
        _world.Instantiate(tile, Vector3.Zero, Quaternion.Identity);

        // Warm up until the fire has settled into its steady state.
        for (int n = 0; n < 600; n++) _world.RunFrame(1f / 60);
        Console.WriteLine($"// after warm-up: {Census()}");
    }

    private string Census()
    {
        int bullets = 0, marks = 0, shells = 0, beams = 0;
        foreach (var e in _world.Entities)
        {
            if (e.IsDestroying) continue;
            if (e.GetComponent<TurretBullet>() is not null || e.GetComponent<EnemyTankBullet>() is not null) bullets++;
            if (e.GetComponent<ArtilleryMark>() is not null) marks++;
            if (e.GetComponent<ArtilleryShell>() is not null) shells++;
            if (e.GetComponent<LineRenderer>() is { Enabled: true }) beams++;
        }
        return $"bullets {bullets}, artillery marks {marks}, shells {shells}, beams shown {beams}, entities {_world.EntityCount}";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// at the end: {Census()}");
        _world.Dispose();
    }

    [Benchmark]
    public void EveryEnemyKindOneFrame() => _world.RunFrame(1f / 60);
}
