using System.Globalization;
using System.Text;
using Treadstorm.Game.Content;
using Treadstorm.Game.Session;

namespace Treadstorm.Balance;

/// <summary>One line of the report: the lives that started in one level (or in the final phase).</summary>
public sealed record LevelRow(
    string Level,
    int Lives,
    float? MedianLifeSeconds,
    float? P10LifeSeconds,
    SortedDictionary<string, int> DeathsBy,
    float ScorePerMinute,
    float BuffsPerMinute,
    float TowersPerRun);

/// <summary>
/// Folds the sessions into the rows of the report and writes them: one JSON line per level and one
/// for the final phase, then a plain table of the same and the figures of whole runs. A life belongs
/// to the level in which it starts; a life the session cut short counts with the time it had.
/// </summary>
public sealed class BalanceReport
{
    public readonly List<LevelRow> Rows = new();
    public readonly IReadOnlyList<SessionResult> Sessions;

    /// <summary>Per run: loot towers and buffs over the whole run.</summary>
    public readonly List<int> RunTowers = new(), RunBuffs = new();

    /// <summary>Every enemy kind some session met, and the runs that met it before the final phase.</summary>
    public readonly SortedDictionary<string, int> KindRunsBeforeFinal = new(StringComparer.Ordinal);

    /// <summary>The sessions in seed order played as one player's career.</summary>
    public readonly Career Career;

    public BalanceReport(IReadOnlyList<SessionResult> sessions)
    {
        Sessions = sessions;
        Career = new Career(sessions.OrderBy(s => s.Seed).Select(s => s.Record).ToList(), TuningContent.Load());
        int levels = sessions.Count > 0 ? sessions.Max(s => s.LevelsBeforeFinal) : 1;
        levels = Math.Max(levels, sessions.SelectMany(s => s.Lives).Select(l => l.Level).DefaultIfEmpty(1).Max());
        for (int level = 1; level <= levels; level++) Rows.Add(Row(level.ToString(CultureInfo.InvariantCulture), level));
        Rows.Add(Row("final", 0));

        foreach (var s in sessions)
        {
            RunTowers.Add(s.Lives.Sum(l => l.Towers));
            RunBuffs.Add(s.Lives.Sum(l => l.Buffs));
            foreach (var kind in s.KindsMet) KindRunsBeforeFinal.TryAdd(kind, 0);
            foreach (var kind in s.KindsMetBeforeFinal)
                KindRunsBeforeFinal[kind] = KindRunsBeforeFinal.GetValueOrDefault(kind) + 1;
        }
    }

    private LevelRow Row(string name, int level)
    {
        var lives = Sessions.SelectMany(s => s.Lives).Where(l => l.Level == level).ToList();
        var seconds = lives.Select(l => l.Seconds).OrderBy(x => x).ToList();
        var deaths = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in DeathCauses.All) deaths[c] = 0;
        foreach (var l in lives)
            if (l.Cause is not null) deaths[l.Cause] = deaths.GetValueOrDefault(l.Cause) + 1;
        float minutes = lives.Sum(l => l.Seconds) / 60f;
        int runs = Math.Max(1, Sessions.Count);
        return new LevelRow(
            name,
            lives.Count,
            Quantile(seconds, 0.5f),
            Quantile(seconds, 0.1f),
            deaths,
            minutes > 0 ? (float)(lives.Sum(l => l.Score) / minutes) : 0,
            minutes > 0 ? lives.Sum(l => l.Buffs) / minutes : 0,
            lives.Sum(l => l.Towers) / (float)runs);
    }

    /// <summary>The value below which a share <paramref name="q"/> of the sorted values lie, by linear
    /// interpolation between neighbours; null for no values.</summary>
    public static float? Quantile(IReadOnlyList<float> sorted, float q)
    {
        if (sorted.Count == 0) return null;
        float position = q * (sorted.Count - 1);
        int lo = (int)MathF.Floor(position);
        int hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (position - lo);
    }

    public static float Median(IEnumerable<int> values)
    {
        var sorted = values.Select(v => (float)v).OrderBy(v => v).ToList();
        return Quantile(sorted, 0.5f) ?? 0;
    }

    /// <summary>The JSON line of one row, keys in a fixed order.</summary>
    public static string Json(LevelRow r)
    {
        var b = new StringBuilder();
        b.Append("{\"level\":");
        b.Append(r.Level == "final" ? "\"final\"" : r.Level);
        b.Append(",\"lives\":").Append(r.Lives.ToString(CultureInfo.InvariantCulture));
        b.Append(",\"median_life_s\":").Append(Number(r.MedianLifeSeconds));
        b.Append(",\"p10_life_s\":").Append(Number(r.P10LifeSeconds));
        b.Append(",\"deaths_by\":{");
        bool first = true;
        foreach (var c in OrderedCauses(r.DeathsBy))
        {
            if (!first) b.Append(',');
            first = false;
            b.Append('"').Append(c).Append("\":").Append(r.DeathsBy[c].ToString(CultureInfo.InvariantCulture));
        }
        b.Append('}');
        b.Append(",\"score_per_min\":").Append(Number(r.ScorePerMinute));
        b.Append(",\"buffs_per_min\":").Append(Number(r.BuffsPerMinute, 2));
        b.Append(",\"towers_per_run\":").Append(Number(r.TowersPerRun, 2));
        b.Append('}');
        return b.ToString();
    }

    // The causes in the order of the game's list; any other name (a fault to look into) after them.
    private static IEnumerable<string> OrderedCauses(SortedDictionary<string, int> deaths) =>
        DeathCauses.All.Concat(deaths.Keys.Where(k => !DeathCauses.All.Contains(k)));

    private static string Number(float? v, int digits = 1) =>
        v is null ? "null" : MathF.Round(v.Value, digits).ToString("0.##", CultureInfo.InvariantCulture);

    public string Text()
    {
        var b = new StringBuilder();
        foreach (var r in Rows) b.AppendLine(Json(r));
        b.AppendLine();
        b.AppendLine($"{"level",-6} {"lives",5} {"median s",9} {"p10 s",7} {"score/min",10} {"buffs/min",9} {"towers/run",10}  deaths by");
        foreach (var r in Rows)
        {
            var deaths = string.Join(" ", OrderedCauses(r.DeathsBy).Where(c => r.DeathsBy[c] > 0).Select(c => $"{c}={r.DeathsBy[c]}"));
            b.AppendLine($"{r.Level,-6} {r.Lives,5} {Number(r.MedianLifeSeconds),9} {Number(r.P10LifeSeconds),7} {Number(r.ScorePerMinute),10} {Number(r.BuffsPerMinute, 2),9} {Number(r.TowersPerRun, 2),10}  {deaths}");
        }
        b.AppendLine();
        int runs = Sessions.Count;
        b.AppendLine($"runs: {runs}; per run, median loot towers {Number(Median(RunTowers))}, median buffs {Number(Median(RunBuffs))}");
        var kinds = string.Join(", ", KindRunsBeforeFinal.Select(p => $"{p.Key} {p.Value}/{runs}"));
        b.AppendLine($"enemy kinds met before the final phase, in runs: {(kinds.Length > 0 ? kinds : "none")}");
        b.Append(Career.Text());
        int exceptions = Sessions.Sum(s => s.Exceptions);
        if (exceptions > 0) b.AppendLine($"exceptions in play: {exceptions}");
        return b.ToString();
    }
}
