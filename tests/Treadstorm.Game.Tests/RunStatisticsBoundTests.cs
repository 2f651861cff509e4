using Treadstorm.Game.Session;
using Treadstorm.Host;

namespace Treadstorm.Game.Tests;

/// <summary>A soak plays thousands of runs in one launch: the figures kept run by run stop at their
/// bound (the first runs stay as they were), while the counters count on.</summary>
public class RunStatisticsBoundTests
{
    [Fact]
    public void Lives_and_runs_are_kept_one_by_one_only_up_to_their_bound()
    {
        using var world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        var stats = sup.GetComponent<RunStatistics>()!;
        world.Settings.SetInt(SessionController.FirstRunKey, 1);
        for (int n = 0; n < 10; n++) world.RunFrame(1f / 60);
        sup.StartGame();
        world.RunFrame(1f / 60);
        var first = stats.Lives[0];
        int runsBefore = stats.Runs;
        for (int n = 0; n < RunStatistics.MaxKept + 50; n++)
        {
            stats.RunStarted();
            stats.Continued();
        }
        Assert.Equal(runsBefore + RunStatistics.MaxKept + 50, stats.Runs);
        Assert.Equal(RunStatistics.MaxKept + 50, stats.ContinuesUsed);
        Assert.Equal(RunStatistics.MaxKept, stats.Lives.Count);
        Assert.Equal(RunStatistics.MaxKept, stats.KindsMetBeforeFinal.Count);
        Assert.Same(first, stats.Lives[0]);

        // A unit met in a run past the bound is counted, and not put in the last run that is kept.
        var lastKept = stats.KindsMetBeforeFinal[^1].ToList();
        stats.UnitSpawned("turret");
        Assert.Equal(lastKept, stats.KindsMetBeforeFinal[^1]);
    }
}
