/*
 * Turns the text files of one folder into a WorldData, with no state kept between calls. Load
 * reads the files, hands their texts to Parse, runs ContentChecker over the result and throws if
 * any step left a problem. Parse picks a parser by file name; each parser cuts its lines into
 * words with Tokens, splits settings with SplitOption and converts values with the helpers at the
 * end. A helper that meets a bad value adds a problem and returns a usable fallback, so parsing
 * can go on, and the data may be used only if the problem list stayed empty.
 */
using System.Globalization;
using System.Numerics;

namespace Treadstorm.Game;

/// <summary>
/// Reads the world content: the tile legend, the tile layouts, the pools and levels, and the
/// difficulty settings, all readable text next to the game. Reading never stops at the first
/// mistake: every problem is collected with its file, line and column, and the game refuses to
/// start with the whole list.
/// </summary>
public static class ContentLoader
{
    /// <summary>
    /// Parse compares these three names exactly, including case. A text file under any other name
    /// is read as tile drawings.
    /// </summary>
    public const string LegendFile = "legend.txt";
    public const string LevelsFile = "levels.txt";
    public const string DifficultyFile = "difficulty.txt";

    /// <summary>How the files are named in messages.</summary>
    public const string DisplayFolder = "content/tiles/";

    /// <summary>A tile is this many symbols across and along.</summary>
    public const int GridSize = 16;

    /// <summary>The symbol of bare ground.</summary>
    public const char Empty = '.';

    /// <summary>
    /// Built from the program's own folder and not the working directory, so the place the game is
    /// started from does not matter.
    /// </summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "tiles");

