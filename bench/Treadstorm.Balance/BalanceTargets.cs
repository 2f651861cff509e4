/*
 * Checks a finished report against fixed limits and returns one sentence per limit broken. The
 * checks run in turn over level medians, the final phase, causes of death in each row, enemy
 * kinds, then achievements and ranks, all appending to one list, so a single row can add several
 * sentences. Nothing is kept between calls and the report is only read. The helpers at the end
 * format figures the same way under any system culture.
 */
using System.Globalization;
using Treadstorm.Game.Enemies;

namespace Treadstorm.Balance;

/// <summary>
/// What the content is tuned to, for one block of runs of the human-like pilot (docs/balance.md):
/// a first level a new player stays in for a while, each level after it clearly harder, a final
/// phase that lasts, no single way to die taking over a level, every enemy met before the end, and
/// achievements and ranks that take a career to earn. <see cref="Misses"/> names each target the
/// report misses, with its figures; none for a report that meets them all.
/// </summary>
public static class BalanceTargets
{
    public const float FirstLevelMedian = 90f;
    public const float NextLevelAtMost = 0.85f;
    public const float FinalPhaseMedian = 25f;
    public const float OneCauseAtMost = 0.5f;
    public const float RearLineAtMost = 0.4f;
    /// <summary>
    /// Must equal the cause's key in DeathsBy: a key that isn't there counts as 0 deaths, and the
    /// rear line check would pass silently.
    /// </summary>
    public const string RearLine = "pushed_out";
    public const int FirstRunAchievements = 3;
    public const float CareerAchievementsShare = 0.6f;
    /// <summary>
    /// With 40 runs, 2 may reach the top rank and 3 is a miss; below 20 runs, a single one is
    /// already a miss.
    /// </summary>
    public const float TopRankShare = 0.05f;

    public static List<string> Misses(BalanceReport report)
    {
        var misses = new List<string>();
        var levels = report.Rows.Where(r => r.Level != "final").ToList();
        var final = report.Rows.Single(r => r.Level == "final");
        // Negated so that a null median, from a level where no life started, is a miss too; a
        // plain <= would be false for null.
        if (levels.Count > 0 && !(levels[0].MedianLifeSeconds > FirstLevelMedian))
            misses.Add(F($"level 1 median life {Show(levels[0].MedianLifeSeconds)} s, not above {FirstLevelMedian} s"));
        for (int k = 1; k < levels.Count; k++)
        {
            float? before = levels[k - 1].MedianLifeSeconds, now = levels[k].MedianLifeSeconds;
            // Each level is held against the one just before it: after 100 s, 85 s passes and 86 s
            // misses.
            if (before is null || now is null || now > NextLevelAtMost * before)
                misses.Add(F($"level {levels[k].Level} median life {Show(now)} s is {Ratio(now, before)}x level {levels[k - 1].Level}'s, above {NextLevelAtMost}x"));
        }
        if (!(final.MedianLifeSeconds >= FinalPhaseMedian))
            misses.Add(F($"final phase median life {Show(final.MedianLifeSeconds)} s, below {FinalPhaseMedian} s"));
        foreach (var row in report.Rows)
        {
            // Lives the session cut short have no cause and are not in this sum.
            int deaths = row.DeathsBy.Values.Sum();
            if (deaths == 0) continue;
            // Equal counts are settled by ordinal name, so the cause named is the same every time.
            var (cause, most) = row.DeathsBy.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value)).First();
            if (most > OneCauseAtMost * deaths)
                misses.Add(F($"level {row.Level}: {cause} takes {most} of {deaths} deaths, more than half"));
            int rear = row.DeathsBy.GetValueOrDefault(RearLine);
            if (rear > RearLineAtMost * deaths)
                misses.Add(F($"level {row.Level}: the rear line takes {rear} of {deaths} deaths, above {RearLineAtMost:P0}"));
        }
        int runs = report.Sessions.Count;
        foreach (var kind in UnitKinds.Names)
        {
            // A kind no session met has no entry and counts as 0.
            int met = report.KindRunsBeforeFinal.GetValueOrDefault(kind);
            if (met < runs) misses.Add(F($"{kind} met before the final phase in {met} of {runs} runs"));
        }

        var career = report.Career;
        if (career.EarnedByRun.Count > 0 && career.EarnedByRun[0] > FirstRunAchievements)
            misses.Add(F($"the first run earns {career.EarnedByRun[0]} achievements, above {FirstRunAchievements}"));
        // The counts are cumulative, so the last is the whole career's: 15 of 25 passes, 16
        // misses.
        if (career.EarnedByRun.Count > 0 && career.EarnedByRun[^1] > CareerAchievementsShare * Career.Achievements)
            misses.Add(F($"{career.EarnedByRun[^1]} of {Career.Achievements} achievements earned by run {career.EarnedByRun.Count}, above {CareerAchievementsShare:P0}"));
        if (career.Ranks.Count > 0)
        {
            var top = career.Ranks[^1];
            if (top.Runs > TopRankShare * runs)
                misses.Add(F($"the top rank ({top.Name}, {top.Score}) is reached by {top.Runs} of {runs} runs, more than the top {TopRankShare:P0}"));
            // Counts must fall strictly until they reach zero: 10, 4, 4, 0, 0 reports only the
            // second 4.
            for (int k = 1; k < career.Ranks.Count; k++)
                if (career.Ranks[k].Runs >= career.Ranks[k - 1].Runs && career.Ranks[k - 1].Runs > 0)
                    misses.Add(F($"rank {career.Ranks[k].Name} is reached by {career.Ranks[k].Runs} runs, not fewer than the {career.Ranks[k - 1].Runs} of {career.Ranks[k - 1].Name}"));
        }
        return misses;
    }

    private static string Show(float? v) => v is null ? "none" : v.Value.ToString("0.#", CultureInfo.InvariantCulture);

    private static string Ratio(float? now, float? before) =>
        now is null || before is null || before == 0 ? "?" : (now.Value / before.Value).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given; a string parameter
    /// would arrive already formatted in the current one.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
