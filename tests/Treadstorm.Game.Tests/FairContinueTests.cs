using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Tests;

/// <summary>The shipped game, headless, taken into the final stretch: a death there and the continue
/// that follows.</summary>
public class FairContinueTests
{
    private const float Frame = 1f / 60;

    private static bool InLane(Entity e)
    {
        var p = e.Transform.Position;
        return MathF.Abs(p.X) < WorldContent.FairStartWidth / 2 && p.Z > -10 && p.Z < 8;
    }

    private static List<Entity> SolidObstaclesInLane(World world) => world.Entities
        .Where(e => !e.IsTemplate && !e.IsDestroying && e.GetComponent<Obstacle>() is not null
            && e.GetComponent<Collider>() is { IsTrigger: false } && InLane(e))
        .ToList();

    private static void Continue(SessionController sup)
    {
        // What the menu does when the continue countdown ends.
        LivesAndContinues.Of(sup.World)!.RespawnPlayer();
        sup.GetComponent<DeathScreen>()!.ResetALL();
        SessionScreens.Of(sup.World)!.RespawnInterface!.SetActive(false);
        SessionScreens.Of(sup.World)!.Hud!.SetActive(true);
    }

    [Fact]
    public void A_continue_in_the_final_stretch_clears_the_lane_and_every_mark_on_the_road()
    {
        using var world = new World(new WorldOptions { Seed = 4, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        var stats = sup.GetComponent<RunStatistics>()!;
        world.Settings.SetInt(SessionController.FirstRunKey, 1);
        for (int n = 0; n < 10; n++) world.RunFrame(Frame);
        sup.StartGame();
        GroundStream.Of(sup.World)!.EndGame = true;                         // straight into the walls of the final stretch
        LivesAndContinues.Of(sup.World)!.LivesLeft = 2;

        // Nobody steers: sooner or later the walls shove the tank out or the guns get it.
        int frames = 0;
        while (stats.Deaths == 0 && frames++ < 60 * 120) world.RunFrame(Frame);
        Assert.Equal(1, stats.Deaths);
        while (!SessionScreens.Of(sup.World)!.RespawnInterface!.ActiveSelf) world.RunFrame(Frame);
        Assert.NotEmpty(SolidObstaclesInLane(world));  // the trap the continue has to open

        // Marks of every kind on the road: a scorch mark, a flattened thing, the wreck's own decal.
        var marks = new List<Entity>();
        foreach (var name in new[] { "Decal tree", "Flat barrel", "PlayerDieDecal" })
        {
            Assert.True(world.Templates.TryGet(name, out var template), $"no template '{name}'");
            marks.Add(world.Instantiate(template, new Vector3(marks.Count - 1, 0, -2), Quaternion.Identity));
        }

        Continue(sup);
        var tank = sup.Player!.GetComponent<PlayerTankStats>()!;
        for (int n = 0; n < 3; n++) world.RunFrame(Frame);

        Assert.Empty(SolidObstaclesInLane(world));
        Assert.All(marks, m => Assert.False(m.IsAlive(), $"'{m.Name}' outlived the continue"));
        Assert.DoesNotContain(world.Entities, e => !e.IsTemplate && !e.IsDestroying && e.GetComponent<DriftingThing>() is not null
            && e.GetComponent<Collider>() is null);
        Assert.Equal(1, stats.ContinuesUsed);

        // Still nobody steers: nothing left in flight at the death hits the tank put back under it,
        // and it lives through its first three seconds.
        float lowest = tank.CurrentHealth;
        for (int n = 0; n < 60 * 3; n++)
        {
            world.RunFrame(Frame);
            if (n < 60) lowest = MathF.Min(lowest, tank.CurrentHealth);
        }
        Assert.True(lowest >= tank.MaxHealth - 1, $"the tank was down to {lowest} of {tank.MaxHealth} within a second of the continue");
        Assert.True(sup.Player.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, stats.Deaths);
        Assert.False(LivesAndContinues.Of(sup.World)!.IsPlayerDie);
    }
}

public class ContinueFairStartTests
{
    private const float Frame = 1f / 60;

    // Nobody steers through the final stretch, where every attack comes; at each death the tank
    // continues, and nothing on the road may have it in its sights or hurt it in its first two seconds.
    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(21)]
    public void A_continue_starts_out_of_every_line_of_fire_and_unhurt_for_two_seconds(int seed)
    {
        using var world = new World(new WorldOptions { Seed = seed, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        var stats = sup.GetComponent<RunStatistics>()!;
        world.Settings.SetInt(SessionController.FirstRunKey, 1);
        for (int n = 0; n < 10; n++) world.RunFrame(Frame);
        sup.StartGame();
        GroundStream.Of(world)!.EndGame = true;
        var lives = LivesAndContinues.Of(world)!;
        var tank = sup.Player!.GetComponent<PlayerTankStats>()!;

        for (int death = 1; death <= 3; death++)
        {
            lives.LivesLeft = 2;
            int frames = 0;
            while (!SessionScreens.Of(world)!.RespawnInterface!.ActiveSelf && frames++ < 60 * 180) world.RunFrame(Frame);
            Assert.Equal(death, stats.Deaths);

            lives.RespawnPlayer();
            sup.GetComponent<DeathScreen>()!.ResetALL();
            SessionScreens.Of(world)!.RespawnInterface!.SetActive(false);
            SessionScreens.Of(world)!.Hud!.SetActive(true);
            world.RunFrame(Frame);

            var at = sup.Player.Transform.Position;
            var aiming = world.Entities.Where(e => !e.IsTemplate && !e.IsDestroying && e.ActiveInWorld)
                .SelectMany(e => e.GetComponents<IRoadThreat>())
                .Where(t => t.Threatens(at, out var threat) && (threat.IsRow ? MathF.Abs(threat.At - at.Z) < 1.5f : MathF.Abs(threat.At - at.X) < 1.5f))
                .Select(t => ((Component)t).Entity.Name).ToList();
            Assert.True(aiming.Count == 0, $"seed {seed}, continue {death}: {string.Join(", ", aiming)} aim at the tank put back");

            // And the tank comes back under a shield for those two seconds, for whatever comes after.
            float lowest = tank.CurrentHealth;
            for (int n = 0; n < 120; n++)
            {
                world.RunFrame(Frame);
                lowest = MathF.Min(lowest, tank.CurrentHealth);
                if (n > 1 && n < 110) Assert.True(tank.ShieldIsOn, $"seed {seed}, continue {death}: no shield {n} frames after");
            }
            Assert.True(lowest >= tank.MaxHealth - 1, $"seed {seed}, continue {death}: down to {lowest} of {tank.MaxHealth} within two seconds");
        }
    }
}