    /// <summary>Reads and checks every file of <paramref name="directory"/>; throws one
    /// <see cref="ContentException"/> listing every problem found.</summary>
    public static WorldData Load(string directory, IReadOnlyList<ShooterRecord> shooters)
    {
        var problems = new List<ContentProblem>();
        var files = new List<(string Name, string Text)>();
        if (!Directory.Exists(directory))
        {
            // Without a folder there is nothing to parse or check, so this is the one problem
            // thrown on its own. Line and column 0 mean that the problem concerns a whole file or
            // folder.
            problems.Add(new ContentProblem(DisplayFolder, 0, 0, $"the content folder is missing (looked in {directory})"));
            throw new ContentException(problems);
        }
        // Directory.GetFiles promises no order. The ordinal sort makes the order of problems, and
        // which of two tiles with the same name counts as the first, the same on every machine.
        foreach (var path in Directory.GetFiles(directory, "*.txt").OrderBy(p => p, StringComparer.Ordinal))
        {
            // A file that cannot be read is left out and the others are still loaded. If it is one
            // of the three named files, Parse will report it as missing as well.
            try { files.Add((Path.GetFileName(path), File.ReadAllText(path))); }
            catch (IOException ex) { problems.Add(new ContentProblem(DisplayFolder + Path.GetFileName(path), 0, 0, $"cannot be read: {ex.Message}")); }
            catch (UnauthorizedAccessException ex) { problems.Add(new ContentProblem(DisplayFolder + Path.GetFileName(path), 0, 0, $"cannot be read: {ex.Message}")); }
        }
        var data = Parse(files, problems);
        // The checker runs even after syntax problems, so that one start of the game shows both
        // sorts.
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
                // Already read in the first pass. Without this case the legend would fall to the
                // default branch and be parsed as tile drawings.
                case LegendFile: break;
                case LevelsFile: ParseLevels(shown, text, data, problems); levels = true; break;
                case DifficultyFile: ParseDifficulty(shown, text, data, problems); difficulty = true; break;
                default: ParseTiles(shown, text, data, problems); break;
            }
        }
        if (!legend) problems.Add(new ContentProblem(DisplayFolder + LegendFile, 0, 0, "the file is missing"));
        if (!levels) problems.Add(new ContentProblem(DisplayFolder + LevelsFile, 0, 0, "the file is missing"));
        if (!difficulty) problems.Add(new ContentProblem(DisplayFolder + DifficultyFile, 0, 0, "the file is missing"));
        return data;
    }

    // ------------------------------------------------------------------ the legend

    private static void ParseLegend(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        int lineNo = 0;
        foreach (var line in Lines(text))
        {
            // Counted before any continue, so blank and comment lines keep the numbers in step
            // with the file.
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
                // The symbol is one character wide, so the column after it is where the name
                // should have started.
                problems.Add(new(file, lineNo, symCol + 1, $"symbol '{sym}' needs a name and kind=..."));
                continue;
            }
            var def = new ObstacleDef { Symbol = sym[0], Name = tokens[1].Text, At = new(file, lineNo, symCol) };
            // Gives an armour problem a place to point at when the line has no armor= setting;
            // reading one moves it to the value.
            def.ArmorAt = def.At;
            for (int t = 2; t < tokens.Count; t++)
            {
                var (tok, col) = tokens[t];
                if (!SplitOption(tok, out var key, out var value))
                {
                    problems.Add(new(file, lineNo, col, $"expected key=value, found \"{tok}\""));
                    continue;
                }
                // Points at the value and not the key: armor=40 at column 10 has a key of 5
                // letters, so the value is at 10 + 5 + 1 = 16.
                var at = new ContentPlace(file, lineNo, col + key.Length + 1);
                // A setting written twice is not reported; the later one wins.
                switch (key)
                {
                    case "kind":
                        if (Array.IndexOf(ContentChecker.Kinds, value) < 0)
                            problems.Add(new(file, lineNo, at.Column, $"unknown kind \"{value}\"; kinds are {string.Join(", ", ContentChecker.Kinds)}"));
                        // Stored even when unknown, so that a misspelt kind is not reported a
                        // second time below as having no kind.
                        def.Kind = value; break;
                    case "health": def.Health = Positive(value, at, problems); break;
                    case "armor": def.Armor = Number(value, at, problems); def.ArmorAt = at; break;
                    case "score": def.Score = Number(value, at, problems); break;
                    case "sprite": def.Sprite = value; break;
                    case "size": def.Size = Size(value, at, problems); break;
                    case "group":
                        if (value is not ("yes" or "no")) problems.Add(new(file, lineNo, at.Column, $"group is yes or no, not \"{value}\""));
                        def.Group = value == "yes"; break;
                    case "explosions": def.Explosions = Count(value, at, problems); break;
                    case "mintime": def.MinTime = NotNegative(value, at, problems); break;
                    case "maxtime": def.MaxTime = NotNegative(value, at, problems); break;
                    case "decaldelay": def.DecalDelay = NotNegative(value, at, problems); break;
                    case "decals": def.Decals = Count(value, at, problems); break;
                    case "flat": def.Flat = value; break;
                    case "movetime": def.MoveTime = Positive(value, at, problems); break;
                    case "speed": def.Speed = NotNegative(value, at, problems); break;
                    default: problems.Add(new(file, lineNo, col, $"unknown setting \"{key}\"")); break;
                }
            }
            if (def.Kind.Length == 0) problems.Add(new(file, lineNo, symCol, $"symbol '{sym}' has no kind=..."));
            // The first definition stays in the legend and the later one is dropped, so
            // ContentChecker looks only at the first.
            if (!data.Legend.TryAdd(def.Symbol, def))
                problems.Add(new(file, lineNo, symCol, $"symbol '{sym}' is already in the legend at line {data.Legend[def.Symbol].At.Line}"));
        }
    }

    // ------------------------------------------------------------------ tile layouts

    private static void ParseTiles(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        int lineNo = 0;
        // The tile whose grid is being read. It takes lines until it holds GridSize rows; after
        // that, lines are read as headers again although the variable is still set.
        TileDef? open = null;
        foreach (var line in Lines(text))
        {
            lineNo++;
            if (open is not null && open.Rows.Count < GridSize)
            {
                // Inside a grid every character counts, so comments and blanks end it early.
                var row = line.TrimEnd();
                // A blank line or the next header before row 16 means the grid is too short.
                // Testing for the header here keeps a forgotten row from swallowing the following
                // tile.
                if (row.Length == 0 || row.TrimStart().StartsWith("tile ", StringComparison.Ordinal))
                {
                    problems.Add(new(file, lineNo, 1, $"tile \"{open.Name}\" has {open.Rows.Count} rows; a tile has {GridSize}"));
                    open = null;
                    // A blank line is used up here, but a header falls through to the code below,
                    // which opens the new tile from the same line.
                    if (row.Length == 0) continue;
                }
                else
                {
                    // The width of the indentation, needed to turn a cell's position in the
                    // trimmed row back into a column of the file.
                    int lead = row.Length - row.TrimStart().Length;
                    var cells = row.Trim();
                    if (cells.Length != GridSize)
                        problems.Add(new(file, lineNo, lead + 1, $"a tile row has {GridSize} symbols, this one {cells.Length}"));
                    // A row of the wrong width is still stored. Dropping it would make the tile
                    // one row short and bring a second, misleading problem.
                    open.Rows.Add(cells);
                    open.RowsAt.Add(new(file, lineNo, lead + 1));
                    continue;
                }
            }
            var tokens = Tokens(line);
            if (tokens.Count == 0) continue;
            // Lines outside a grid end up here too, so a 17th row is reported as a missing tile
            // header.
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
            // Looked up before the new tile is added, or it would find itself. The duplicate is
            // added all the same, but FindTile returns the first.
            var same = data.FindTile(open.Name);
            if (same is not null)
                problems.Add(new(file, lineNo, tokens[1].Column, $"tile \"{open.Name}\" is already drawn in {same.At.File} line {same.At.Line}"));
            data.Tiles.Add(open);
        }
        // Catches a grid cut off by the end of the text. When the text ends with a line break, the
        // empty last line has already reported the short tile and cleared it.
        if (open is not null && open.Rows.Count < GridSize)
            problems.Add(new(file, lineNo, 1, $"tile \"{open.Name}\" has {open.Rows.Count} rows; a tile has {GridSize}"));
    }

    // ------------------------------------------------------------------ pools and levels

    private static void ParseLevels(string file, string text, WorldData data, List<ContentProblem> problems)
    {
        // last keeps the latest line that holds words, where "too few" problems will point; it
        // starts at 1 so that a file of blanks and comments still gives a real line.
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
                    // Several background lines add up, while BackgroundAt keeps only the place of
                    // the last one.
                    for (int t = 1; t < tokens.Count; t++) data.Background.Add((tokens[t].Text, new(file, lineNo, tokens[t].Column)));
                    break;
                case "pool":
                    {
                        // NumberStyles.None takes digits only, so "-1" and "+1" fail, and so does
                        // a number too big for an int. The pool is then dropped, and
                        // ContentChecker sees the later ones move up a position.
                        if (tokens.Count < 2 || !int.TryParse(tokens[1].Text, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                        {
                            problems.Add(new(file, lineNo, tokens.Count < 2 ? wordCol : tokens[1].Column, "a pool starts with its index: pool <index> <tiles>"));
                            break;
                        }
                        var pool = new PoolDef { Index = index, At = new(file, lineNo, wordCol) };
                        for (int t = 2; t < tokens.Count; t++)
                        {
                            var (tok, col) = tokens[t];
                            // A word with '=' after its first character is a setting and any other
                            // word is a tile name, so the two may be mixed in any order.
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
                        // Added even when it has no valid entries, because a level's number is its
                        // position in this list.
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
                // Words end at white space, so a blank after a comma breaks the setting: "unit=1,
                // 2,1,1" arrives as "unit=1," with two parts, followed by the stray word "2,1,1",
                // and both are reported.
                if (parts.Length != 4)
                {
                    problems.Add(new(file, lineNo, at.Column, "four multipliers: damage,bullet speed,health,fire tick"));
                    // Skipping here leaves that stat at its default, where each multiplier is 1.
                    continue;
                }
                // A multiplier of 0 would leave enemies without health, bullets or a gun.
                float d = Positive(parts[0], at, problems), s = Positive(parts[1], at, problems);
                float h = Positive(parts[2], at, problems), f = Positive(parts[3], at, problems);
                // The order in the file is fixed: unit=1,1.5,2,0.5 means damage 1, bullet speed
                // 1.5, health 2 and fire tick 0.5.
                if (key == "unit") def.Unit = new UnitStat { XDamage = d, XBulletSpeed = s, XCurrentHealth = h, XFireTick = f };
                else def.Turret = new TurretStat { XDamage = d, XBulletSpeed = s, XCurrentHealth = h, XFireTick = f };
            }
            data.Difficulties.Add(def);
        }
        data.DifficultyEnd = new(file, last, 1);
    }

    // ------------------------------------------------------------------ small helpers

    private static string[] Lines(string text) => text.Replace("\r\n", "\n").Split('\n');

    /// <summary>The words of a line with their 1-based columns; '#' starts a comment.</summary>
    private static List<(string Text, int Column)> Tokens(string line)
    {
        var result = new List<(string, int)>();
        // The comment is cut off before the words are split, so '#' ends a word even without a
        // blank in front of it.
        int n = line.IndexOf('#');
        if (n < 0) n = line.Length;
        int i = 0;
        while (i < n)
        {
            while (i < n && char.IsWhiteSpace(line[i])) i++;
            int start = i;
            while (i < n && !char.IsWhiteSpace(line[i])) i++;
            // The start is counted from 0 and columns from 1: "pool 0 road" gives pool at 1, 0 at
            // 6 and road at 8. The test drops the empty word that trailing blanks would leave.
            if (i > start) result.Add((line[start..i], start + 1));
        }
        return result;
    }

    /// <summary>
    /// Splits at the first '=', so the value may contain more of them. "=5" is refused for want of
    /// a key, while "armor=" passes with an empty value that the caller has to judge.
    /// </summary>
    private static bool SplitOption(string token, out string key, out string value)
    {
        int eq = token.IndexOf('=');
        if (eq <= 0) { key = value = ""; return false; }
        key = token[..eq];
        value = token[(eq + 1)..];
        return true;
    }

    private static float Number(string text, ContentPlace at, List<ContentProblem> problems)
    {
        // The invariant culture makes '.' the decimal point on every machine. "NaN" and "Infinity"
        // can be parsed as floats, so the finite test is what keeps them out. Negative values
        // pass, which armor, score and the pool's score rely on.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        problems.Add(new(at.File, at.Line, at.Column, $"\"{text}\" is not a number"));
        return 0;
    }

    /// <summary>Most blasts or scorch marks one obstacle may have; each is an entity of its own.</summary>
    public const int MaximumPoints = 8;

    // Blasts and scorch marks are counted in whole numbers, and a slip of the keyboard must not
    // make an obstacle carry a million of them.
    private static int Count(string text, ContentPlace at, List<ContentProblem> problems)
    {
        // Digits only, so "-1", "1.5" and a number too long for an int fail to parse, and "9"
        // fails the limit; 0 is a valid count.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= MaximumPoints) return n;
        problems.Add(new(at.File, at.Line, at.Column, $"a count is a whole number from 0 to {MaximumPoints}, not \"{text}\""));
        return 0;
    }

    // Times and speeds are never below 0.
    private static float NotNegative(string text, ContentPlace at, List<ContentProblem> problems)
    {
        var before = problems.Count;
        float v = Number(text, at, problems);
        // Text that is no number comes back from Number as 0, already reported, and is returned
        // without a second message. Only a true negative such as "-1" goes on to the report below.
        if (v >= 0 || problems.Count > before) return MathF.Max(v, 0);
        problems.Add(new(at.File, at.Line, at.Column, $"\"{text}\" is below 0"));
        return 0;
    }

    // Health, sizes, the crates' swing time and the difficulty multipliers must be above 0: an
    // obstacle born dead or without a body, or an enemy scaled to nothing, makes no sense.
    private static float Positive(string text, ContentPlace at, List<ContentProblem> problems)
    {
        // The count taken before the call shows whether Number has already complained. "abc" then
        // gives 1 with that single message, while "0" or "-2" parses cleanly and is reported here
        // as not above 0.
        var before = problems.Count;
        float v = Number(text, at, problems);
        if (v > 0 || problems.Count > before) return v > 0 ? v : 1;
        problems.Add(new(at.File, at.Line, at.Column, $"\"{text}\" must be above 0"));
        return 1;
    }

    /// <summary>
    /// "3x1.5" becomes 3 across and 1.5 along. The separator is a small x, so "3X2" stays in one
    /// part and is refused; the fallback of 1 by 1 keeps the obstacle's size above 0.
    /// </summary>
    private static Vector2 Size(string text, ContentPlace at, List<ContentProblem> problems)
    {
        var parts = text.Split('x');
        if (parts.Length != 2)
        {
            problems.Add(new(at.File, at.Line, at.Column, $"a size is <across>x<along>, not \"{text}\""));
            return Vector2.One;
        }
        return new Vector2(Positive(parts[0], at, problems), Positive(parts[1], at, problems));
    }
}

/// <summary>Something that shoots, and how much armour its shots get through.</summary>
public readonly record struct ShooterRecord(string Who, float ArmPen);
