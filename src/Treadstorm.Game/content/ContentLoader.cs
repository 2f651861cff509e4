using System.Globalization;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Road;

namespace Treadstorm.Game.Content;

/// <summary>
/// Reads the world content: the tile legend, the tile layouts, the pools and levels, and the
/// difficulty settings, all readable text next to the game. Reading never stops at the first
/// mistake: every problem is collected with its file, line and column, and the game refuses to
/// start with the whole list.
/// </summary>
public static class ContentLoader
{
    public const string LegendFile = "legend.txt";
    public const string LevelsFile = "levels.txt";
    public const string DifficultyFile = "difficulty.txt";
    public const string LootFile = "loot.txt";

    /// <summary>How the files are named in messages.</summary>
    public const string DisplayFolder = "content/tiles/";

    /// <summary>A tile is this many symbols across and along.</summary>
    public const int GridSize = 16;

    /// <summary>The symbol of bare ground.</summary>
    public const char Empty = '.';

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "tiles");

    /// <summary>Reads and checks every file of <paramref name="directory"/>; throws one
    /// <see cref="ContentException"/> listing every problem found.</summary>
    public static WorldData Load(string directory, IReadOnlyList<ShooterRecord> shooters)
    {
        var problems = new List<ContentProblem>();
        var files = new List<(string Name, string Text)>();
        if (!Directory.Exists(directory))
        {
            problems.Add(new ContentProblem(DisplayFolder, 0, 0, $"the content folder is missing (looked in {directory})"));
            throw new ContentException(problems);
        }
        foreach (var path in Directory.GetFiles(directory, "*.txt").OrderBy(p => p, StringComparer.Ordinal))
        {
            try { files.Add((Path.GetFileName(path), File.ReadAllText(path))); }
            catch (IOException ex) { problems.Add(new ContentProblem(DisplayFolder + Path.GetFileName(path), 0, 0, $"cannot be read: {ex.Message}")); }
            catch (UnauthorizedAccessException ex) { problems.Add(new ContentProblem(DisplayFolder + Path.GetFileName(path), 0, 0, $"cannot be read: {ex.Message}")); }
        }
        var data = Parse(files, problems);
        problems.AddRange(ContentChecker.Check(data, shooters));
        if (problems.Count > 0) throw new ContentException(problems);
        return data;
    }

    /// <summary>Parses the files given by name and text; syntax problems go to <paramref name="problems"/>.</summary>
    public static WorldData Parse(IReadOnlyList<(string Name, string Text)> files, List<ContentProblem> problems)
    {
        var data = new WorldData();
        bool legend = false, levels = false, difficulty = false;
        // The legend comes first so that tile files can be read against it in any order.
        foreach (var (name, text) in files)
        {
            if (name == LegendFile) { ParseLegend(DisplayFolder + name, text, data, problems); legend = true; }
        }
        foreach (var (name, text) in files)
        {
            var shown = DisplayFolder + name;
            switch (name)
            {
                case LegendFile: break;
                case LevelsFile: ParseLevels(shown, text, data, problems); levels = true; break;
                case DifficultyFile: ParseDifficulty(shown, text, data, problems); difficulty = true; break;
                case LootFile: ParseLoot(shown, text, data, problems); break;
                default: ParseTiles(shown, text, data, problems); break;
            }
        }
        if (!legend) problems.Add(new ContentProblem(DisplayFolder + LegendFile, 0, 0, "the file is missing"));
        if (!levels) problems.Add(new ContentProblem(DisplayFolder + LevelsFile, 0, 0, "the file is missing"));
        if (!difficulty) problems.Add(new ContentProblem(DisplayFolder + DifficultyFile, 0, 0, "the file is missing"));
        return data;
    }

    // ------------------------------------------------------------------ the legend

    /// <summary>
    /// One legend line read on its own, for a kind's templates built outside the shipped content (a
    /// test's or a benchmark's small world); throws a <see cref="ContentException"/> when the line
    /// has problems, so a mistyped setting fails loudly instead of falling back to a default.
    /// </summary>
    public static LegendEntry ParseLegendLine(string line)
    {
        var problems = new List<ContentProblem>();
        var data = new WorldData();
        ParseLegend(DisplayFolder + LegendFile, line + "\n", data, problems);
        if (problems.Count > 0) throw new ContentException(problems);
        return data.Legend.Values.Single();
    }


    private static void ParseLegend(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        int lineNo = 0;
        foreach (var line in Lines(text))
        {
            lineNo++;
            var tokens = Tokens(line);
            if (tokens.Count == 0) continue;
            var (sym, symCol) = tokens[0];
            if (sym.Length != 1 || sym[0] == Empty || sym[0] == '#')
            {
                problems.Add(new(file, lineNo, symCol, $"a symbol is one character other than '{Empty}' and '#', not \"{sym}\""));
                continue;
            }
            if (tokens.Count < 2)
            {
                problems.Add(new(file, lineNo, symCol + 1, $"symbol '{sym}' needs a name and kind=..."));
                continue;
            }
            var entry = new LegendEntry { Symbol = sym[0], Name = tokens[1].Text, At = new(file, lineNo, symCol), NameAt = new(file, lineNo, tokens[1].Column) };
            if (!data.Legend.TryAdd(entry.Symbol, entry))
            {
                problems.Add(new(file, lineNo, symCol, $"symbol '{sym}' is already in the legend at line {data.Legend[entry.Symbol].At.Line}"));
                continue;
            }

            // The kind says which settings the rest of the line may carry, so it is read first.
            int kindToken = -1;
            for (int t = 2; t < tokens.Count && kindToken < 0; t++)
                if (SplitOption(tokens[t].Text, out var key, out var value) && key == "kind")
                {
                    kindToken = t;
                    entry.Kind = value;
                    entry.KindDef = ContentKinds.Find(value);
                    if (entry.KindDef is null)
                        problems.Add(new(file, lineNo, tokens[t].Column + key.Length + 1, $"unknown kind \"{value}\"; kinds are {string.Join(", ", ContentKinds.Names)}"));
                }
            if (kindToken < 0)
            {
                problems.Add(new(file, lineNo, symCol, $"symbol '{sym}' has no kind=..."));
                continue;
            }
            var kind = entry.KindDef;
            if (kind is null) continue;

            for (int t = 2; t < tokens.Count; t++)
            {
                if (t == kindToken) continue;
                var (tok, col) = tokens[t];
                if (!SplitOption(tok, out var key, out var value))
                {
                    problems.Add(new(file, lineNo, col, $"expected key=value, found \"{tok}\""));
                    continue;
                }
                Setting? setting = null;
                foreach (var s in kind.Settings)
                    if (s.Key == key) { setting = s; break; }
                if (setting is null)
                {
                    problems.Add(new(file, lineNo, col, key == "kind"
                        ? "kind= is written twice"
                        : $"\"{key}\" does not apply to kind \"{kind.Name}\"; it takes {string.Join(", ", kind.Settings.Select(s => s.Key))}"));
                    continue;
                }
                if (entry.Written(key))
                {
                    problems.Add(new(file, lineNo, col, $"{key}= is written twice"));
                    continue;
                }
                var at = new ContentPlace(file, lineNo, col + key.Length + 1);
                entry.Set(key, setting.Read(value, at, problems), at);
            }
            foreach (var setting in kind.Settings)
            {
                if (entry.Written(setting.Key)) continue;
                if (setting.Default is null)
                    problems.Add(new(file, lineNo, symCol, $"symbol '{sym}' of kind \"{kind.Name}\" needs {setting.Key}=..."));
                else entry.SetDefault(setting.Key, setting.Default);
            }
        }
    }

    // ------------------------------------------------------------------ tile layouts

    private static void ParseTiles(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        int lineNo = 0;
        TileDef? open = null;
        foreach (var line in Lines(text))
        {
            lineNo++;
            if (open is not null && open.Rows.Count < GridSize)
            {
                // Inside a grid every character counts, so comments and blanks end it early.
                var row = line.TrimEnd();
                if (row.Length == 0 || row.TrimStart().StartsWith("tile ", StringComparison.Ordinal))
                {
                    problems.Add(new(file, lineNo, 1, $"tile \"{open.Name}\" has {open.Rows.Count} rows; a tile has {GridSize}"));
                    open = null;
                    if (row.Length == 0) continue;
                }
                else
                {
                    int lead = row.Length - row.TrimStart().Length;
                    var cells = row.Trim();
                    if (cells.Length != GridSize)
                        problems.Add(new(file, lineNo, lead + 1, $"a tile row has {GridSize} symbols, this one {cells.Length}"));
                    open.Rows.Add(cells);
                    open.RowsAt.Add(new(file, lineNo, lead + 1));
                    continue;
                }
            }
            var tokens = Tokens(line);
            if (tokens.Count == 0) continue;
            if (tokens[0].Text == "facing" && open is not null)
            {
                ParseFacings(file, lineNo, tokens, open, problems);
                continue;
            }
            if (tokens[0].Text != "tile" || tokens.Count < 2)
            {
                problems.Add(new(file, lineNo, tokens[0].Column, $"expected \"tile <name>\", found \"{tokens[0].Text}\""));
                continue;
            }
            open = new TileDef { Name = tokens[1].Text, At = new(file, lineNo, tokens[1].Column) };
            for (int t = 2; t < tokens.Count; t++)
            {
                var (tok, col) = tokens[t];
                if (SplitOption(tok, out var key, out var value) && key == "ground") open.Ground = value;
                else problems.Add(new(file, lineNo, col, $"unknown tile setting \"{tok}\""));
            }
            var same = data.FindTile(open.Name);
            if (same is not null)
                problems.Add(new(file, lineNo, tokens[1].Column, $"tile \"{open.Name}\" is already drawn in {same.At.File} line {same.At.Line}"));
            data.Tiles.Add(open);
        }
        if (open is not null && open.Rows.Count < GridSize)
            problems.Add(new(file, lineNo, 1, $"tile \"{open.Name}\" has {open.Rows.Count} rows; a tile has {GridSize}"));
    }

    // "facing <column>,<row>=<degrees> ..." after a tile's grid: columns and rows count from 1,
    // from the left and from the top, as an editor shows them.
    private static void ParseFacings(string file, int lineNo, List<(string Text, int Column)> tokens, TileDef tile, List<ContentProblem> problems)
    {
        for (int t = 1; t < tokens.Count; t++)
        {
            var (tok, col) = tokens[t];
            var at = new ContentPlace(file, lineNo, col);
            var comma = tok.IndexOf(',');
            if (!SplitOption(tok, out var cell, out var degrees) || comma < 0 || comma > cell.Length)
            {
                problems.Add(new(file, lineNo, col, $"a facing is <column>,<row>=<degrees>, not \"{tok}\""));
                continue;
            }
            int before = problems.Count;
            int c = ContentText.Count(cell[..comma], at, problems, 1, GridSize);
            int r = ContentText.Count(cell[(comma + 1)..], at, problems, 1, GridSize);
            float d = ContentText.Between(degrees, -360, 360, new(file, lineNo, col + cell.Length + 1), problems);
            if (problems.Count > before) continue;
            if (!tile.Facings.TryAdd((r - 1, c - 1), (d, at)))
                problems.Add(new(file, lineNo, col, $"the cell at column {c}, row {r} already has a facing"));
        }
    }

    // ------------------------------------------------------------------ loot tables

    // table <name> [chance=<percent>]
    //   drop <legend name> [weight=<whole number>]
    private static readonly Setting LootChance = Setting.Between("chance", 0, 100, 100f);
    private static readonly Setting LootWeight = Setting.Count("weight", 1, 1_000_000, 1);

    private static void ParseLoot(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        int lineNo = 0;
        LootTableDef? open = null;
        foreach (var line in Lines(text))
        {
            lineNo++;
            var tokens = Tokens(line);
            if (tokens.Count == 0) continue;
            var (word, wordCol) = tokens[0];
            if (word is not ("table" or "drop") || tokens.Count < 2)
            {
                problems.Add(new(file, lineNo, wordCol, $"expected \"table <name> chance=...\" or \"drop <name> weight=...\", found \"{line.Trim()}\""));
                continue;
            }
            var (name, nameCol) = tokens[1];
            var setting = word == "table" ? LootChance : LootWeight;
            object? value = null;
            for (int t = 2; t < tokens.Count; t++)
            {
                var (tok, col) = tokens[t];
                if (SplitOption(tok, out var key, out var v) && key == setting.Key && value is null)
                    value = setting.Read(v, new(file, lineNo, col + key.Length + 1), problems);
                else problems.Add(new(file, lineNo, col, $"a {word} line takes {setting.Key}=... once, not \"{tok}\""));
            }
            if (word == "table")
            {
                if (data.FindLootTable(name) is { } same)
                    problems.Add(new(file, lineNo, nameCol, $"loot table \"{name}\" is already written at line {same.At.Line}"));
                open = new LootTableDef { Name = name, At = new(file, lineNo, nameCol), Chance = (float)(value ?? setting.Default!) };
                data.LootTables.Add(open);
            }
            else if (open is null)
                problems.Add(new(file, lineNo, wordCol, "a drop belongs to the table above it, and there is none"));
            else
                open.Drops.Add(new LootDropDef { Name = name, At = new(file, lineNo, nameCol), Weight = (int)(value ?? setting.Default!) });
        }
    }

    // ------------------------------------------------------------------ pools and levels

    private static void ParseLevels(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        int lineNo = 0, last = 1;
        foreach (var line in Lines(text))
        {
            lineNo++;
            var tokens = Tokens(line);
            if (tokens.Count == 0) continue;
            last = lineNo;
            var (word, wordCol) = tokens[0];
            switch (word)
            {
                case "background":
                    data.BackgroundAt = new(file, lineNo, wordCol);
                    for (int t = 1; t < tokens.Count; t++) data.Background.Add((tokens[t].Text, new(file, lineNo, tokens[t].Column)));
                    break;
                case "pool":
                    {
                        if (tokens.Count < 2 || !int.TryParse(tokens[1].Text, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                        {
                            problems.Add(new(file, lineNo, tokens.Count < 2 ? wordCol : tokens[1].Column, "a pool starts with its index: pool <index> <tiles>"));
                            break;
                        }
                        var pool = new PoolDef { Index = index, At = new(file, lineNo, wordCol) };
                        for (int t = 2; t < tokens.Count; t++)
                        {
                            var (tok, col) = tokens[t];
                            if (SplitOption(tok, out var key, out var value))
                            {
                                if (key == "score") pool.ScoreMult = Number(value, new(file, lineNo, col + key.Length + 1), problems);
                                else problems.Add(new(file, lineNo, col, $"unknown pool setting \"{key}\""));
                            }
                            else pool.Tiles.Add((tok, new(file, lineNo, col)));
                        }
                        data.Pools.Add(pool);
                        break;
                    }
                case "level":
                    {
                        var level = new LevelDef { At = new(file, lineNo, wordCol) };
                        for (int t = 1; t < tokens.Count; t++)
                        {
                            var (tok, col) = tokens[t];
                            if (int.TryParse(tok, NumberStyles.None, CultureInfo.InvariantCulture, out var p)) level.Entries.Add((p, new(file, lineNo, col)));
                            else problems.Add(new(file, lineNo, col, $"a level entry is a pool index, not \"{tok}\""));
                        }
                        data.Levels.Add(level);
                        break;
                    }
                default:
                    problems.Add(new(file, lineNo, wordCol, $"expected background, pool or level, found \"{word}\""));
                    break;
            }
        }
        data.LevelsEnd = new(file, last, 1);
    }

    // ------------------------------------------------------------------ difficulty

    private static void ParseDifficulty(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        int lineNo = 0, last = 1;
        foreach (var line in Lines(text))
        {
            lineNo++;
            var tokens = Tokens(line);
            if (tokens.Count == 0) continue;
            last = lineNo;
            if (tokens[0].Text != "difficulty" || tokens.Count < 2)
            {
                problems.Add(new(file, lineNo, tokens[0].Column, "expected \"difficulty <name> unit=... turret=...\""));
                continue;
            }
            var def = new DifficultyDef { Name = tokens[1].Text, At = new(file, lineNo, tokens[0].Column) };
            for (int t = 2; t < tokens.Count; t++)
            {
                var (tok, col) = tokens[t];
                if (!SplitOption(tok, out var key, out var value) || (key != "unit" && key != "turret"))
                {
                    problems.Add(new(file, lineNo, col, $"expected unit=... or turret=..., found \"{tok}\""));
                    continue;
                }
                var at = new ContentPlace(file, lineNo, col + key.Length + 1);
                var parts = value.Split(',');
                if (parts.Length != 4)
                {
                    problems.Add(new(file, lineNo, at.Column, "four multipliers: damage,bullet speed,health,fire tick"));
                    continue;
                }
                // A multiplier of 0 would leave enemies without health, bullets or a gun; a bullet
                // sped up past its bound could cross the player's hull inside one physics step.
                float d = Positive(parts[0], at, problems);
                float s = ContentText.Between(parts[1], 0.05f, EnemyUnit.MaxBulletSpeedFactor, at, problems);
                float h = Positive(parts[2], at, problems), f = Positive(parts[3], at, problems);
                if (key == "unit") def.Unit = new TankDifficulty { XDamage = d, XBulletSpeed = s, XCurrentHealth = h, XFireTick = f };
                else def.Turret = new TurretDifficulty { XDamage = d, XBulletSpeed = s, XCurrentHealth = h, XFireTick = f };
            }
            data.Difficulties.Add(def);
        }
        data.DifficultyEnd = new(file, last, 1);
    }

    // ------------------------------------------------------------------ small helpers

    /// <summary>Most blasts or scorch marks one obstacle may have; each is an entity of its own.</summary>
    public const int MaximumPoints = 8;

    private static string[] Lines(string text) => ContentText.Lines(text);
    private static List<(string Text, int Column)> Tokens(string line) => ContentText.Tokens(line);
    private static bool SplitOption(string token, out string key, out string value) => ContentText.SplitOption(token, out key, out value);
    private static float Number(string text, ContentPlace at, List<ContentProblem> problems) => ContentText.Number(text, at, problems);
    private static float Positive(string text, ContentPlace at, List<ContentProblem> problems) => ContentText.Positive(text, at, problems);
}

/// <summary>Something that shoots, and how much armour its shots get through.</summary>
public readonly record struct ShooterRecord(string Who, float ArmPen);
