using Treadstorm.Game.Content.Kinds;

namespace Treadstorm.Game.Content;

/// <summary>
/// The tuning of every gun tower, read from content/towers.txt: the standard tower and the three
/// shell-firing loot towers, then the rocket launcher and the beam cannon. One line
/// per tower, "&lt;tower&gt; key=value ...". A tower takes only its own settings, each within its range;
/// one left out takes its default. Every problem is reported with its place and the game refuses
/// to start, as with the road's files.
/// </summary>
public static class TowerContent
{
    public const string FileName = "towers.txt";
    public const string DisplayName = "content/" + FileName;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    public const string Standard = "standard";
    public const string DoubleGun = "double";
    public const string MachineGun = "machine";
    public const string Sonic = "sonic";
    public const string Rockets = "rockets";
    public const string Beam = "beam";

    // A gun that fires shells: bursts of `burst` shots `spacing` seconds apart, then a `pause`.
    private static Setting[] ShellGun(float damage, float armpen, float speed, float lifetime, float pause, int burst, float spacing) =>
    [
        Setting.NotNegative("damage", damage),
        Setting.Number("armpen", armpen),
        Setting.Positive("speed", speed),
        Setting.Positive("lifetime", lifetime),
        Setting.Positive("pause", pause),
        Setting.Count("burst", 1, 50, burst),
        Setting.Positive("spacing", spacing),
    ];

    /// <summary>Each tower and the settings it takes, with their ranges and defaults.</summary>
    public static readonly IReadOnlyDictionary<string, Setting[]> Towers = new Dictionary<string, Setting[]>
    {
        [Standard] = ShellGun(10, 0, 14, 1.2f, 0.45f, 1, 0.1f),
        [DoubleGun] = ShellGun(12, 15, 15, 1.2f, 0.55f, 2, 0.12f),
        [MachineGun] = ShellGun(10, 0, 20, 1.2f, 0.3f, 5, 0.06f),
        [Sonic] =
        [
            .. ShellGun(40, 40, 7, 3f, 1.1f, 1, 0.1f),
            // Each target a wave passes through weakens it by this share of its damage.
            Setting.Between("falloff", 0, 1, 0.2f),
            Setting.Positive("wavelife", 3f),
        ],
        [Rockets] =
        [
            Setting.NotNegative("damage", 3),
            Setting.Number("armpen", 10),
            // The rocket's speed divides by its flight time, and no pause would mark two targets a frame.
            Setting.Positive("interval", 0.55f),
            Setting.Positive("flight", 0.6f),
            Setting.Positive("blast", 0.85f),
            Setting.Positive("radius", 1f),
            Setting.NotNegative("minx", 0.5f),
            Setting.NotNegative("maxx", 2.5f),
            Setting.Number("minz", 3f),
            Setting.Number("maxz", 7f),
        ],
        [Beam] =
        [
            Setting.Positive("damage", 6),
            Setting.Between("growth", 1, 5, 1.35f),
            Setting.Positive("growevery", 0.6f),
            Setting.Positive("tickevery", 0.12f),
            Setting.NotNegative("warning", 0.6f),
            Setting.Positive("beam", 2.2f),
            Setting.NotNegative("cooldown", 1f),
        ],
    };

    /// <summary>Reads the shipped file; throws a <see cref="ContentException"/> listing every problem.</summary>
    public static Dictionary<string, Dictionary<string, float>> Load(string? path = null)
    {
        path ??= DefaultPath;
        var problems = new List<ContentProblem>();
        string text = "";
        try { text = File.ReadAllText(path); }
        catch (IOException ex) { problems.Add(new(DisplayName, 0, 0, $"cannot be read: {ex.Message}")); }
        catch (UnauthorizedAccessException ex) { problems.Add(new(DisplayName, 0, 0, $"cannot be read: {ex.Message}")); }
        var values = Parse(text, problems);
        if (problems.Count > 0) throw new ContentException(problems);
        return values;
    }

    /// <summary>Every tower's values, defaults filled in; problems go to <paramref name="problems"/>.</summary>
    public static Dictionary<string, Dictionary<string, float>> Parse(string text, List<ContentProblem> problems)
    {
        var result = new Dictionary<string, Dictionary<string, float>>(StringComparer.Ordinal);
        foreach (var (tower, settings) in Towers)
        {
            var d = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var s in settings) d[s.Key] = Convert.ToSingle(s.Default);
            result[tower] = d;
        }
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        int lineNo = 0;
        foreach (var line in ContentText.Lines(text))
        {
            lineNo++;
            var tokens = ContentText.Tokens(line);
            if (tokens.Count == 0) continue;
            var (name, nameCol) = tokens[0];
            if (!Towers.TryGetValue(name, out var settings))
            {
                problems.Add(new(DisplayName, lineNo, nameCol, $"there is no tower \"{name}\"; towers are {string.Join(", ", Towers.Keys)}"));
                continue;
            }
            if (seen.TryGetValue(name, out int first))
            {
                problems.Add(new(DisplayName, lineNo, nameCol, $"tower \"{name}\" is already written at line {first}"));
                continue;
            }
            seen[name] = lineNo;
            var written = new HashSet<string>(StringComparer.Ordinal);
            for (int t = 1; t < tokens.Count; t++)
            {
                var (tok, col) = tokens[t];
                if (!ContentText.SplitOption(tok, out var key, out var value))
                {
                    problems.Add(new(DisplayName, lineNo, col, $"expected key=value, found \"{tok}\""));
                    continue;
                }
                var setting = settings.FirstOrDefault(s => s.Key == key);
                if (setting is null)
                {
                    problems.Add(new(DisplayName, lineNo, col, $"\"{key}\" does not apply to tower \"{name}\"; it takes {string.Join(", ", settings.Select(s => s.Key))}"));
                    continue;
                }
                if (!written.Add(key))
                {
                    problems.Add(new(DisplayName, lineNo, col, $"{key}= is written twice"));
                    continue;
                }
                result[name][key] = Convert.ToSingle(setting.Read(value, new(DisplayName, lineNo, col + key.Length + 1), problems));
            }
            var v = result[name];
            if (name == Rockets && (v["minx"] > v["maxx"] || v["minz"] > v["maxz"]))
                problems.Add(new(DisplayName, lineNo, nameCol, "a minimum range lies above its maximum (minx..maxx, minz..maxz)"));
        }
        return result;
    }
}
