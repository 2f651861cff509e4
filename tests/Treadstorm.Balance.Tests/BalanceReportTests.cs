/*
 * Plays short sessions by seed, builds a report from them and checks its JSON lines, its
 * repeatability and its quantile arithmetic. The tests that need a report go through one helper
 * that plays the seeds in the order given, so equal seeds must lead to equal text.
 */
using System.Text.Json;
using Treadstorm.Game.Session;

namespace Treadstorm.Balance.Tests;

// Sessions share the game's one session-controller slot per process, so they are played one after
// another here, in one test class.
public class BalanceReportTests
{
    /// <summary>
    /// ToList plays the sessions here, one by one, before the report is built; a lazy sequence
    /// could play them again each time it is read.
    /// </summary>
    private static BalanceReport Report(params int[] seeds) =>
        new(seeds.Select(s => BalanceSession.Play(s, maxGameSeconds: 25)).ToList());

    [Fact]
    public void Each_level_and_the_final_phase_get_one_json_line_of_the_agreed_shape()
    {
        var report = Report(5, 6);
        var lines = report.Text().Split('\n').Where(l => l.StartsWith('{')).ToList();
        var levels = new List<string>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // The list comparison fixes the order of the properties as well as their names, so
            // moving a column fails here too.
            Assert.Equal(["level", "lives", "median_life_s", "p10_life_s", "deaths_by", "score_per_min", "buffs_per_min", "towers_per_run"],
                root.EnumerateObject().Select(p => p.Name));
            // Numbered levels are JSON numbers and the final phase is a string; both become text
            // so that one list can check their order.
            var level = root.GetProperty("level");
            levels.Add(level.ValueKind == JsonValueKind.String ? level.GetString()! : level.GetInt32().ToString());
            Assert.Equal(DeathCauses.All, root.GetProperty("deaths_by").EnumerateObject().Select(p => p.Name));
            int lives = root.GetProperty("lives").GetInt32();
            var median = root.GetProperty("median_life_s");
            // With no lives there is nothing to take a median of, so the value is null, and p10 is
            // read only when lives exist because GetDouble throws on null.
            Assert.Equal(lives == 0 ? JsonValueKind.Null : JsonValueKind.Number, median.ValueKind);
            if (lives > 0) Assert.True(root.GetProperty("p10_life_s").GetDouble() <= median.GetDouble());
            int deaths = root.GetProperty("deaths_by").EnumerateObject().Sum(p => p.Value.GetInt32());
            // A life need not end in a death, so deaths may fall short of lives but not exceed
            // them.
            Assert.InRange(deaths, 0, lives);
        }
        Assert.Equal(["1", "2", "3", "4", "final"], levels);
        // Two sessions of 25 s: every life started somewhere, and each session had one at least.
        Assert.Equal(report.Sessions.Sum(s => s.Lives.Count), report.Rows.Sum(r => r.Lives));
        Assert.All(report.Sessions, s => Assert.NotEmpty(s.Lives));
        Assert.All(report.Sessions, s => Assert.Equal(0, s.Exceptions));
    }

    [Fact]
    public void The_same_seeds_give_the_same_report()
    {
        var first = Report(7, 8).Text();
        var second = Report(7, 8).Text();
        Assert.Equal(first, second);
        // Without this check a report that ignored its seeds would pass.
        Assert.NotEqual(first, Report(9, 10).Text());
    }

    /// <summary>
    /// The expected values sit at position q * (n - 1): for 11 lives, 0.1 gives index 1, which
    /// holds 2; for 10 and 20 it gives 0.1 of the way, so 11. No lives give null.
    /// </summary>
    [Theory]
    [InlineData(new float[0], null, null)]
    [InlineData(new[] { 4f }, 4f, 4f)]
    [InlineData(new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f, 11f }, 6f, 2f)]
    [InlineData(new[] { 10f, 20f }, 15f, 11f)]
    public void Medians_and_tenth_percentiles_interpolate_between_sorted_lives(float[] sorted, float? median, float? p10)
    {
        Assert.Equal(median, BalanceReport.Quantile(sorted, 0.5f));
        Assert.Equal(p10, BalanceReport.Quantile(sorted, 0.1f));
    }
}
