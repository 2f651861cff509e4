/*
 * Runs one laser tank against a player's tank in an EnemyRig and checks its phases, beam, sound,
 * range volumes and target point over simulated time. Rig builds the scene from a settings line,
 * and Phases and Start turn a run into the times at which phases begin. Burning brings the tank to
 * a long burn that misses, for the tests that interrupt it. Timings are counted from the start of
 * the rig, so a changed setting shifts the moments the tests run to. Each test owns its rig and
 * disposes of it through ownedRig.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>Laser tanks: the watch, preparation, burn and rest, frozen out of range, the range
/// volumes, and the target point going with the tank.</summary>
public class LaserTankTests
{
    /// <summary>
    /// With these figures a shot prepares at 2 s and burns at 2.5 s; a full burn ends at 3.5 s and
    /// the rest at 6.5 s.
    /// </summary>
    private const string Standing = "lasertank health=100000 damage=10 decals=0 speed=0 watch=2 prepare=0.5 ray=1 cooldown=3 range=12 minrange=1";

    private static (EnemyRig Rig, LaserTank Tank, LaserTankTower Laser) Rig(string settings = "")
    {
        var rig = new EnemyRig();
        rig.Player.Intake.Armor = 0;
        // With armor at 0 and health at 1000, one hit of damage=10 reads as exactly 990.
        rig.Player.Stat.CurrentHealth = rig.Player.Stat.MaxHealth = 1000;
        // Later settings take the place of the standing ones of the same name.
        var words = new Dictionary<string, string>();
        // A word without "=", such as lasertank, is its own key. Overwriting a key keeps its
        // position, so the kind's name stays first in the joined line.
        foreach (var w in $"{Standing} {settings}".Split(' ', StringSplitOptions.RemoveEmptyEntries))
            words[w.Split('=')[0]] = w;
        // The offset puts it about 6.7 from the player's tank, between minrange=1 and range=12, so
        // it may fire from the start.
        var tank = rig.Unit<LaserTank>(string.Join(' ', words.Values), rig.TankAt + new Vector3(3, 0, 6));
        return (rig, tank, tank.GetComponentInChildren<LaserTankTower>()!);
    }

    /// <summary>
    /// The callback runs before the phase is recorded, so a move made in it comes ahead of that
    /// sample.
    /// </summary>
    private static List<(float T, LaserTankTower.Phase P)> Phases(EnemyRig rig, LaserTankTower laser, float seconds, Action? each = null)
    {
        var seen = new List<(float, LaserTankTower.Phase)>();
        rig.Run(seconds, () =>
        {
            each?.Invoke();
            seen.Add(((float)rig.World.Time.TimeSinceStart, laser.Now));
        });
        return seen;
    }

    /// <summary>
    /// Gives the first sample of a phase strictly later than the given time; First throws if the
    /// phase was never seen, which fails the test.
    /// </summary>
    private static float Start(List<(float T, LaserTankTower.Phase P)> seen, LaserTankTower.Phase p, float after = 0) =>
        seen.First(s => s.T > after && s.P == p).T;

    [Theory]
    [InlineData(false, 2.5f, 5.5f, 10f)]   // the tank stays put: the burn hits at once and ends
    [InlineData(true, 3.5f, 6.5f, 0f)]     // it moves off the fixed point: the full burn misses
    public void The_laser_watches_fixes_its_point_prepares_burns_and_rests(bool moveAway, float restAt, float watchAgainAt, float lost)
    {
        var (rig, _, laser) = Rig();
        using var ownedRig = rig;
        // Seven seconds cover one cycle only: the second watch starts at 5.5 or 6.5 s and lasts 2
        // s, so the health lost comes from a single shot.
        var seen = Phases(rig, laser, 7f, () =>
        {
            if (moveAway && laser.Now == LaserTankTower.Phase.Preparing)
                rig.Player.Tank.Transform.Position = PlayerContent.TankStart + new Vector3(-2.5f, 0, 0);
        });
        Assert.Equal(0.02f, Start(seen, LaserTankTower.Phase.Watching), 1);
        Assert.Equal(2f, Start(seen, LaserTankTower.Phase.Preparing), 1);
        Assert.Equal(2.5f, Start(seen, LaserTankTower.Phase.Firing), 1);
        Assert.Equal(restAt, Start(seen, LaserTankTower.Phase.Resting), 1);
        // Searching after restAt skips the opening watch, which would otherwise be found first.
        Assert.InRange(Start(seen, LaserTankTower.Phase.Watching, restAt), watchAgainAt - 0.05f, watchAgainAt + 0.1f);
        Assert.Equal(1000 - lost, rig.Player.Stat.CurrentHealth, 3);
    }

    [Fact]
    public void Out_of_range_the_beam_goes_out_and_the_preparation_carries_on_where_it_stopped_on_return()
    {
        var (rig, tank, laser) = Rig("prepare=1");
        using var ownedRig = rig;
        // Watching ends at 2 s, so about 0.6 s of the one-second preparation is left here.
        rig.Run(2.4f);
        Assert.Equal(LaserTankTower.Phase.Preparing, laser.Now);
        float left = laser.PrepareLeft;
        var home = rig.Player.Tank.Transform.Position;
        rig.Player.Tank.Transform.Position = home + new Vector3(0, 0, -30);
        rig.Run(1f);
        Assert.False(tank.MayFire);
        Assert.False(laser.Beam!.Enabled);
        Assert.Equal(left, laser.PrepareLeft, 1);
        rig.Player.Tank.Transform.Position = home;
        rig.Run(0.3f);
        Assert.True(laser.Beam.Enabled);
        Assert.Equal(LaserTankTower.Phase.Preparing, laser.Now);
        // About 0.3 s more has been used up; a restarted preparation would stand near 0.7 instead.
        Assert.InRange(laser.PrepareLeft, left - 0.35f, left - 0.2f);
    }

    [Fact]
    public void The_range_volumes_are_sized_every_frame()
    {
        var (rig, tank, _) = Rig("range=12 minrange=3");
        using var ownedRig = rig;
        rig.Run(0.1f);
        Assert.Equal(new Vector3(12), tank.MaxRange!.Transform.LocalScale);
        Assert.Equal(new Vector3(3), tank.MinRange!.Transform.LocalScale);
        Assert.True(tank.MayFire);
        // Too close: inside the inner volume it holds its fire.
        tank.Entity.Parent!.Transform.Position = rig.TankAt + new Vector3(1, 0, 1) - tank.Transform.LocalPosition;
        rig.Run(0.1f);
        Assert.False(tank.MayFire);
    }

    [Fact]
    public void The_target_point_is_fixed_where_the_tank_stood_and_drawn_over_it()
    {
        var (rig, _, laser) = Rig();
        using var ownedRig = rig;
        rig.Run(2.1f);
        var point = laser.TargetPoint!;
        Assert.Equal(rig.TankAt.X, point.Transform.Position.X, 1);
        Assert.Equal(rig.TankAt.Z, point.Transform.Position.Z, 0.2f);
        // The highest order among all the tank's sprites is the one to beat, or part of the tank
        // could cover the point.
        int tankTop = rig.Player.Tank.GetComponentsInChildren<SpriteRenderer>().Max(r => r.Order);
        Assert.True(point.GetComponentInChildren<SpriteRenderer>()!.Order > tankTop);
    }

    [Fact]
    public void A_tank_destroyed_mid_shot_takes_its_target_point_with_it()
    {
        var (rig, tank, laser) = Rig("prepare=2");
        using var ownedRig = rig;
        // Preparation runs from 2 to 4 s, so the shot is still pending and its target point
        // exists.
        rig.Run(2.5f);
        Assert.NotNull(laser.TargetPoint);
        var point = laser.TargetPoint!;
        tank.CurrentHealth = 0;
        rig.Run(0.3f);
        Assert.False(tank.IsAlive());
        Assert.False(point.IsAlive());
        Assert.Equal(1, rig.Stats.UnitsDestroyed["laser_tank"]);
    }
    // The tank steps off the line while the laser prepares, so the long burn misses and its loop runs on.
    private static (EnemyRig Rig, LaserTank Tank, LaserTankTower Laser) Burning()
    {
        // A hit would end the burn at once; missing, it lasts from 2.5 to 8.5 s, leaving room for
        // the callers' further runs.
        var (rig, tank, laser) = Rig("ray=6");
        rig.Run(2.8f, () =>
        {
            if (laser.Now == LaserTankTower.Phase.Preparing)
                rig.Player.Tank.Transform.Position = PlayerContent.TankStart + new Vector3(-2.5f, 0, 0);
        });
        Assert.Equal(LaserTankTower.Phase.Firing, laser.Now);
        Assert.True(laser.LaserSound!.IsPlaying);
        return (rig, tank, laser);
    }

    [Fact]
    public void The_burn_falls_silent_while_the_tank_is_out_of_range_and_carries_on_when_it_returns()
    {
        var (rig, tank, laser) = Burning();
        using var ownedRig = rig;
        var loop = laser.LaserSound!;
        int plays = loop.PlayVersion;
        var at = rig.Player.Tank.Transform.Position;
        rig.Player.Tank.Transform.Position = at + new Vector3(0, 0, -30);
        rig.Run(0.5f);
        Assert.False(tank.MayFire);
        Assert.False(loop.IsPlaying);
        // It returns to the sidestepped spot, not to its start, where the beam would hit it and
        // end the burn.
        rig.Player.Tank.Transform.Position = at;
        rig.Run(0.2f);
        Assert.Equal(LaserTankTower.Phase.Firing, laser.Now);
        Assert.True(loop.IsPlaying);
        // An unchanged PlayVersion shows that the loop resumed and was not started afresh.
        Assert.Equal(plays, loop.PlayVersion);
    }

    [Fact]
    public void A_tank_taken_out_by_the_enemy_killer_mid_shot_falls_silent_and_takes_its_target_point()
    {
        var (rig, tank, laser) = Burning();
        using var ownedRig = rig;
        var point = laser.TargetPoint!;
        Assert.True(point.IsAlive());
        rig.Volume<EnemyKiller>(Layers.CleanUp, tank.Transform.Position, new Vector3(1.5f, 2, 1.5f));
        rig.Run(0.1f);
        // Here the entity is switched off, so its laser can still be read below.
        Assert.False(tank.Entity.ActiveSelf);
        Assert.False(point.IsAlive());
        // A paused loop is not playing either, so IsPaused is checked too: the sound must have
        // stopped, not merely be waiting to resume.
        Assert.False(laser.LaserSound!.IsPlaying || laser.LaserSound.IsPaused);
        Assert.False(laser.Beam!.Enabled);
    }
}
