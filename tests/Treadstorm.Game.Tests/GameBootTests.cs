using Treadstorm.Game;
using Treadstorm.Host;

namespace Treadstorm.Game.Tests;

public class GameBootTests
{
    [Fact]
    public void A_fresh_launch_shows_the_first_run_screen_and_a_started_run_lays_game_tiles()
    {
        string dir = SessionFixture.TempDirectory();
        try
        {
            using var world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true, DataDirectory = dir });
            var sup = GameBoot.Build(world, new BootOptions());
            for (int n = 0; n < 30; n++) world.RunFrame(1f / 60);

            Assert.Same(sup, SuperviserClass.Instance().superviserMonobeh);
            Assert.True(sup.FirstTimeRunInterface!.ActiveSelf);
            Assert.False(sup.MainGameInterface!.ActiveSelf);
            Assert.False(sup.GameIsStart);
            Assert.Equal(60, world.Time.TargetFrameRate);

            sup.StartGame();
            for (int n = 0; n < 60 * 20; n++) world.RunFrame(1f / 60);

            Assert.True(sup.GameIsStart);
            Assert.Equal(0, world.ExceptionCount);
            var summary = GameBoot.Summary(world).ToDictionary(p => p.Key, p => p.Value);
            Assert.Equal(["runs", "deaths", "continues_used", "best_score", "max_score", "max_combo", "tiles_spawned", "level", "final_phase",
                "units_spawned", "units_destroyed", "damage_taken", "deaths_by_enemy_fire", "events_started", "missiles_fired"],
                GameBoot.Summary(world).Select(p => p.Key));
            Assert.Equal(1, summary["runs"]);
            Assert.True((int)summary["tiles_spawned"] > 0, "no game tile was laid in 20 s of a run");
            Assert.True((int)summary["level"] >= 1);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
