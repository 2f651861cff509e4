using System.Globalization;
using System.Text;
using Treadstorm.Game.Content;

namespace Treadstorm.Balance;

/// <summary>
/// The runs of a report played one after another as one player's career: which of the 25
/// achievements are earned by each run, and how many runs reach each rank. A run's own
/// achievements (enemies, score, combo) come from its figures; the lifetime ones from the counters
/// added up over the runs so far. A value on its way up passes every tier below it (counters rise
/// one at a time, and the checks run every frame), so reaching a tier earns the ones below too.
/// </summary>
public sealed class Career
{
    public const int Achievements = 25;

    /// <summary>Achievements earned by the end of each run, the first run first.</summary>
    public readonly List<int> EarnedByRun = new();

    /// <summary>Per rank, lowest first: its name, its score, and how many runs reach it.</summary>
    public readonly List<(string Name, int Score, int Runs)> Ranks = new();

    /// <summary>The runs' scores, in order.</summary>
    public readonly List<long> Scores = new();

    public Career(IReadOnlyList<RunRecord> runs, GameTuning tuning)
    {
        var earned = new HashSet<string>(StringComparer.Ordinal);
        var sum = new long[8];
        var run = tuning.Achievements.Run;
        var life = tuning.Achievements.Lifetime;
        var weapons = tuning.Achievements.Weapons;
        foreach (var r in runs)
        {
            Scores.Add(r.Score);
            for (int k = 0; k < sum.Length && k < r.Counters.Length; k++) sum[k] += r.Counters[k];
            Tiers(earned, "enemies", r.Enemies, run.Fighter, run.Warrior, run.Soldier);
            Tiers(earned, "score", r.Score, run.GoodOne, run.ExcellentOne, run.PerfectOne);
            Tiers(earned, "combo", r.MaxCombo, run.Burst, run.WinningStreak, run.Champion);
            Tiers(earned, "units", sum[0], life.GarbageCollector, life.MetalSlug, life.IronScrap);
            Tiers(earned, "turrets", sum[1], life.TurretKiller, life.TurretSlayer, life.TurretDestroyer);
            Tiers(earned, "trees", sum[2], life.Woodman, life.Woodcutter, life.Lumberjack);
            Tiers(earned, "houses", sum[3], life.Housecleaner, life.Housekeeper, life.Purificator);
            if (sum[4] >= weapons.DoubleHit) earned.Add("double");
            if (sum[5] >= weapons.RapidShots) earned.Add("machine");
            if (sum[6] >= weapons.Supersonic) earned.Add("sonic");
            if (sum[7] >= weapons.Radiation) earned.Add("beam");
            EarnedByRun.Add(earned.Count);
        }
        foreach (var rank in tuning.Ranks)
            Ranks.Add((rank.Name, rank.Score, Scores.Count(s => s >= rank.Score)));
    }

    private static void Tiers(HashSet<string> earned, string name, double value, double first, double second, double third)
    {
        if (value >= first) earned.Add(name + 1);
        if (value >= second) earned.Add(name + 2);
        if (value >= third) earned.Add(name + 3);
    }

    /// <summary>The score below which 95 % of the runs' scores lie (linear between neighbours).</summary>
    public double Top5PercentScore
    {
        get
        {
            var sorted = Scores.Select(s => (float)s).OrderBy(s => s).ToList();
            return BalanceReport.Quantile(sorted, 0.95f) ?? 0;
        }
    }

    public string Text()
    {
        var b = new StringBuilder();
        b.Append("career, the runs one after another: achievements earned by run ");
        b.AppendJoin(' ', EarnedByRun.Select(n => n.ToString(CultureInfo.InvariantCulture)));
        b.Append(CultureInfo.InvariantCulture, $" (of {Achievements})").AppendLine();
        b.Append("career ranks, runs reaching each: ");
        b.AppendJoin(", ", Ranks.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Name} {r.Score} {r.Runs}")));
        b.AppendLine();
        b.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"career scores: median {BalanceReport.Median(Scores.Select(s => (int)Math.Min(s, int.MaxValue))):0}, 95th percentile {Top5PercentScore:0}, best {(Scores.Count > 0 ? Scores.Max() : 0)}"));
        return b.ToString();
    }
}
