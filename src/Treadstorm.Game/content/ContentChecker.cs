using Treadstorm.Game.Names;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Road;

namespace Treadstorm.Game.Content;

/// <summary>
/// The rules the world content must keep for the ground stream to work: every symbol known, every
/// pool big enough to draw from without repeating, every level entry naming a pool, enough pools and
/// difficulty settings for the final phase, level lists that never shrink (the enemies of a level's
/// last tile are scaled by the next level's list), and armour that every shooter's penetration stays
/// below.
/// </summary>
public static class ContentChecker
{
    /// <summary>The names of every kind a legend line may name (see <see cref="ContentKinds"/>).</summary>
    public static string[] Kinds => ContentKinds.Names;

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
        // Loot tables and the game's own code name legend lines by name.
        var names = new Dictionary<string, LegendEntry>(StringComparer.Ordinal);
        foreach (var entry in data.Legend.Values.OrderBy(d => d.At.Line))
            if (!names.TryAdd(entry.Name, entry))
                problems.Add(new(entry.NameAt.File, entry.NameAt.Line, entry.NameAt.Column, $"the name \"{entry.Name}\" is already given at line {names[entry.Name].At.Line}"));
        foreach (var entry in data.Legend.Values.OrderBy(d => d.At.Line))
        {
            var kind = entry.KindDef;
            if (kind is null) continue;
            foreach (var setting in kind.Settings)
            {
                if (!entry.Has(setting.Key)) continue;
                if (setting.Type == SettingType.Sprite)
                {
                    var sprite = entry.Text(setting.Key);
                    // An optional picture left out is no picture; a required one was reported as missing.
                    if ((sprite.Length > 0 || setting.Required) && !KnownSprites.Contains(sprite))
                        problems.Add(new(entry.At.File, entry.At.Line, entry.At.Column,
                            $"\"{entry.Name}\" has no picture the game knows ({setting.Key}=\"{sprite}\")"));
                }
                if (setting.Type == SettingType.LootTable)
                {
                    var table = entry.Text(setting.Key);
                    if (table.Length > 0 && data.FindLootTable(table) is null)
                    {
                        var at = entry.PlaceOf(setting.Key);
                        problems.Add(new(at.File, at.Line, at.Column, $"there is no loot table \"{table}\" in {ContentLoader.LootFile}"));
                    }
                }
            }
            kind.Check(entry, problems);
        }
        // A roll of an empty table would have nothing to pick from.
        foreach (var table in data.LootTables)
            if (table.Drops.Count == 0)
                problems.Add(new(table.At.File, table.At.Line, table.At.Column,
                    $"loot table \"{table.Name}\" has no drops; a table needs one \"drop <name> weight=...\" line at least"));
        foreach (var table in data.LootTables)
            foreach (var drop in table.Drops)
            {
                var entry = data.FindEntry(drop.Name);
                if (entry?.KindDef is null)
                    problems.Add(new(drop.At.File, drop.At.Line, drop.At.Column, $"\"{drop.Name}\" is not a name in the legend"));
                else if (!entry.KindDef.Drops)
                    problems.Add(new(drop.At.File, drop.At.Line, drop.At.Column, $"\"{drop.Name}\" is of kind \"{entry.Kind}\", which is never dropped as loot"));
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
                    if (s != ContentLoader.Empty && !data.Legend.ContainsKey(s))
                        problems.Add(new(at.File, at.Line, at.Column + c, $"unknown symbol '{s}' in tile \"{tile.Name}\"; the legend has no such symbol"));
                }
            }
        foreach (var tile in data.Tiles)
            foreach (var ((r, c), (_, at)) in tile.Facings)
            {
                char s = r < tile.Rows.Count && c < tile.Rows[r].Length ? tile.Rows[r][c] : ContentLoader.Empty;
                if (!data.Legend.TryGetValue(s, out var entry))
                    problems.Add(new(at.File, at.Line, at.Column, $"the cell at column {c + 1}, row {r + 1} of tile \"{tile.Name}\" is empty; only what aims takes a facing"));
                else if (entry.KindDef is { Aims: false })
                    problems.Add(new(at.File, at.Line, at.Column, $"the cell at column {c + 1}, row {r + 1} of tile \"{tile.Name}\" holds '{s}' of kind \"{entry.Kind}\", which does not aim"));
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
                $"there are {data.Pools.Count} pools; the game needs at least {MinimumPools} (the final phase draws from pool {GroundStream.FinalPhasePool})"));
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
        // Whatever takes an armour setting is shot at by the player's guns.
        foreach (var def in data.Legend.Values.OrderBy(d => d.At.Line))
        {
            if (!def.Has(ContentKind.Armor.Key)) continue;
            float armor = ContentKind.Armor.Of(def);
            var at = def.PlaceOf(ContentKind.Armor.Key);
            foreach (var shooter in shooters)
                if (!(shooter.ArmPen < armor + Damageable.ArmourBase))
                    problems.Add(new(at.File, at.Line, at.Column,
                        $"\"{def.Name}\" has armor {armor}; {shooter.Who} has ArmPen {shooter.ArmPen}, which must stay below armor + {Damageable.ArmourBase}"));
        }
        return problems;
    }

    /// <summary>Everything with health against the tower the tank always has back after a continue:
    /// a hit of it has to cost at least 1 health after armour, or a unit of that kind (or an obstacle
    /// in the way) could never be shot down once a loot tower is gone.</summary>
    public static List<ContentProblem> CheckShotDown(WorldData data, float gunDmg, float armPen, string who)
    {
        var problems = new List<ContentProblem>();
        foreach (var def in data.Legend.Values.OrderBy(d => d.At.Line))
        {
            if (!def.Has(ContentKind.Health.Key) || !def.Has(ContentKind.Armor.Key)) continue;
            float armor = ContentKind.Armor.Of(def);
            // At or past the bound the armour check above has said what is wrong.
            if (!(armPen < armor + Damageable.ArmourBase)) continue;
            float loss = Damageable.HealthLoss(Damageable.ArmourAdjusted(gunDmg, armPen, armor));
            if (loss >= 1) continue;
            var at = def.PlaceOf(ContentKind.Armor.Key);
            problems.Add(new(at.File, at.Line, at.Column,
                $"\"{def.Name}\" can never be shot down: a hit of {who} (damage {gunDmg}, armpen {armPen}) costs it {loss} health through armor {armor}"));
        }
        return problems;
    }

    /// <summary>The player's tank against every enemy gun of the legend (the kinds that take armpen),
    /// with the armour the tank really has.</summary>
    public static List<ContentProblem> CheckPlayerArmour(WorldData data, float armor, string who)
    {
        var problems = new List<ContentProblem>();
        foreach (var def in data.Legend.Values.OrderBy(d => d.At.Line))
        {
            if (!def.Has("armpen")) continue;
            float pen = def.Number("armpen");
            if (pen < armor + Damageable.ArmourBase) continue;
            var at = def.PlaceOf("armpen");
            problems.Add(new(at.File, at.Line, at.Column,
                $"\"{def.Name}\" has armpen {pen}; {who} has armor {armor}, and armpen must stay below armor + {Damageable.ArmourBase}"));
        }
        return problems;
    }
}
