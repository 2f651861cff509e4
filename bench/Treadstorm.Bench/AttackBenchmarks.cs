using System.Numerics;
using BenchmarkDotNet.Attributes;
using Treadstorm.Game;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Events;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Road;

namespace Treadstorm.Bench;

/// <summary>
/// A frame of the whole game in the final stretch, the pilot driving, with and without a missile
/// barrage going on: two launchers, one at each roadside, that never run out and fire a missile
/// every half second each, and a sniper attack every few seconds. The difference is what the
/// attacks cost a frame (launchers turning, missiles pushed and swept each physics step, their
/// hits and blasts, the pilot reading them). Each iteration starts from a freshly built, warmed
/// game and times ten seconds of it, so the figures are of a run in play and not of a death screen
/// that a long stretch of timing would reach sooner or later.
/// </summary>
[MemoryDiagnoser]
public class AttackBenchmarks
{
    [Params(false, true)]
    public bool Barrage;

    private World _world = null!;
    private SessionController _sup = null!;
    private Entity _sniper = null!;
    private int _frame, _inPlay, _timed;

    [IterationSetup]
    public void Setup()
    {
        _world?.Dispose();
        _frame = 0;
        _world = new World(new WorldOptions { Seed = 11 });
        _sup = GameBoot.Build(_world, new BootOptions { Autoplay = true, QuickStart = true });
        _sniper = EventContent.SniperEvent(_world, 1.5f);
        foreach (var pilot in Components<AutoPilot>())
        {
            // Keeps driving: no pauses, no dozing off.
            pilot.PauseEvery = float.PositiveInfinity;
            pilot.DozeEvery = 0;
        }
        for (int n = 0; n < 300; n++) Frame();
        if (Barrage)
        {
            Launcher(left: true);
            Launcher(left: false);
        }
        // Long enough for the attacks to be in full swing and every pool to be warm.
        for (int n = 0; n < 1200; n++) Frame();
        if (!_sup.GameIsStart || _world.Time.TimeScale != 1 || (Barrage && Components<BarrageMissile>().Count == 0))
            throw new InvalidOperationException("the run is not in play; the figures would time an idle world");
        _inPlay = _timed = 0;
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(600)]
    public void FrameInTheFinalStretch()
    {
        Frame();
        _timed++;
        if (_sup.GameIsStart && !LivesAndContinues.Of(_sup.World)!.IsPlayerDie && _world.Time.TimeScale == 1) _inPlay++;
    }

    [IterationCleanup]
    public void Report() => Console.WriteLine($"// frames in play: {_inPlay} of {_timed}, entities {_world.EntityCount}, missiles in flight {Components<BarrageMissile>().Count}");

    private void Frame()
    {
        GroundStream.Of(_sup.World)!.EndGame = true;
        // The tank outlasts everything and is never shoved behind the rear line, so the run never
        // stops for a death.
        if (_sup.Player?.GetComponent<PlayerTankStats>() is { } stat)
        {
            stat.MaxHealth = 1e9f;
            stat.CurrentHealth = 1e9f;
            var at = stat.Transform.Position;
            if (at.Z < -7f) stat.Transform.Position = at with { Z = PlayerContent.TankStart.Z };
        }
        if (Barrage && ++_frame % 240 == 0) Sniper();
        _world.RunFrame(1f / 60);
    }

    private void Launcher(bool left)
    {
        var e = _world.Instantiate(_world.Templates.Get(EventContent.BarrageEventName), EventStarter.EventSpawn, Quaternion.Identity);
        var c = e.GetComponent<MissileBarrage>()!;
        c.LeftSide = left;
        c.RightSide = !left;
        c.Shots = 1_000_000;
        c.AimTime = 0.3f;
        c.FireDelay = 0.2f;
        c.Damage = 1;
        c.BulletSpeed = 0.02f;
    }

    private void Sniper()
    {
        var anchor = _world.CreateEntity("Anchor");
        anchor.Transform.Position = new Vector3(1, 0, 8);
        var e = _world.Instantiate(_sniper, EventStarter.EventSpawn, Quaternion.Identity);
        var s = e.GetComponent<SniperAttack>()!;
        s.EventPosition = anchor.Transform;
        s.Move = true;
        s.Speed = 2.5f;
        s.FireDelay = 0.5f;
        s.Damage = 1;
        s.BulletSpeed = 12;
        _world.Destroy(anchor, 1f);
    }

    private List<T> Components<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var e in _world.Entities)
            if (e.GetComponent<T>() is { } c) found.Add(c);
        return found;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
