/*
 * Compares parsed content with itself, with the picture names the game declares and with the
 * shooters' penetration, and reports each broken rule as a located problem instead of throwing.
 * Check runs one pass per part of the data into a shared list, then appends the armour pass, which
 * builds its own list and can be called alone. The passes only read the WorldData, which must be
 * fully parsed beforehand, since its parts refer to each other by symbol, name or index. The
 * caller decides what a non-empty list means; ContentLoader.Load turns it into an exception.
 */
namespace Treadstorm.Game;

/// <summary>
/// The rules the world content must keep for the ground stream to work: every symbol known, every
/// pool big enough to draw from without repeating, every level entry naming a pool, enough pools and
/// difficulty settings for the final phase, level lists that never shrink (the enemies of a level's
/// last tile are scaled by the next level's list), and armour that every shooter's penetration stays
/// below.
/// </summary>
public static class ContentChecker
{
    /// <summary>
    /// The loader tests kind= against this list and prints it when a word is unknown. CheckArmour
    /// compares with the literal "crushable", so renaming that entry here alone would put those
    /// obstacles under the armour rule.
    /// </summary>
    public static readonly string[] Kinds =
        { "brick", "damagable", "tree", "house", "crate", "flyingcrate", "stopper", "crushable" };

    /// <summary>The final phase draws from this many pools and settings at least.</summary>
    public const int MinimumPools = 6;
    public const int MinimumPoolTiles = 2;

    /// <summary>99 marks the final phase in the level counter, so there are fewer levels than that.</summary>
    public const int MaximumLevels = 98;

    /// <summary>
    /// An empty list means no rule was broken. One mistake in the text can surface twice: a pool
    /// line the parser dropped also makes the pools after it fail the numbering rule.
    /// </summary>
    public static List<ContentProblem> Check(WorldData data, IReadOnlyList<ShooterRecord> shooters)
    {
        var problems = new List<ContentProblem>();
        CheckLegend(data, problems);
        CheckTiles(data, problems);
        CheckPools(data, problems);
        CheckLevels(data, problems);
        CheckDifficulty(data, problems);
        problems.AddRange(CheckArmour(data, shooters));
        return problems;
    }

    // The front end paints only the pictures it knows by name.
    private static readonly HashSet<string> KnownSprites = typeof(Sprites)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToHashSet();

    private static void CheckLegend(WorldData data, List<ContentProblem> problems)
    {
        // Sorted by legend line so that problems come out in reading order; a dictionary promises
        // no order of its own.
        foreach (var def in data.Legend.Values.OrderBy(d => d.At.Line))
        {
            if (!KnownSprites.Contains(def.Sprite))
                problems.Add(new(def.At.File, def.At.Line, def.At.Column, $"\"{def.Name}\" has no picture the game knows (sprite=\"{def.Sprite}\")"));
            // flat= is optional, so the length test lets a symbol without it pass; the sprite
            // above gets no such exemption.
            if (def.Flat.Length > 0 && !KnownSprites.Contains(def.Flat))
                problems.Add(new(def.At.File, def.At.Line, def.At.Column, $"\"{def.Name}\" has no flattened picture the game knows (flat=\"{def.Flat}\")"));
            // Equal times pass. The defaults count too: a symbol with only mintime=0.5 is
            // reported, because maxtime stays at 0.2.
            if (def.MinTime > def.MaxTime)
                problems.Add(new(def.At.File, def.At.Line, def.At.Column, $"\"{def.Name}\" has mintime {def.MinTime} above maxtime {def.MaxTime}"));
        }
    }

    private static void CheckTiles(WorldData data, List<ContentProblem> problems)
    {
        foreach (var tile in data.Tiles)
            for (int r = 0; r < tile.Rows.Count; r++)
            {
                var row = tile.Rows[r];
                var at = tile.RowsAt[r];
                for (int c = 0; c < row.Length; c++)
                {
                    char s = row[c];
                    // The stored column is that of the row's first cell, so indentation is already
                    // included: a row starting at column 3 has its cell c = 4 at column 7.
                    if (s != ContentLoader.Empty && !data.Legend.ContainsKey(s))
                        problems.Add(new(at.File, at.Line, at.Column + c, $"unknown symbol '{s}' in tile \"{tile.Name}\"; the legend has no such symbol"));
                }
            }
        foreach (var (name, at) in data.Background)
            if (data.FindTile(name) is null)
                problems.Add(new(at.File, at.Line, at.Column, $"background tile \"{name}\" is not drawn in any tile file"));
        if (data.Background.Count == 0)
        {
            var at = data.BackgroundAt.File is null ? data.LevelsEnd : data.BackgroundAt;
            problems.Add(new(at.File ?? ContentLoader.DisplayFolder + ContentLoader.LevelsFile, at.Line, at.Column, "there are no background tiles"));
        }
    }

