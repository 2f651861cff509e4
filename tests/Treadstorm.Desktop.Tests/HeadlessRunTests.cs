namespace Treadstorm.Desktop.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_game_run_reports_its_figures_in_one_json_line()
    {
        var data = FrontEnd.TempDir("headless");
        var r = FrontEnd.Run(["--headless", "--quick-start", "--frames", "600", "--seed", "3", "--summary", "--data-dir", data]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var s = r.Summary();
        Assert.Equal(600, s.GetProperty("frames").GetInt64());
        Assert.Equal(10.0, s.GetProperty("game_seconds").GetDouble(), 1);
        Assert.Equal(0, s.GetProperty("exceptions").GetInt32());
        Assert.True(s.GetProperty("max_entities").GetInt32() >= s.GetProperty("entities_at_exit").GetInt32());
        // The game's own fields follow ours; a quick start has begun one run.
        Assert.Equal(1, s.GetProperty("runs").GetInt32());
        foreach (var key in new[] { "deaths", "continues_used", "best_score", "max_score", "max_combo", "tiles_spawned", "level", "final_phase", "events_started", "missiles_fired", "buffs_taken", "coins_collected", "towers_mounted", "tank_x", "tank_z" })
            Assert.True(s.TryGetProperty(key, out _), $"summary lacks {key}");
        // Enemy units are counted by kind, each once; a quick start of 10 s meets the first turrets at most.
        foreach (var key in new[] { "units_spawned", "units_destroyed" })
            Assert.True(s.GetProperty(key).GetProperty("turret").GetInt32() >= 0, key);
        Assert.True(s.GetProperty("damage_taken").GetDouble() >= 0);
        // Nobody steered: the tank stands where a run starts, on the road's middle.
        Assert.Equal(0.0, s.GetProperty("tank_x").GetDouble(), 2);
        Assert.InRange(s.GetProperty("tank_z").GetDouble(), -9.0, 2.0);
        Assert.True(File.Exists(Path.Combine(data, "treadstorm.log")), "the log goes to the data folder");
    }

    [Fact]
    public void A_run_still_going_when_the_game_ends_goes_to_the_leaderboard_with_the_best_it_kept()
    {
        var data = FrontEnd.TempDir("run-at-exit");
        // Half a minute: long enough for the first kills to start the score on the shipped road.
        var r = FrontEnd.Run(["--headless", "--quick-start", "--autoplay", "--frames", "1800", "--seed", "3", "--summary", "--data-dir", data]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var s = r.Summary();
        Assert.Equal(0, s.GetProperty("deaths").GetInt32());
        double best = s.GetProperty("best_score").GetDouble();
        Assert.True(best > 0, "the run scored nothing");

        using var services = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "services.json")));
        var board = Assert.Single(services.RootElement.GetProperty("leaderboards").EnumerateObject());
        var entry = Assert.Single(board.Value.EnumerateArray());
        Assert.Equal(best, entry.GetProperty("score").GetDouble());
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        string Run()
        {
            var r = FrontEnd.Run(["--headless", "--autoplay", "--frames", "900", "--seed", "11", "--summary", "--data-dir", FrontEnd.TempDir("seed")]);
            Assert.True(r.ExitCode == 0, r.Stderr);
            return r.Summary().ToString();
        }
        // The whole summary text is compared, so a field that varies between runs, such as elapsed
        // real time, would break this. Each run has its own data folder, so nothing saved by the
        // first reaches the second.
        Assert.Equal(Run(), Run());
    }
}
