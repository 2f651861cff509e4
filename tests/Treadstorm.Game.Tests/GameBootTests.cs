/*
 * Brings the whole game up through GameBoot.Build in a headless world and checks what a launch
 * leaves behind: the kept switches, the first screen, a started run with its summary, and the pace
 * at which tiles are laid and memory is collected. Each test builds its own world, and those that
 * need time drive it with fixed frames of 1/60 s, so 60 frames stand for one second.
 */
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Tests;

public class GameBootTests
{
    /// <summary>
    /// Each row turns on one switch alone, so two that were wired crosswise would fail.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_kept_switches_are_on_at_launch_and_the_settings_screen_offers_to_switch_them_off(bool premium, bool boost)
    {
        using var world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions { PremiumSkin = premium, StatBoost = boost });
        var ui = UiContent.Of(world)!;

        Assert.Equal(new PlayerSwitches(premium, boost), GameBoot.Switches(world));
        Assert.Equal(premium, sup.IsPremiumSkinOn);
        Assert.Equal(boost, sup.IsStatBoostOn);
        // ActiveSelf is the object's own flag, so the settings screen need not be open; the off
        // button shows while the skin is on.
        Assert.Equal(premium, ui.PremiumOff.Entity.ActiveSelf);
        Assert.Equal(!premium, ui.PremiumOn.Entity.ActiveSelf);
        Assert.Equal(boost, ui.BoostOff.Entity.ActiveSelf);
    }

    [Fact]
    public void A_fresh_launch_shows_the_first_run_screen_and_a_started_run_lays_game_tiles()
    {
        string dir = SessionFixture.TempDirectory();
        try
        {
            // Disposed at the end of the try block, before finally deletes the folder it was
            // given.
            using var world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true, DataDirectory = dir });
            var sup = GameBoot.Build(world, new BootOptions());
            for (int n = 0; n < 30; n++) world.RunFrame(1f / 60);

            Assert.Same(sup, SessionController.Of(world));
            Assert.True(SessionScreens.Of(sup.World)!.FirstTimeRunInterface!.ActiveSelf);
            Assert.False(SessionScreens.Of(sup.World)!.MainGameInterface!.ActiveSelf);
            Assert.False(sup.GameIsStart);
            Assert.Equal(60, world.Time.TargetFrameRate);
            Assert.True(GameBoot.InMenus(world));

            sup.StartGame();
            for (int n = 0; n < 60 * 20; n++) world.RunFrame(1f / 60);

            Assert.True(sup.GameIsStart);
            Assert.False(GameBoot.InMenus(world));
            Assert.Equal(0, world.ExceptionCount);
            var summary = GameBoot.Summary(world).ToDictionary(p => p.Key, p => p.Value);
            // Compares order as well as names, which is why the summary is read again here and not
            // through the dictionary, whose order is not guaranteed.
            Assert.Equal(["runs", "deaths", "continues_used", "best_score", "max_score", "max_combo", "tiles_spawned", "level", "final_phase",
                "units_spawned", "units_destroyed", "damage_taken", "deaths_by_enemy_fire", "events_started", "missiles_fired", "buffs_taken", "coins_collected", "towers_mounted", "missiles_hit", "deaths_by"],
                GameBoot.Summary(world).Select(p => p.Key));
            Assert.Equal(1, summary["runs"]);
            // The casts unbox, so these values have to be stored as int; a long would throw.
            Assert.True((int)summary["tiles_spawned"] > 0, "no game tile was laid in 20 s of a run");
            Assert.True((int)summary["level"] >= 1);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void At_the_shipped_ground_speed_every_game_tile_is_followed_by_one_memory_collection()
    {
        using var world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        var app = (HeadlessAppServices)world.App;
        var stats = sup.GetComponent<RunStatistics>()!;
        world.Settings.SetInt(SessionController.FirstRunKey, 1);
        for (int n = 0; n < 10; n++) world.RunFrame(1f / 60);
        // Nothing laid yet, so nothing to collect: the first frames a player sees are not held up.
        Assert.Equal(0, app.MemoryCollections);
        sup.StartGame();
        LivesAndContinues.Of(sup.World)!.LivesLeft = 3;
        // Kept alive and on the road, so the ground never stops for a death.
        var tank = sup.Player!.GetComponent<PlayerTankStats>()!;
        void Drive(int frames)
        {
            for (int n = 0; n < frames; n++)
            {
                // Both resets come before the frame, so damage and shoves cannot add up from one
                // frame to the next.
                tank.CurrentHealth = tank.MaxHealth;
                sup.Player.Transform.Position = PlayerContent.TankStart;
                world.RunFrame(1f / 60);
            }
        }
        // Ten seconds of lead-in keep the tiles laid at the start of the run out of the measured
        // difference.
        Drive(60 * 10);
        int tiles = stats.TilesSpawned, collections = app.MemoryCollections;
        Drive(60 * 40);
        // A 16-unit tile every 16 / ground-speed seconds: at the shipped 3.2, 8 tiles in the 40 s.
        float ground = Pace.Of(sup.World)!.GroundSpeed;
        int expected = (int)MathF.Round(40 * ground / 16);
        Assert.Equal(expected, stats.TilesSpawned - tiles);
        // The lower bound leaves room for one tile whose collection falls just outside the
        // measured window.
        Assert.InRange(app.MemoryCollections - collections, expected - 1, expected);
    }
}
