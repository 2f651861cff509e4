/*
 * Runs laser turrets and a ray laser frame by frame in a small test world and reads back what they
 * did. Turret joins the shared line start to a test's own settings and has the rig build the unit;
 * InBeam also stands the tank in its beam, with 1000 health. A test then advances time with
 * rig.Run and compares phase, health, beam end or sound with values worked out from its settings.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>Laser turrets: the phase cycle, the damage ticks over the time spent in the beam, the
/// beam hurting only as far as it is drawn, the loop sound, and the ray-shaped laser.</summary>
public class LaserTurretTests
{
    private const string Sturdy = "laserturret health=100000 decals=0";

    private static LaserTurret Turret(EnemyRig rig, string settings, Vector3 at) =>
        rig.Unit<LaserTurret>($"{Sturdy} {settings}", at);

    [Fact]
    public void The_turret_warns_burns_and_rests_in_turn_from_its_first_frame()
    {
        using var rig = new EnemyRig();
        // One cycle lasts 6 s: warning from 0 to 1, firing to 3, pause to 6, then warning again.
        // The times checked below lie just to either side of these borders, so a frame of lateness
        // does not matter.
        var turret = Turret(rig, "damage=0 warning=1 shoot=2 cooldown=3", new Vector3(-3, 0, 20));
        var seen = new List<(float T, LaserTurret.Phase P, bool Beam, string Material)>();
        rig.Run(7f, () => seen.Add(((float)rig.World.Time.TimeSinceStart, turret.Now, turret.Beam!.Enabled, turret.Beam.Material)));
        LaserTurret.Phase At(float t) => seen.First(s => s.T >= t).P;
        Assert.Equal(LaserTurret.Phase.Warning, At(0.02f));
        Assert.Equal(LaserTurret.Phase.Warning, At(0.95f));
        Assert.Equal(LaserTurret.Phase.Firing, At(1.05f));
        Assert.Equal(LaserTurret.Phase.Firing, At(2.95f));
        Assert.Equal(LaserTurret.Phase.Pause, At(3.1f));
        Assert.Equal(LaserTurret.Phase.Pause, At(5.9f));
        Assert.Equal(LaserTurret.Phase.Warning, At(6.1f));
        // The beam is out only in the pause, and burns only while firing.
        Assert.All(seen, s => Assert.Equal(s.P != LaserTurret.Phase.Pause, s.Beam));
        // Assert.All passes on an empty list; the phase checks above make sure that both filtered
        // lists hold samples.
        Assert.All(seen.Where(s => s.P == LaserTurret.Phase.Firing), s => Assert.Equal(turret.Laser, s.Material));
        Assert.All(seen.Where(s => s.P == LaserTurret.Phase.Warning), s => Assert.Equal(turret.WarningLaser, s.Material));
    }

    // The tank stands at x 0; the turret 3 to its left, its beam reaching right across it.
    private static (EnemyRig Rig, LaserTurret Turret) InBeam(string settings, float frame = EnemyRig.Frame)
    {
        var rig = new EnemyRig();
        // With no armor a tick of damage=10 takes exactly 10 health, which the expected totals
        // rely on.
        rig.Player.Intake.Armor = 0;
        var t = Turret(rig, $"side=right {settings}", new Vector3(-3, 0, rig.TankAt.Z));
        rig.Player.Stat.CurrentHealth = rig.Player.Stat.MaxHealth = 1000;
        // The rig passes to the caller, who must dispose of it; hence the ownedRig line in the
        // tests.
        return (rig, t);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void A_tank_in_the_burning_beam_loses_a_tick_for_every_tick_time_of_exposure_at_any_frame_rate(int fps)
    {
        // Burning runs from 1.0 to 3.2 s, so ticks fall due at 1.5, 2.0, 2.5 and 3.0 s and 1000
        // drops to 960. The 9 s pause keeps a second burn out of the run.
        var (rig, _) = InBeam("damage=10 tick=0.5 warning=1 shoot=2.2 cooldown=9");
        using var ownedRig = rig;
        var health = new List<(float T, float H)>();
        rig.Run(3.5f, () => health.Add(((float)rig.World.Time.TimeSinceStart, rig.Player.Stat.CurrentHealth)), 1f / fps);
        float HealthAt(float t) => health.Last(h => h.T <= t).H;
        Assert.Equal(1000f, HealthAt(1.45f));   // half a second of burning: not yet
        Assert.Equal(990f, HealthAt(1.6f));
        Assert.Equal(960f, HealthAt(3.4f));     // four ticks in 2.2 s of burning
    }

    [Fact]
    public void Short_crossings_add_up_so_the_first_tick_comes_in_the_second_crossing()
    {
        // A cycle lasts 1.4 s, with burns from 0.1 to 0.4 and from 1.5 to 1.8. The first gives
        // only 0.3 s of exposure; the missing 0.2 s is reached at about 1.7 s, so the sum must
        // survive the pause.
        var (rig, turret) = InBeam("damage=10 tick=0.5 warning=0.1 shoot=0.3 cooldown=1");
        using var ownedRig = rig;
        rig.Run(1.5f);
        Assert.Equal(1000f, rig.Player.Stat.CurrentHealth);
        rig.Run(1.4f);
        Assert.Equal(990f, rig.Player.Stat.CurrentHealth);
        Assert.Equal(LaserHitBy, rig.Player.Stat.LastLossBy);
    }

    private const string LaserHitBy = "laser_turret";

    [Theory]
    [InlineData(4f, true)]    // the tank within the drawn beam
    [InlineData(2.5f, false)] // on its line, beyond where it is drawn
    public void The_beam_hurts_only_as_far_as_it_is_drawn(float reach, bool hurt)
    {
        // From x -3 a reach of 4 ends at x 1, past the tank at 0, while 2.5 ends at -0.5, short of
        // it.
        var (rig, turret) = InBeam($"damage=10 tick=0.2 warning=0.1 shoot=2 cooldown=9 reach={reach}");
        using var ownedRig = rig;
        rig.Run(1.5f);
        Assert.Equal(-3 + reach, turret.Beam!.WorldEnd.X, 3);
        Assert.Equal(hurt, rig.Player.Stat.CurrentHealth < 1000);
    }

    [Fact]
    public void The_burning_loop_is_paused_with_the_game_and_not_started_again_while_paused()
    {
        var (rig, turret) = InBeam("damage=0 warning=0.1 shoot=5 cooldown=9");
        using var ownedRig = rig;
        rig.Run(0.5f);
        var loop = turret.SoundShot!;
        Assert.True(loop.IsPlaying);
        int plays = loop.PlayVersion;
        SessionSounds.Of(rig.Sup.World)!.Pause();
        // Frames go on running with the clock stopped while the turret is still in its firing
        // phase, so a restart of the loop would show up in PlayVersion.
        rig.World.Time.TimeScale = 0;
        rig.Run(0.5f);
        Assert.True(loop.IsHeld && !loop.IsAudible);
        Assert.Equal(plays, loop.PlayVersion);
        SessionSounds.Of(rig.Sup.World)!.Resume();
        rig.World.Time.TimeScale = 1;
        rig.Run(0.2f);
        Assert.True(loop.IsPlaying);
        Assert.Equal(plays, loop.PlayVersion);
    }

    [Fact]
    public void A_turret_taken_out_by_the_enemy_killer_mid_burn_falls_silent()
    {
        var (rig, turret) = InBeam("damage=0 warning=0.1 shoot=5 cooldown=9");
        using var ownedRig = rig;
        rig.Run(0.5f);
        var loop = turret.SoundShot!;
        Assert.True(loop.IsPlaying);
        // The volume lands on the turret about 0.4 s into a 5 s burn, so the silence cannot come
        // from the phase running out.
        rig.Volume<EnemyKiller>(Layers.CleanUp, turret.Transform.Position, new Vector3(2, 2, 2));
        rig.Run(0.1f);
        Assert.False(turret.Entity.ActiveSelf);
        // A paused loop would not do either, since a later resume could bring it back.
        Assert.False(loop.IsPlaying || loop.IsPaused);
        Assert.False(turret.Beam!.Enabled);
    }

    [Fact]
    public void A_ray_laser_hits_the_tank_once_stops_at_an_obstacle_and_logs_a_miss_only_when_it_changes()
    {
        using var rig = new EnemyRig();
        rig.Player.Stat.CurrentHealth = rig.Player.Stat.MaxHealth = 1000;
        var record = new TankStats { GunDmg = 10 };
        LaserRay Ray(Vector3 at)
        {
            var e = rig.World.CreateEntity("Ray");
            e.Transform.Position = at;
            var l = e.AddComponent<LaserRay>();
            l.Stat = record;
            return l;
        }
        // This ray starts 5 behind the tank and finds it, which clears HitPending. The ray stopped
        // by the wall below keeps its hit pending.
        var onTank = Ray(rig.TankAt + new Vector3(0, 0, -5));
        rig.Run(0.5f);
        Assert.False(onTank.HitPending);

        // One aimed into the empty road, then blocked by a wall: one line for the miss in all.
        var astray = Ray(rig.TankAt + new Vector3(6, 0, 20));
        // Counting again after the wall appears shows that being blocked adds no second miss line.
        int Misses() => rig.Player.App.Lines.Count(l => l.Contains("Did not Hit"));
        rig.Run(0.5f);
        Assert.Equal(1, Misses());
        var wall = rig.World.CreateEntity("Wall");
        wall.Transform.Position = astray.Transform.Position + new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.5f);
        rig.Run(0.5f);
        Assert.True(astray.HitPending);
        Assert.Equal(1, Misses());
    }
}
