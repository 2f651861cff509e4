using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Events;
using Treadstorm.Game.Names;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Tests;

/// <summary>The shipped game, headless, with every loop it has going at once, walked through the
/// pause, a death, a continue and the way home: what a player hears must stand still with the road.</summary>
public class SoundClockTests
{
    private const float Frame = 1f / 60;

    private sealed class Walk
    {
        public readonly World World;
        public readonly SessionController Sup;
        public readonly GameMenu Home, Hud, Pause, Death;
        private readonly AutoPilot? _pilot;

        // The pilot only steers: the walk presses the screens' buttons itself.
        private void Steer(bool on)
        {
            if (_pilot is not null) _pilot.Enabled = on;
        }

        // The pilot steers, so the tank lives until the walk kills it.
        public Walk(bool pilot)
        {
            World = new World(new WorldOptions { Seed = 3, RethrowExceptions = true });
            Sup = GameBoot.Build(World, new BootOptions { Autoplay = pilot });
            World.Settings.SetInt(SessionController.FirstRunKey, 1);
            Frames(10);
            Home = SessionScreens.Of(World)!.MainGameInterface!.GetComponent<GameMenu>()!;
            Hud = Home.HudInterface!.GetComponent<GameMenu>()!;
            Death = Home.RespawnInterface!.GetComponent<GameMenu>()!;
            Pause = Home.PauseInterface!.GetComponent<GameMenu>()!;
            _pilot = World.Entities.Select(e => e.GetComponent<AutoPilot>()).FirstOrDefault(p => p is not null);
            Home.StartGameButton();
            Frames(5);
            Assert.True(Sup.GameIsStart);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) World.RunFrame(Frame);
        }

        public static readonly string[] RoadLoops = [Sounds.Rocket, Sounds.LaserTurretBurn, Sounds.LaserTankBurn, Sounds.BeamBuzz];

        /// <summary>Sets every loop of the road going: the beam cannon on the tank, a laser turret and a
        /// laser tank ahead of it and a missile in the air.</summary>
        public void EveryLoopGoing()
        {
            var slot = Sup.Player!.GetComponent<PlayerWeaponSlot>()!;
            if (slot.TowerNow?.Name != PlayerContent.BeamTower)
            {
                Assert.True(World.Templates.TryGet(PlayerContent.BeamTower, out var beam));
                slot.Tower = beam;
            }
            foreach (var (has, at) in new (Func<Entity, bool>, Vector3)[]
                {
                    (t => t.GetComponentInChildren<LaserTurret>(true) is not null, new Vector3(0, 0, 3)),
                    (t => t.GetComponentInChildren<LaserTankTower>(true) is not null, new Vector3(3, 0, 4)),
                    (t => t.GetComponent<BarrageMissile>() is not null, new Vector3(0, 0, 6)),
                })
                // The unit itself: the smallest template holding one, not a road tile that carries it.
                World.Instantiate(World.Templates.All.Where(has).OrderBy(t => t.GetComponentsInChildren<Component>(true).Count()).First(), at, Quaternion.Identity);
        }

        /// <summary>Runs on until <paramref name="clip"/> is heard (each owner starts its loop at its own
        /// moment of its round), a missile kept in the air for the rocket.</summary>
        public AudioSource UntilHeard(string clip)
        {
            for (int n = 0; n < 900; n++)
            {
                if (clip == Sounds.Rocket && !World.Entities.Any(e => !e.IsDestroying && e.GetComponent<BarrageMissile>() is not null))
                    World.Instantiate(World.Templates.All.First(t => t.GetComponent<BarrageMissile>() is not null), new Vector3(0, 0, 6), Quaternion.Identity);
                var heard = World.Audio.Sources.FirstOrDefault(s => s.Clip == clip && s.IsAudible);
                if (heard is not null) return heard;
                WhileRunning(1, $"waiting for {clip}");
            }
            Assert.Fail($"{clip} never sounded");
            return null!;
        }

        /// <summary>Loops a player would hear though their source stands still or has gone.</summary>
        public List<string> WrongLoops()
        {
            bool missile = World.Entities.Any(e => !e.IsDestroying && e.GetComponent<BarrageMissile>() is not null);
            var wrong = new List<string>();
            foreach (var s in World.Audio.Sources)
            {
                if (!s.Loop || !s.IsAudible || s.Entity.IsTemplate) continue;
                if (s.Clip == Sounds.Music) continue;
                string? why =
                    s.RealTime ? "plays on in real time" :
                    World.Time.TimeScale == 0 ? "sounds with the clock stopped" :
                    !s.Entity.ActiveInWorld ? "sounds from an inactive thing" :
                    s.Clip == Sounds.Rocket && !missile ? "hisses with no missile in the air" :
                    s.Clip is Sounds.PlayerShot or Sounds.Rocket && !Sup.GameIsStart ? "sounds with no run on" :
                    null;
                if (why is not null) wrong.Add($"{s.Clip} on '{s.Entity.Name}' {why}");
            }
            return wrong;
        }

