/*
 * Turns the text files of a content folder into one WorldData, noting each mistake in a shared
 * problem list instead of stopping at it. Load reads the files in a fixed order, hands them to
 * Parse, runs ContentChecker over the result and throws if the list holds anything. Parse picks a
 * parser by file name; each one walks its lines, adds to the same WorldData and skips only what it
 * cannot use. The class keeps no state between calls, so data and problems travel as parameters.
 * Names that point from one file to another are stored as plain text here, not resolved.
 */
using System.Globalization;
using Treadstorm.Game.Content.Kinds;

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

    /// <summary>
    /// Built from the program's own folder, not the current directory, so it does not matter where
    /// the game is started from.
    /// </summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "tiles");

    /// <summary>Reads and checks every file of <paramref name="directory"/>; throws one
    /// <see cref="ContentException"/> listing every problem found.</summary>
    public static WorldData Load(string directory, IReadOnlyList<ShooterRecord> shooters)
    {
        var problems = new List<ContentProblem>();
        var files = new List<(string Name, string Text)>();
        // A missing folder ends the load at once: there is nothing to parse, and
        // Directory.GetFiles would throw its own exception instead of a listed problem.
        if (!Directory.Exists(directory))
        {
            problems.Add(new ContentProblem(DisplayFolder, 0, 0, $"the content folder is missing (looked in {directory})"));
            throw new ContentException(problems);
        }
        // GetFiles promises no order, so the ordinal sort makes runs repeatable on every machine.
        // The order decides how tiles are listed in the data and which of two tiles with one name
        // counts as the first. Subfolders are not searched.
        foreach (var path in Directory.GetFiles(directory, "*.txt").OrderBy(p => p, StringComparer.Ordinal))
        {
            // A file that cannot be read becomes a problem and the loop goes on. It never enters
            // the list, so if it is one of the required files, Parse reports it as missing too.
            try { files.Add((Path.GetFileName(path), ContentText.ReadFile(path))); }
            catch (IOException ex) { problems.Add(new ContentProblem(DisplayFolder + Path.GetFileName(path), 0, 0, $"cannot be read: {ex.Message}")); }
            catch (UnauthorizedAccessException ex) { problems.Add(new ContentProblem(DisplayFolder + Path.GetFileName(path), 0, 0, $"cannot be read: {ex.Message}")); }
        }
        var data = Parse(files, problems);
        // The checker runs even after syntax problems, so one start shows both sorts. It therefore
        // has to cope with half-read data, such as legend entries without a KindDef or grids with
        // rows of the wrong length.
        problems.AddRange(ContentChecker.Check(data, shooters));
        if (problems.Count > 0) throw new ContentException(problems);
        return data;
    }

    /// <summary>Parses the files given by name and text; syntax problems go to <paramref name="problems"/>.</summary>
    public static WorldData Parse(IReadOnlyList<(string Name, string Text)> files, List<ContentProblem> problems)
    {
        var data = new WorldData();
        // These record that a file was present, not that it was read without problems. The loot
        // file has no flag because it is optional.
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
                // Already read in the first pass; without this case the legend would fall through
                // to the default and be read as tile drawings.
                case LegendFile: break;
                case LevelsFile: ParseLevels(shown, text, data, problems); levels = true; break;
                case DifficultyFile: ParseDifficulty(shown, text, data, problems); difficulty = true; break;
                case LootFile: ParseLoot(shown, text, data, problems); break;
                // Any other name is a tile file, and names are compared by exact case. A file
                // called "Levels.txt" would thus be read as tiles and the levels file reported
                // missing as well.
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
        // A fresh WorldData keeps the line apart from any loaded legend, so its symbol cannot
        // clash with one already in use.
        var data = new WorldData();
        ParseLegend(DisplayFolder + LegendFile, line + "\n", data, problems);
        if (problems.Count > 0) throw new ContentException(problems);
        // Single also holds the caller to one entry: text that yields none, or more than one,
        // throws an InvalidOperationException.
        return data.Legend.Values.Single();
    }


    private static void ParseLegend(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        foreach (var line in ContentLines.Read(file, text))
        {
            var (sym, symCol) = line.Words[0];
            // Length counts UTF-16 units, so a character that needs two of them, as many emoji do,
            // is refused here. The grids are compared char by char with the same unit.
            if (sym.Length != 1 || sym[0] == Empty || sym[0] == '#')
            {
                problems.Add(line.Problem(symCol, $"a symbol is one character other than '{Empty}' and '#', not \"{sym}\""));
                continue;
            }
            if (line.Words.Count < 2)
            {
                problems.Add(line.Problem(symCol + 1, $"symbol '{sym}' needs a name and kind=..."));
                continue;
            }
            // The kind says which settings the rest of the line may carry, so it is read first.
            int kindWord = -1;
            string kindName = "";
            // Starts at 2, past the symbol and the name, and stops at the first kind=. A second
            // one stays among the words for ReadSettings to refuse.
            for (int t = 2; t < line.Words.Count && kindWord < 0; t++)
                if (SplitOption(line.Words[t].Text, out var key, out var value) && key == "kind")
                {
                    kindWord = t;
                    kindName = value;
                }
            var entry = new LegendEntry(kindName) { Symbol = sym[0], Name = line.Words[1].Text, At = line.At(symCol), NameAt = line.At(line.Words[1].Column) };
            // The entry goes in before its kind is checked, so a symbol with a bad kind still
            // counts as taken and known. The price is that the legend can hold entries whose
            // KindDef is null while there are problems. On a duplicate the first entry stays, and
            // the message points to its line.
            if (!data.Legend.TryAdd(entry.Symbol, entry))
            {
                problems.Add(line.Problem(symCol, $"symbol '{sym}' is already in the legend at line {data.Legend[entry.Symbol].At.Line}"));
                continue;
            }
            if (kindWord < 0)
            {
                problems.Add(line.Problem(symCol, $"symbol '{sym}' has no kind=..."));
                continue;
            }
            // Points at the value, not the word: kind= is five characters, so a word at column 9
            // gives column 14.
            var kindAt = line.At(line.Words[kindWord].Column + "kind=".Length);
            entry.KindDef = ContentKinds.Find(kindName);
            if (entry.KindDef is not { } kind)
            {
                problems.Add(new(kindAt.File, kindAt.Line, kindAt.Column, $"unknown kind \"{kindName}\"; kinds are {string.Join(", ", ContentKinds.Names)}"));
                continue;
            }
            // kind= is read; a second one is refused as any setting written twice.
            line.Words.RemoveAt(kindWord);
            // Index 2 is still the first setting after the removal, because the kind was found at
            // 2 or later. Columns stay right too, since each word carries its own.
            ContentLines.ReadSettings(line, 2, kind.Settings, entry, $"kind \"{kind.Name}\"", $"symbol '{sym}' of kind \"{kind.Name}\"", problems, taken: "kind");
        }
    }

    // ------------------------------------------------------------------ tile layouts

    private static void ParseTiles(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        int lineNo = 0;
        // The tile being read. With fewer than GridSize rows, the next line belongs to its grid;
        // once the grid is full it stays set, so that facing lines can find their tile.
        TileDef? open = null;
        foreach (var line in ContentText.Lines(text))
        {
            lineNo++;
            if (open is not null && open.Rows.Count < GridSize)
            {
                // Inside a grid every character counts, so comments and blanks end it early.
                var row = line.TrimEnd();
                // Only a blank line or a new tile heading cuts a grid short; any other text is
                // taken as a row. After a heading the code falls through, so with 10 rows and then
                // "tile b" the short grid is reported and b is opened from the same line.
                if (row.Length == 0 || row.TrimStart().StartsWith("tile ", StringComparison.Ordinal))
                {
                    problems.Add(new(file, lineNo, 1, $"tile \"{open.Name}\" has {open.Rows.Count} rows; a tile has {GridSize}"));
                    open = null;
                    if (row.Length == 0) continue;
                }
                else
                {
                    // The indent is kept only for the column in messages: a row indented by 4
                    // starts at column 5.
                    int lead = row.Length - row.TrimStart().Length;
                    var cells = row.Trim();
                    if (cells.Length != GridSize)
                        problems.Add(new(file, lineNo, lead + 1, $"a tile row has {GridSize} symbols, this one {cells.Length}"));
                    // A row of the wrong width is kept as well, so one bad row does not also cause
                    // a complaint about the row count. RowsAt must grow in step with Rows, as the
                    // two share an index.
                    open.Rows.Add(cells);
                    open.RowsAt.Add(new(file, lineNo, lead + 1));
                    continue;
                }
            }
            var tokens = ContentText.Tokens(line);
            if (tokens.Count == 0) continue;
            // Reached only when the grid is full, since shorter ones are dealt with above. With no
            // tile open, the line falls to the "expected tile" problem below.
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
                // The ground name is stored unchecked, and if it is written twice the last one
                // wins.
                if (SplitOption(tok, out var key, out var value) && key == "ground") open.Ground = value;
                else problems.Add(new(file, lineNo, col, $"unknown tile setting \"{tok}\""));
            }
            // Looked up before the tile is added, or it would find itself. A duplicate is still
            // added so that its grid gets read and checked, while FindTile goes on returning the
            // first.
            var same = data.FindTile(open.Name);
            if (same is not null)
                problems.Add(new(file, lineNo, tokens[1].Column, $"tile \"{open.Name}\" is already drawn in {same.At.File} line {same.At.Line}"));
            data.Tiles.Add(open);
        }
        // A grid cut off by the end of the file has no following line to report it, so it is
        // checked once more here.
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
            // The comma must lie before the equals sign. In "3,2=90" the cell is "3,2" and the
            // comma sits at 1; in "3=4,5" the cell is "3" and the comma at 3 lies beyond it, so
            // the token is refused.
            if (!SplitOption(tok, out var cell, out var degrees) || comma < 0 || comma > cell.Length)
            {
                problems.Add(new(file, lineNo, col, $"a facing is <column>,<row>=<degrees>, not \"{tok}\""));
                continue;
            }
            // The three reads below return a number even when they fail, so failure shows only as
            // a longer list. All three run first, so one token can report several mistakes.
            int before = problems.Count;
            int c = ContentText.Count(cell[..comma], at, problems, 1, GridSize);
            int r = ContentText.Count(cell[(comma + 1)..], at, problems, 1, GridSize);
            // The degrees start after the cell and the equals sign: for "3,2=90" at column 8 that
            // is column 12.
            float d = ContentText.Between(degrees, -360, 360, new(file, lineNo, col + cell.Length + 1), problems);
            if (problems.Count > before) continue;
            // The key is row first and counted from 0, the reverse of the written order: "3,2=90"
            // is stored under row 1, column 2. The first facing of a cell is kept.
            if (!tile.Facings.TryAdd((r - 1, c - 1), (d, at)))
                problems.Add(new(file, lineNo, col, $"the cell at column {c}, row {r} already has a facing"));
        }
    }

    // ------------------------------------------------------------------ loot tables

    // table <name> [chance=<percent>]
    //   drop <legend name> [weight=<whole number>]
    private static readonly Setting<float> LootChance = Setting.Between("chance", 0, 100, 100f);
    /// <summary>
    /// The smallest weight is 1, so a drop cannot be switched off with weight=0; its line has to
    /// go.
    /// </summary>
    private static readonly Setting<int> LootWeight = Setting.Count("weight", 1, 1_000_000, 1);

    private static void ParseLoot(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        // The table that following drops belong to. A malformed line leaves it as it is, so later
        // drops still land in the right table.
        LootTableDef? open = null;
        foreach (var line in ContentLines.Read(file, text))
        {
            var (word, wordCol) = line.Words[0];
            if (word is not ("table" or "drop") || line.Words.Count < 2)
            {
                problems.Add(line.Problem(wordCol, $"expected \"table <name> chance=...\" or \"drop <name> weight=...\", found \"{string.Join(' ', line.Words.Select(w => w.Text))}\""));
                continue;
            }
            var (name, nameCol) = line.Words[1];
            var values = new SettingValues($"a {word} line");
            // The word picks the allowed setting, so weight= on a table line or chance= on a drop
            // line is reported as a problem.
            ContentLines.ReadSettings(line, 2, word == "table" ? [LootChance] : [LootWeight], values, $"a {word} line", $"a {word} line", problems);
            if (word == "table")
            {
                // A repeated table still becomes the open one, so its drops do not slip into the
                // table that has the name already.
                if (data.FindLootTable(name) is { } same)
                    problems.Add(line.Problem(nameCol, $"loot table \"{name}\" is already written at line {same.At.Line}"));
                open = new LootTableDef { Name = name, At = line.At(nameCol), Chance = LootChance.Of(values) };
                data.LootTables.Add(open);
            }
            else if (open is null)
                problems.Add(line.Problem(wordCol, "a drop belongs to the table above it, and there is none"));
            else
                open.Drops.Add(new LootDropDef { Name = name, At = line.At(nameCol), Weight = LootWeight.Of(values) });
        }
    }

    // ------------------------------------------------------------------ pools and levels

    // A pool and a level list their tiles and pools as bare words; a pool's score= is its one setting.
    private static void ParseLevels(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        // Starts at 1 so that a file without any content lines still gives a usable place for
        // messages.
        int last = 1;
        foreach (var line in ContentLines.Read(file, text))
        {
            last = line.Number;
            var (word, wordCol) = line.Words[0];
            switch (word)
            {
                // Several background lines add up to one list, while the remembered place is that
                // of the last.
                case "background":
                    data.BackgroundAt = line.At(wordCol);
                    for (int t = 1; t < line.Words.Count; t++) data.Background.Add((line.Words[t].Text, line.At(line.Words[t].Column)));
                    break;
                case "pool":
                    {
                        // NumberStyles.None takes digits only, so "-1" and "+1" fail, as does a
                        // number too large for an int. The count is tested first because a lone
                        // "pool" has no second word.
                        if (line.Words.Count < 2 || !int.TryParse(line.Words[1].Text, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                        {
                            problems.Add(line.Problem(line.Words.Count < 2 ? wordCol : line.Words[1].Column, "a pool starts with its index: pool <index> <tiles>"));
                            break;
                        }
                        var pool = new PoolDef { Index = index, At = line.At(wordCol) };
                        for (int t = 2; t < line.Words.Count; t++)
                        {
                            var (tok, col) = line.Words[t];
                            // A word with an equals sign is a setting and any other is a tile
                            // name. Names cannot be looked up yet, because tile files sorted after
                            // the levels file are still unread.
                            if (SplitOption(tok, out var key, out var value))
                            {
                                // Skips the key and the equals sign: for "score=1.5" at column 10
                                // the number is at column 16.
                                if (key == "score") pool.ScoreMult = Number(value, line.At(col + key.Length + 1), problems);
                                else problems.Add(line.Problem(col, $"unknown pool setting \"{key}\""));
                            }
                            else pool.Tiles.Add((tok, line.At(col)));
                        }
                        data.Pools.Add(pool);
                        break;
                    }
                case "level":
                    {
                        var level = new LevelDef { At = line.At(wordCol) };
                        for (int t = 1; t < line.Words.Count; t++)
                        {
                            var (tok, col) = line.Words[t];
                            // A bad entry is reported and left out, and the level is still added.
                            // The index need not belong to a pool read so far, and the same pool
                            // may be listed repeatedly.
                            if (int.TryParse(tok, NumberStyles.None, CultureInfo.InvariantCulture, out var p)) level.Entries.Add((p, line.At(col)));
                            else problems.Add(line.Problem(col, $"a level entry is a pool index, not \"{tok}\""));
                        }
                        data.Levels.Add(level);
                        break;
                    }
                default:
                    problems.Add(line.Problem(wordCol, $"expected background, pool or level, found \"{word}\""));
                    break;
            }
        }
        // The last line that held content, with column 1. When the file is absent this is never
        // set and keeps its default value.
        data.LevelsEnd = new(file, last, 1);
    }

    // ------------------------------------------------------------------ difficulty

    // difficulty <name> tankdamage=... turretreload=...: the eight multipliers of DifficultyTuning.
    private static void ParseDifficulty(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        int last = 1;
        foreach (var line in ContentLines.Read(file, text))
        {
            last = line.Number;
            if (line.Head != "difficulty" || line.Words.Count < 2)
            {
                problems.Add(line.Problem(line.Words[0].Column, "expected \"difficulty <name> tankdamage=... turretdamage=...\""));
                continue;
            }
            var name = line.Words[1].Text;
            // Added even when its values have problems, so the list keeps the file's order and a
            // faulty line does not also look like a missing difficulty.
            data.Difficulties.Add(new DifficultyDef
            {
                Name = name,
                At = line.HeadAt,
                Values = ContentLines.ReadTuning<DifficultyTuning>(line, 2, $"difficulty \"{name}\"", problems),
            });
        }
        data.DifficultyEnd = new(file, last, 1);
    }

    // ------------------------------------------------------------------ small helpers

    /// <summary>Most blasts or scorch marks one obstacle may have; each is an entity of its own.</summary>
    public const int MaximumPoints = 8;

    private static bool SplitOption(string token, out string key, out string value) => ContentText.SplitOption(token, out key, out value);
    private static float Number(string text, ContentPlace at, List<ContentProblem> problems) => ContentText.Number(text, at, problems);
}

/// <summary>Something that shoots, and how much armour its shots get through.</summary>
public readonly record struct ShooterRecord(string Who, float ArmPen);
