using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Content;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Tests;

/// <summary>The built-in pilot plays the shipped game headless, through the pointer and the buttons.</summary>
public class AutoPilotTests
{
    private static (World world, SessionController sup) Boot(BootOptions options)
    {
        var world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true });
        var sup = GameBoot.Build(world, options);
        return (world, sup);
    }

    /// <summary>A run two seconds under way, the pilot awake and driving throughout; the tank.</summary>
    private static (World world, Entity tank) DrivingAwake()
    {
        var (world, sup) = Boot(new BootOptions { Autoplay = true, QuickStart = true });
        var pilot = world.FindComponent<AutoPilot>()!;
        pilot.DozeEvery = pilot.PauseEvery = 1e6f;
        HeadlessHost.Run(world, 120);
        return (world, sup.Player!);
    }

    [Fact]
    public void The_pilot_passes_the_welcome_screen_and_starts_a_run_with_the_start_button()
    {
        var (world, sup) = Boot(new BootOptions { Autoplay = true });
        using var _ = world;
        var ui = UiContent.Of(world)!;
        var pilot = world.FindComponent<AutoPilot>()!;
        HeadlessHost.Run(world, 60 * 10, stopWhen: w => sup.GameIsStart);
        Assert.True(sup.GameIsStart);
        Assert.Equal(1, world.Settings.GetInt(SessionController.FirstRunKey));
        Assert.True(ui.Hud.ActiveSelf);
        Assert.False(ui.FirstRun.ActiveSelf);
        Assert.Equal(1, pilot.Starts);
    }

    [Fact]
    public void The_pilot_continues_after_a_death_goes_home_after_the_last_and_starts_again()
    {
        var (world, sup) = Boot(new BootOptions { Autoplay = true });
        using var _ = world;
        var pilot = world.FindComponent<AutoPilot>()!;
        var stats = sup.GetComponent<RunStatistics>()!;
        // GameIsStart stays true behind the death screen, where the time scale is 0, so the time
        // scale is needed to tell a second run in play from one already lost.
        var result = HeadlessHost.Run(world, 60 * 600, stopWhen: w => stats.Runs >= 2 && sup.GameIsStart && w.Time.TimeScale > 0);
        Assert.Equal(0, result.Exceptions);
        Assert.True(stats.Runs >= 2, $"only {stats.Runs} run(s) in {result.Frames} frames");
        Assert.True(pilot.Continues >= 1 && stats.ContinuesUsed >= 1);
        Assert.True(pilot.ReturnsHome >= 1);
        // A pause is demanded only when at least 40 s of game time were played.
        Assert.True(pilot.Pauses >= 1 || result.GameSeconds < 40);
        Assert.Equal(2, pilot.Starts);
        Assert.Equal(1, world.Time.TimeScale);
    }

    [Fact]
    public void Quick_start_begins_a_run_on_the_first_frame_without_touching_the_welcome_flag()
    {
        var (world, sup) = Boot(new BootOptions { QuickStart = true });
        using var _ = world;
        HeadlessHost.Run(world, 3);
        Assert.True(sup.GameIsStart);
        Assert.True(UiContent.Of(world)!.Hud.ActiveSelf);
        Assert.False(UiContent.Of(world)!.FirstRun.ActiveSelf);
        Assert.Equal(0, world.Settings.GetInt(SessionController.FirstRunKey));
    }

    [Fact]
    public void The_pilot_steers_for_pickups_and_around_mines()
    {
        var (world, tank) = DrivingAwake();
        using var _ = world;
        var runner = tank.GetComponent<BuffRunner>()!;
        var shield = world.Templates.Get("Loot shield");
        var mine = world.Templates.Get("Loot mine");
        int collected = 0, mined = 0;
        // Frames for the ground to carry a thing from 6 ahead past the tank (150 at a ground speed of 4).
        int reach = (int)MathF.Ceiling(600 / Pace.Of(world)!.GroundSpeed);
        for (int n = 0; n < 6; n++)
        {
            // A shield two lanes off, then a mine in the lane the tank drives in.
            float x = tank.Transform.Position.X > 0 ? -1.6f : 1.6f;
            int before = runner.BuffsTaken;
            world.Instantiate(shield, new Vector3(x, 0, 6), Quaternion.Identity);
            HeadlessHost.Run(world, reach);
            if (runner.BuffsTaken > before) collected++;
            runner.ClearBuffs();

            var at = tank.Transform.Position;
            // A mine stands still by itself; this one rides the ground as if it lay on a tile.
            world.Instantiate(mine, new Vector3(at.X, 0, 6), Quaternion.Identity).AddComponent<DriftingThing>();
            HeadlessHost.Run(world, reach);
            if (runner.AnyRunning<MineSlowBuff>()) mined++;
            runner.ClearBuffs();
        }
        Assert.True(collected >= 4, $"collected {collected} of 6 shields");
        Assert.True(mined <= 1, $"drove onto {mined} of 6 mines");
    }

    public static TheoryData<string> Warnings => new() { "artillery mark", "laser tank's target point", "laser turret's beam" };

    // Each time a warning is put in the tank's way, just ahead of it, as the enemies lay them; the
    // pilot, steering by the pointer alone, has to have the tank clear of it by the time it strikes.
    [Theory]
    [MemberData(nameof(Warnings))]
    public void The_pilot_keeps_the_tank_clear_of_artillery_marks_laser_points_and_beams(string warning)
    {
        var (world, tank) = DrivingAwake();
        using var _ = world;
        int clear = 0;
        const int tries = 6;
        for (int n = 0; n < tries; n++)
        {
            var at = tank.Transform.Position;
            Entity threat;
            Func<bool> isClear;
            switch (warning)
            {
                case "artillery mark":
                    // Its shell lands a second after it is laid.
                    threat = world.Instantiate(world.Templates.Get("Mark mortar"), new Vector3(at.X, 0, at.Z + 1.5f), Quaternion.Identity);
                    HeadlessHost.Run(world, 55);
                    isClear = () => MathF.Abs(tank.Transform.Position.X - threat.Transform.Position.X) > 1.2f;
                    break;
                case "laser tank's target point":
                    threat = world.CreateEntity("Laser tank's laser");
                    threat.Transform.Position = new Vector3(at.X > 0 ? -3 : 3, 0, at.Z + 5);
                    var laser = threat.AddComponent<LaserTankTower>();
                    laser.TargetPoint = world.CreateEntity("Target point");
                    laser.TargetPoint.Transform.Position = at;
                    var point = laser.TargetPoint;
                    HeadlessHost.Run(world, 50);
                    isClear = () => MathF.Abs(tank.Transform.Position.X - point.Transform.Position.X) > 0.9f;
                    break;
                default:
                    threat = PilotThreats.BeamAcross(world, at.Z + 1.2f);
                    HeadlessHost.Run(world, 90);
                    isClear = () => tank.Transform.Position.Z < threat.Transform.Position.Z - 1.2f;
                    break;
            }
            if (isClear()) clear++;
            world.Destroy(threat);
            if (threat.GetComponent<LaserTankTower>() is { TargetPoint: { } p }) world.Destroy(p);
            HeadlessHost.Run(world, 90);
        }
        Assert.True(clear >= tries - 1, $"clear of {clear} of {tries} {warning}s");
    }
}