        /// <summary>Runs frames with the clock stopped, checking that nothing is heard that should hold
        /// and that no sound of the road is started again meanwhile.</summary>
        /// <summary>With <paramref name="frames"/> 0: until the clock runs again (a countdown's end).</summary>
        public void WhileStopped(int frames, string stage)
        {
            Steer(false);
            var versions = World.Audio.Sources.Where(s => !s.RealTime).ToDictionary(s => s, s => s.PlayVersion);
            for (int i = 0; frames == 0 ? i < 600 : i < frames; i++)
            {
                World.RunFrame(Frame);
                if (frames == 0 && World.Time.TimeScale > 0) break;
                Assert.Equal(0, World.Time.TimeScale);
                var wrong = WrongLoops();
                Assert.True(wrong.Count == 0, $"{stage}: {string.Join("; ", wrong)}");
            }
            var restarted = versions.Where(p => !p.Key.IsDestroyed && p.Key.PlayVersion != p.Value).Select(p => p.Key.Clip).Distinct().ToList();
            Assert.True(restarted.Count == 0, $"{stage}: started again with the clock stopped: {string.Join(", ", restarted)}");
        }

        public void WhileRunning(int frames, string stage)
        {
            Steer(World.Time.TimeScale > 0 && Sup.GameIsStart);
            for (int i = 0; i < frames; i++)
            {
                World.RunFrame(Frame);
                var wrong = WrongLoops();
                Assert.True(wrong.Count == 0, $"{stage}: {string.Join("; ", wrong)}");
            }
        }
    }

    [Fact]
    public void Every_loop_holds_with_the_clock_and_ends_with_its_source_through_pause_death_continue_and_home()
    {
        var w = new Walk(pilot: true);
        LivesAndContinues.Of(w.World)!.LivesLeft = 2;
        w.EveryLoopGoing();

        // Each loop paused as it sounds, then the countdown of the resume: the road stands still for
        // four seconds, and the loop carries on with its source when it moves again.
        foreach (var clip in Walk.RoadLoops)
        {
            var source = w.UntilHeard(clip);
            w.Hud.PauseGameButton();
            w.WhileStopped(60, $"paused with {clip} going");
            Assert.True(source.IsHeld, $"{clip} was let go by the pause");
            w.Pause.UnPauseButton();
            w.WhileStopped(0, $"resume countdown with {clip} going");
            Assert.True(source.IsAudible, $"{clip} did not carry on after the pause");
        }

        // A death: the sequence plays on the clock, then the death screen stops it.
        w.EveryLoopGoing();
        w.UntilHeard(Sounds.LaserTankBurn);
        LivesAndContinues.Of(w.World)!.PlayerDie();
        for (int n = 0; n < 600 && w.World.Time.TimeScale > 0; n++) w.WhileRunning(1, "dying");
        w.WhileStopped(180, "death screen");

        // The continue's countdown holds everything; the clean-up after it takes the enemies away,
        // and their loops go with them (the rocket hisses on only while a missile is still in the air).
        w.Death.RespawnCont();
        w.WhileStopped(0, "continue countdown");
        w.WhileRunning(60, "after the continue");
        Assert.DoesNotContain(w.World.Audio.Sources, s => s.IsAudible && s.Clip is Sounds.LaserTurretBurn or Sounds.LaserTankBurn);

        // Home from the pause, with everything going again: only the music is left.
        w.EveryLoopGoing();
        w.UntilHeard(Sounds.LaserTurretBurn);
        w.Hud.PauseGameButton();
        w.Frames(3);
        w.Pause.BackToMainMenuButton();
        w.WhileRunning(120, "home");
        var heard = w.World.Audio.Sources.Where(s => s.Loop && s.IsAudible).Select(s => s.Clip).Distinct();
        Assert.Equal([Sounds.Music], heard);
        w.World.Dispose();
    }

    [Fact]
    public void The_beam_cannons_sweeps_start_once_per_round_however_long_it_cools_or_waits()
    {
        var w = new Walk(pilot: false);
        var slot = w.Sup.Player!.GetComponent<PlayerWeaponSlot>()!;
        Assert.True(w.World.Templates.TryGet(PlayerContent.BeamTower, out var beam));
        slot.Tower = beam;
        w.Frames(2);
        var cannon = slot.MountedTower!.GetComponentInChildren<BeamCannon>()!;
        var chill = cannon.SoundChill!;
        var heat = cannon.SoundHeatingUp!;

        // Ten seconds of play: each cool-down begins its sweep once, each warning its rise once.
        int rounds = 0, chills = 0, heats = 0, lastChill = chill.PlayVersion, lastHeat = heat.PlayVersion;
        bool was = cannon.Firing;
        for (int n = 0; n < 600; n++)
        {
            w.Frames(1);
            if (was && !cannon.Firing) rounds++;
            was = cannon.Firing;
            chills += chill.PlayVersion - lastChill;
            heats += heat.PlayVersion - lastHeat;
            lastChill = chill.PlayVersion;
            lastHeat = heat.PlayVersion;
        }
        Assert.True(rounds >= 2, $"the cannon fired {rounds} rounds in ten seconds");
        Assert.InRange(chills, rounds, rounds + 1);
        Assert.InRange(heats, rounds, rounds + 1);

        // Paused in a cool-down: the sweep holds where it was and is never begun again.
        for (int n = 0; n < 600 && !chill.IsPlaying; n++) w.Frames(1);
        Assert.True(chill.IsPlaying);
        w.Hud.PauseGameButton();
        w.WhileStopped(300, "paused in a cool-down");
        Assert.True(chill.IsHeld);
        w.World.Dispose();
    }
}