    private static void CheckPools(WorldData data, List<ContentProblem> problems)
    {
        for (int p = 0; p < data.Pools.Count; p++)
        {
            var pool = data.Pools[p];
            // Position and written index must agree, because CheckLevels accepts a pool number
            // just by comparing it with the pool count. Pools written 0, 2, 3 give two problems,
            // at positions 1 and 2.
            if (pool.Index != p)
                problems.Add(new(pool.At.File, pool.At.Line, pool.At.Column, $"pools are numbered from 0 in order; expected pool {p} here, found pool {pool.Index}"));
            if (pool.Tiles.Count < MinimumPoolTiles)
                problems.Add(new(pool.At.File, pool.At.Line, pool.At.Column, $"pool {pool.Index} has {pool.Tiles.Count} tile(s); a pool needs at least {MinimumPoolTiles}, since no tile may follow itself"));
            foreach (var (name, at) in pool.Tiles)
                if (data.FindTile(name) is null)
                    problems.Add(new(at.File, at.Line, at.Column, $"tile \"{name}\" of pool {pool.Index} is not drawn in any tile file"));
        }
        if (data.Pools.Count < MinimumPools)
        {
            var at = data.LevelsEnd;
            problems.Add(new(at.File ?? ContentLoader.DisplayFolder + ContentLoader.LevelsFile, at.Line, at.Column,
                $"there are {data.Pools.Count} pools; the game needs at least {MinimumPools} (the final phase draws from pool {Superviser.FinalPhasePool})"));
        }
    }

    private static void CheckLevels(WorldData data, List<ContentProblem> problems)
    {
        var levels = data.Levels;
        if (levels.Count == 0)
        {
            var at = data.LevelsEnd;
            problems.Add(new(at.File ?? ContentLoader.DisplayFolder + ContentLoader.LevelsFile, at.Line, at.Column, "there are no levels"));
        }
        // Index 98 is the 99th level, so the message points at the first one too many.
        if (levels.Count > MaximumLevels)
            problems.Add(new(levels[MaximumLevels].At.File, levels[MaximumLevels].At.Line, levels[MaximumLevels].At.Column, $"there are {levels.Count} levels; at most {MaximumLevels}"));
        for (int l = 0; l < levels.Count; l++)
        {
            var level = levels[l];
            // Only the upper bound is tested: the loader reads entries as bare digits, so they are
            // never negative.
            foreach (var (pool, at) in level.Entries)
                if (pool >= data.Pools.Count)
                    problems.Add(new(at.File, at.Line, at.Column, $"level {l + 1} names pool {pool}, which does not exist (pools 0 to {data.Pools.Count - 1})"));
            // Equal lengths pass. Lists of 4, 6 and 5 entries report the third level, measured
            // against its direct neighbour and not the longest so far.
            if (l > 0 && level.Entries.Count < levels[l - 1].Entries.Count)
                problems.Add(new(level.At.File, level.At.Line, level.At.Column,
                    $"level {l + 1} has {level.Entries.Count} entries, fewer than the {levels[l - 1].Entries.Count} of the level before it"));
            if (level.Entries.Count == 0 && l != levels.Count - 1)
                problems.Add(new(level.At.File, level.At.Line, level.At.Column, $"level {l + 1} is empty; only the last level may be"));
        }
    }

    private static void CheckDifficulty(WorldData data, List<ContentProblem> problems)
    {
        if (data.Difficulties.Count < MinimumPools)
        {
            var at = data.DifficultyEnd;
            problems.Add(new(at.File ?? ContentLoader.DisplayFolder + ContentLoader.DifficultyFile, at.Line, at.Column,
                $"there are {data.Difficulties.Count} difficulty settings; the game needs at least {MinimumPools}, one per pool"));
        }
        else if (data.Difficulties.Count < data.Pools.Count)
        {
            // Reached only with at least MinimumPools settings, for example 6 settings for 8
            // pools. A parsed difficulty file must have supplied them, so the place needs no
            // fallback file name here.
            var at = data.DifficultyEnd;
            problems.Add(new(at.File, at.Line, at.Column, $"there are {data.Difficulties.Count} difficulty settings for {data.Pools.Count} pools; each pool needs one"));
        }
    }

    // Damage is scaled by 100 / (Armor + 100 - ArmPen): at or past the bound it would divide by zero
    // or heal the target.
    public static List<ContentProblem> CheckArmour(WorldData data, IReadOnlyList<ShooterRecord> shooters)
    {
        var problems = new List<ContentProblem>();
        foreach (var def in data.Legend.Values.OrderBy(d => d.At.Line))
        {
            if (def.Kind is "crushable") continue;
            // Each pair of obstacle and shooter is tested, so one armour value can give several
            // problems. Writing the test as a negated "less than" also reports a penetration equal
            // to the bound, and one that is NaN.
            foreach (var shooter in shooters)
                if (!(shooter.ArmPen < def.Armor + Damageble.ArmourBase))
                    problems.Add(new(def.ArmorAt.File, def.ArmorAt.Line, def.ArmorAt.Column,
                        $"\"{def.Name}\" has armor {def.Armor}; {shooter.Who} has ArmPen {shooter.ArmPen}, which must stay below armor + {Damageble.ArmourBase}"));
        }
        return problems;
    }
}