public class BalancePilotTests
{
    // A run under way with the pilot awake, and a shield put in the lane two lanes off the tank's,
    // `ahead` units up the road; the frames until the pilot steers for it (or -1 within two seconds).
    private static int FramesUntilSteeringFor(bool balance, float ahead)
    {
        using var world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions { Autoplay = true, QuickStart = true, BalancePilot = balance });
        var pilot = world.FindComponent<AutoPilot>()!;
        pilot.DozeEvery = 0;
        pilot.PauseEvery = 1e6f;
        HeadlessHost.Run(world, 90);
        var tank = sup.Player!.Transform.Position;
        float x = tank.X > 0 ? tank.X - 1.6f : tank.X + 1.6f;
        x = pilot.Lanes.MinBy(l => MathF.Abs(l - x));
        world.Instantiate(world.Templates.Get("Loot shield"), new Vector3(x, 0, tank.Z + ahead), Quaternion.Identity);
        for (int n = 1; n <= 120; n++)
        {
            HeadlessHost.Run(world, 1);
            if (MathF.Abs(pilot.TargetX - x) < 0.01f) return n;
        }
        return -1;
    }

    [Fact]
    public void The_balance_pilot_steers_for_what_it_saw_a_reaction_time_later_and_the_soak_pilot_at_its_next_look()
    {
        int soak = FramesUntilSteeringFor(balance: false, ahead: 4);
        int balance = FramesUntilSteeringFor(balance: true, ahead: 4);
        // Both drive the same road the same way up to here; the balance pilot steers for the shield
        // 0.2 s (12 frames) after the soak pilot does, or one look (0.1 s) later than that.
        Assert.True(soak > 0 && balance > 0, $"soak {soak}, balance {balance}");
        Assert.InRange(balance - soak, 12, 12 + 6);
    }

    // A laser turret's beam lit across the road just ahead of a balance pilot that reacts after
    // `delay` seconds: the frames until it minds the beam and hangs back (or -1 within two seconds).
    private static int FramesUntilHangingBackFrom(float delay)
    {
        using var world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions { Autoplay = true, QuickStart = true, BalancePilot = true });
        var pilot = world.FindComponent<AutoPilot>()!;
        pilot.PauseEvery = 1e6f;
        pilot.ReactionDelay = delay;
        HeadlessHost.Run(world, 240); // past the countdown, driving, with looks behind it
        var at = sup.Player!.Transform.Position;
        PilotThreats.BeamAcross(world, at.Z + 1.2f);
        for (int n = 1; n <= 120; n++)
        {
            HeadlessHost.Run(world, 1);
            if (pilot.BeamMinded < 1e6f) return n;
        }
        return -1;
    }

    [Fact]
    public void The_balance_pilot_hangs_back_from_a_beam_only_a_reaction_time_after_it_lit()
    {
        int atOnce = FramesUntilHangingBackFrom(delay: 0);
        int late = FramesUntilHangingBackFrom(delay: 0.2f);
        // Seen at the same look either way; minded 0.2 s (12 frames) later, or one look (6 frames) more.
        Assert.True(atOnce > 0 && late > 0, $"at once {atOnce}, late {late}");
        Assert.InRange(late - atOnce, 12, 12 + 6);
    }
}

internal static class PilotThreats
{
    /// <summary>A laser turret at the road's left edge whose beam lies lit across the road at
    /// <paramref name="z"/>, warning without end.</summary>
    public static Entity BeamAcross(World world, float z)
    {
        var beam = world.CreateEntity("Laser turret");
        beam.Transform.Position = new Vector3(-4.5f, 0, z);
        var turret = beam.AddComponent<LaserTurret>();
        turret.Beam = beam.AddComponent<LineRenderer>();
        turret.WarningTimer = 1e6f;
        turret.FireTick = 1;
        turret.Reach = 10;
        turret.CurrentHealth = turret.MaxHealth = 10;
        return beam;
    }
}
