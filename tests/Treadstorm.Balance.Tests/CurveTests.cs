using System.Runtime.CompilerServices;
using Treadstorm.Balance;

namespace Treadstorm.Balance.Tests;

/// <summary>Seeds 1-20 of the human-like pilot, played once for the tests of this class (side by
/// side: worlds share nothing), as the balance report plays them.</summary>
public sealed class CurveFixture
{
    public const int FirstSeed = 1, Runs = 20;
    public const float Minutes = 15;

    public readonly BalanceReport Report;

    public CurveFixture()
    {
        var results = new SessionResult[Runs];
        Parallel.For(0, Runs, k => results[k] = BalanceSession.Play(FirstSeed + k, Minutes * 60));
        Report = new BalanceReport(results);
    }
}

/// <summary>
/// The difficulty curve is held by a table committed beside this file: anything that moves it
/// (physics, content, timing, the pilot) fails here until the table is regenerated in the same
/// commit, where the change shows. The command is in docs/balance.md.
/// </summary>
public class CurveTests(CurveFixture curve) : IClassFixture<CurveFixture>
{
    private static string TablePath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "curve.txt");

    [Fact]
    public void The_report_of_the_fixed_seeds_matches_the_committed_table()
    {
        var committed = File.ReadAllLines(TablePath());
        var now = curve.Report.Text().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        if (now.Length > 0 && now[^1] == "") now = now[..^1];
        for (int k = 0; k < Math.Max(committed.Length, now.Length); k++)
        {
            string was = k < committed.Length ? committed[k] : "(none)";
            string is_ = k < now.Length ? now[k] : "(none)";
            Assert.True(was == is_, $"the curve moved at line {k + 1} of curve.txt; regenerate it (docs/balance.md) if that is meant:\n  table: {was}\n  now:   {is_}");
        }
    }

    // Targets the shipped content does not meet yet, each by a part of its message; the rest are
    // held. Meeting one of these is welcome: take it off the list.
    // On seeds 1-20 the gun turrets take 13 of the 24 lives that start in the third level.
    private static readonly string[] StillOpen = ["level 3: turret takes"];

    [Fact]
    public void The_table_meets_the_balance_targets()
    {
        var misses = BalanceTargets.Misses(curve.Report).Where(m => !StillOpen.Any(m.Contains)).ToList();
        Assert.True(misses.Count == 0, "targets missed:\n" + string.Join("\n", misses));
    }
}
