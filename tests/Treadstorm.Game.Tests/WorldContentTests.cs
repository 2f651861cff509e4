/*
 * Checks the world content files, from their text to a running road. Most tests take a small valid
 * set of files, change or append one thing, parse and check it, and compare the problems found
 * with an expected file, line and column. Others follow single values, such as facings, defaults
 * and armour limits, through the parsed data. The last ones load the shipped content, measure how
 * it grows denser from pool to pool, and run the built game to see that the road covers the view.
 */
using System.Text;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

public class WorldContentTests
{
    // A small, valid set of world content: one obstacle kind, thirteen bare tiles, six pools of two,
    // two levels and six difficulty settings. Each broken case below changes one thing in it.
    private const string Multipliers = "tankdamage=1 tankbulletspeed=1 tankhealth=1 tankreload=1 turretdamage=1 turretbulletspeed=1 turrethealth=1 turretreload=1";

    /// <summary>
    /// Builds a new dictionary on each call, so a test may change its files freely. The line
    /// numbers expected below depend on this layout, and adding a line here shifts them.
    /// </summary>
    private static Dictionary<string, string> ValidFiles()
    {
        var tiles = new StringBuilder();
        // Tiles t0 to t11 fill the six pools in pairs, and t12 is the background.
        for (int t = 0; t < 13; t++)
        {
            tiles.Append("tile t").Append(t).Append('\n');
            for (int r = 0; r < 16; r++) tiles.Append(r == 8 ? "......B........." : "................").Append('\n');
        }
        // The numbers of a level line are all pool indices, with no index of the level itself:
        // "level 1 2 2" is the second level and runs through pools 1, 2 and 2.
        return new Dictionary<string, string>
        {
            ["legend.txt"] = "B brick kind=brick health=10 armor=10 sprite=brick\n",
            ["tiles.txt"] = tiles.ToString(),
            ["levels.txt"] =
                "background t12\n" +
                "pool 0 t0 t1\npool 1 t2 t3\npool 2 t4 t5\npool 3 t6 t7\npool 4 t8 t9\npool 5 t10 t11\n" +
                "level 0 0 1\nlevel 1 2 2\n",
            ["difficulty.txt"] = string.Concat(Enumerable.Range(0, 6).Select(i => $"difficulty d{i} {Multipliers}\n")),
        };
    }

    // The test lines name what their case is about; the fixture stands for the rest a kind requires.
    private static (string Key, string Text) Completed(KeyValuePair<string, string> file) =>
        (file.Key, file.Key == "legend.txt" ? LegendFixture.Complete(file.Value) : file.Value);

    /// <summary>
    /// Runs both stages on the files and joins their findings: the parser reports what it cannot
    /// read, and the checker what does not fit together. Without shooters, no penetration is held
    /// against the armour values.
    /// </summary>
    private static List<ContentProblem> Problems(Dictionary<string, string> files, params ShooterRecord[] shooters)
    {
        var problems = new List<ContentProblem>();
        // Sorted by name, so that the order of parsing does not hang on the order in which the
        // dictionary lists its files.
        var data = ContentLoader.Parse(files.Select(Completed).OrderBy(f => f.Key).ToList(), problems);
        problems.AddRange(ContentChecker.Check(data, shooters));
        return problems;
    }

    [Fact]
    public void The_fixture_itself_has_no_problem()
    {
        // The brick has armor 10, and a penetration of 50 stays below the limit of 110, which is
        // the armour plus 100.
        Assert.Empty(Problems(ValidFiles(), new ShooterRecord("tower", 50)));
    }

    public static TheoryData<string, string, string, int, int, string> Broken => new()
    {
        // case, file, replace "old=>new", expected line, column, words of the message
        { "unknown symbol", "tiles.txt", "tile t0\n................\n................\n................\n....Q", 5, 5, "unknown symbol 'Q'" },
        { "pool of one tile", "levels.txt", "pool 2 t4 t5=>pool 2 t4", 4, 1, "pool 2 has 1 tile" },
        { "missing pool", "levels.txt", "level 1 2 2=>level 1 2 7", 9, 11, "names pool 7" },
        { "five pools", "levels.txt", "pool 5 t10 t11\n=>", 8, 1, "there are 5 pools" },
        { "five settings", "difficulty.txt", $"difficulty d5 {Multipliers}\n=>", 5, 1, "5 difficulty settings" },
        { "shrinking level", "levels.txt", "level 1 2 2=>level 1 2", 9, 1, "fewer than the 3" },
        { "empty level in the middle", "levels.txt", "level 0 0 1\n=>level\nlevel 0 0 1\n", 8, 1, "only the last level" },
        { "unknown kind", "legend.txt", "kind=brick=>kind=bricks", 1, 14, "unknown kind \"bricks\"" },
        { "short tile row", "tiles.txt", "tile t3\n................=>tile t3\n...............", 53, 1, "this one 15" },
        { "unknown tile in pool", "levels.txt", "pool 0 t0 t1=>pool 0 t0 t99", 2, 11, "\"t99\" of pool 0" },
        { "unknown picture", "legend.txt", "sprite=brick=>sprite=brik", 1, 1, "no picture" },
        { "a million blasts", "legend.txt", "sprite=brick=>sprite=brick explosions=1000000", 1, 63, "whole number from 0 to 8" },
        { "born dead", "legend.txt", "health=10=>health=0", 1, 27, "must be above 0" },
        { "flat as paper", "legend.txt", "sprite=brick=>sprite=brick size=1x0", 1, 57, "must be above 0" },
        { "enemies scaled to nothing", "difficulty.txt", "d5 tankdamage=1 tankbulletspeed=1 tankhealth=1=>d5 tankdamage=1 tankbulletspeed=1 tankhealth=0", 6, 57, "\"0\" must be above 0" },
        { "a multiplier left out", "difficulty.txt", "d5 tankdamage=1 =>d5 ", 6, 1, "difficulty \"d5\" needs tankdamage=" },
        { "a multiplier of nothing the game knows", "difficulty.txt", "d0 tankdamage=1=>d0 tankdamage=1 tankarmor=2", 1, 28, "\"tankarmor\" does not apply to difficulty \"d0\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_broken_fixture_gives_one_message_naming_file_line_and_column(string name, string file, string change, int line, int column, string words)
    {
        var files = ValidFiles();
        // A change comes in two forms: "old=>new" replaces text anywhere in the file, while one
        // without the arrow gives the start of the file with a wrong last character.
        if (change.Contains("=>"))
        {
            var parts = change.Split("=>");
            // Replace does nothing when the old text is absent, so a case that no longer fits the
            // fixture has to stop here.
            Assert.Contains(parts[0], files[file]);
            files[file] = files[file].Replace(parts[0], parts[1]);
        }
        else
        {
            // A prefix of the file, whose last character is replaced.
            Assert.StartsWith(change[..^1], files[file]);
            files[file] = change + files[file][change.Length..];
        }
        // Exactly one problem is allowed, so a mistake must not set off further messages from the
        // parser or the checker.
        var problem = Assert.Single(Problems(files));
        Assert.True(problem.File == "content/tiles/" + file && problem.Line == line && problem.Column == column && problem.Message.Contains(words),
            $"{name}: {problem}");
    }

    /// <summary>
    /// The expected line is the first one after the fixture's own text: 2 in the legend, 7 in the
    /// difficulty file, 222 in the tiles and 3 in the loot tables. The row "a drop of no table"
    /// holds only placeholders, because the test writes that file itself and checks the message
    /// alone.
    /// </summary>
    public static TheoryData<string, string, string, int, int, string> Refused => new()
    {
        // case, file, text appended to the file, expected line, column, words of the message
        { "a setting of another kind", "legend.txt", "X swing kind=brick sprite=brick movetime=2\n", 2, 33, "\"movetime\" does not apply to kind \"brick\"" },
        { "a setting a stopper does not take", "legend.txt", "X block kind=stopper sprite=beam_stopper health=5\n", 2, 42, "\"health\" does not apply to kind \"stopper\"" },
        { "a required setting left out", "legend.txt", "X bush kind=crushable size=1x1\n", 2, 1, "needs sprite=" },
        { "a setting written twice", "legend.txt", "X brick2 kind=brick sprite=brick health=2 health=3\n", 2, 43, "health= is written twice" },
        { "a kind without its name", "legend.txt", "X brick2 sprite=brick\n", 2, 1, "has no kind=" },
        { "a name given twice", "legend.txt", "X brick kind=brick sprite=brick\n", 2, 3, "name \"brick\" is already given" },
        { "yes or no", "legend.txt", "X brick2 kind=brick sprite=brick group=maybe\n", 2, 40, "group is yes or no" },
        { "a turret without its damage", "legend.txt", "X gun kind=turret health=5\n", 2, 1, "needs damage=" },
        { "a mode of no turret", "legend.txt", "X gun kind=turret health=5 damage=1 mode=sniper\n", 2, 42, "mode is one of precise, spread, spin" },
        { "a spread upside down", "legend.txt", "X gun kind=turret health=5 damage=1 mode=spread spreadmin=10 spreadmax=5\n", 2, 59, "spreadmin 10 above spreadmax 5" },
        { "a bullet fast enough to pass through the tank", "legend.txt", "X gun kind=turret health=5 damage=1 bulletspeed=90\n", 2, 49, "outside 0.5 to 40" },
        { "a difficulty that speeds bullets through the tank", "difficulty.txt", "difficulty hot " + Multipliers.Replace("tankbulletspeed=1", "tankbulletspeed=3") + "\n", 7, 45, "outside 0.05 to 1.5" },
        { "a spinner that aims", "legend.txt", "X gun kind=turret health=5 damage=1 mode=spin aim=yes\n", 2, 51, "cannot aim at the tank as well" },
        { "a facing on what does not aim", "tiles.txt", "facing 7,9=90\n", 222, 8, "holds 'B' of kind \"brick\", which does not aim" },
        { "a facing on bare ground", "tiles.txt", "facing 1,1=90\n", 222, 8, "is empty" },
        { "a facing off the tile", "tiles.txt", "facing 17,1=90\n", 222, 8, "whole number from 1 to 16" },
        { "a facing past a full turn", "tiles.txt", "facing 7,9=400\n", 222, 12, "outside -360 to 360" },
        { "a missile with under a second of warning", "legend.txt", "X snipe kind=sniper aim=0.3 delay=0.5\n", 2, 35, "at least 1 s" },
        { "a launcher on both sides", "legend.txt", "X launch kind=barrage side=both\n", 2, 28, "side is one of left, right" },
        { "a part of a missile", "legend.txt", "X launch kind=barrage shots=2.5\n", 2, 29, "whole number" },
        { "a loot box of no tower", "legend.txt", "X box kind=lootbox\n", 2, 1, "holds no tower" },
        { "a mine that stops the tank dead", "legend.txt", "X m kind=mine slow=0\n", 2, 20, "outside 0.1 to 1" },
        { "a buff of no length", "legend.txt", "X s kind=powerpickup seconds=0\n", 2, 30, "must be above 0" },
        { "a buff setting on another pickup", "legend.txt", "X s kind=shieldpickup heal=3\n", 2, 23, "\"heal\" does not apply to kind \"shieldpickup\"" },
        { "a chance over a hundred", "loot.txt", "table more chance=150\ndrop pick\n", 3, 19, "outside 0 to 100" },
        { "a drop of no table", "loot.txt", "", 1, 1, "" },
        { "a drop that is no legend name", "loot.txt", "drop nothing weight=2\n", 3, 6, "\"nothing\" is not a name in the legend" },
        { "a drop that is never loot", "loot.txt", "drop brick\n", 3, 6, "which is never dropped as loot" },
        { "a weight of nothing", "loot.txt", "drop pick weight=0\n", 3, 18, "whole number from 1" },
        { "a table twice", "loot.txt", "table few\ndrop pick\n", 3, 7, "already written at line 1" },
        { "a table with no drops", "loot.txt", "table none chance=50\n", 3, 7, "loot table \"none\" has no drops" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Every_kind_takes_only_its_own_settings_and_every_table_only_its_own(string name, string file, string appended, int line, int column, string words)
    {
        var files = ValidFiles();
        // A table needs a drop, and a drop a legend line of a kind that is dropped.
        files["loot.txt"] = file == "loot.txt" ? "table few chance=25\ndrop pick\n" : "";
        // Added for the loot cases alone, since in the legend cases it would push the appended
        // line from 2 to 3.
        if (file == "loot.txt") files["legend.txt"] += "1 pick kind=shieldpickup\n";
        // Here the fault is a drop before the first table, which cannot be made by appending, so
        // the whole file is written anew.
        if (name == "a drop of no table") files["loot.txt"] = "drop pick weight=2\ntable few\ndrop pick\n";
        else files[file] += appended;
        var problems = Problems(files);
        if (name == "a drop of no table") { Assert.Contains("there is none", Assert.Single(problems).Message); return; }
        // The mistake is named where it stands, and nothing else of the files is blamed.
        Assert.All(problems, p => Assert.Equal((file, line), (p.File["content/tiles/".Length..], p.Line)));
        // A mistake may give several messages, as long as they share its line; one of them must
        // have the expected column and words. An empty list passes the check above but fails here.
        Assert.True(problems.Any(p => p.Column == column && p.Message.Contains(words)), $"{name}: {string.Join("; ", problems)}");
    }

    [Fact]
    public void Settings_left_out_take_their_kinds_defaults()
    {
        var files = ValidFiles();
        files["legend.txt"] += "F swing kind=flyingcrate sprite=crate_flying movetime=1.2 speed=2.5\no barrel kind=crushable sprite=barrel\n";
        // A table without drops gets through, because only the parser runs in this test; the rule
        // that a table needs drops comes from the checker.
        files["loot.txt"] = "table few\n";
        var problems = new List<ContentProblem>();
        var data = ContentLoader.Parse(files.Select(Completed).ToList(), problems);
        Assert.Empty(problems);
        var swing = data.Legend['F'];
        // The legend line sets neither value, so both come from the kind: 0.1 for mintime, and no
        // for group.
        Assert.Equal((0.1f, false), (swing.Number("mintime"), swing.Group));
        Assert.Equal("", data.Legend['o'].Text("flat"));
        // A table that names no chance gets 100.
        Assert.Equal(100f, Assert.Single(data.LootTables).Chance);
        // A kind is asked only for what it declares.
        Assert.Throws<InvalidOperationException>(() => data.Legend['o'].Number("health"));
    }

    [Fact]
    public void An_aiming_kind_takes_a_facing_from_its_cell_or_else_its_legend_line()
    {
        var files = ValidFiles();
        files["legend.txt"] += "G gun kind=turret health=5 damage=1 facing=90\n";
        // Puts guns in columns 2 and 7 of the first row of t1. The line break in the search text
        // keeps t10, t11 and t12 from matching.
        files["tiles.txt"] = files["tiles.txt"].Replace("tile t1\n................\n", "tile t1\n.G....G.........\n") + "";
        // A facing line belongs to the tile above it, so it is inserted just before the header of
        // t2 to land in t1.
        files["tiles.txt"] = files["tiles.txt"].Replace("tile t2\n", "facing 2,1=-45\ntile t2\n");
        var problems = new List<ContentProblem>();
        var data = ContentLoader.Parse(files.Select(Completed).ToList(), problems);
        problems.AddRange(ContentChecker.Check(data, [new ShooterRecord("tower", 50)]));
        Assert.Empty(problems);
        // Sorted by X, so the gun of column 2 comes first: its cell says -45, while the gun of
        // column 7 has no facing of its own and takes 90 from the legend line.
        var placed = WorldContent.Placements(data.FindTile("t1")!, data).Where(p => p.Symbol == 'G').OrderBy(p => p.At.X).ToList();
        Assert.Equal(new[] { -45f, 90f }, placed.Select(p => p.Facing));
        // A kind that does not aim is placed with facing 0.
        Assert.All(WorldContent.Placements(data.FindTile("t1")!, data).Where(p => p.Symbol == 'B'), p => Assert.Equal(0, p.Facing));
    }

    /// <summary>
    /// Penetration is refused once it reaches the armour plus 100. For armpen=120, armour 30 gives
    /// a limit of 130 and passes, while armour 20 gives exactly 120 and is refused.
    /// </summary>
    [Fact]
    public void An_enemy_gun_that_goes_right_through_the_players_armour_is_refused_at_its_armpen()
    {
        var files = ValidFiles();
        files["legend.txt"] += "G gun kind=turret health=5 damage=1 armpen=120\n";
        var problems = new List<ContentProblem>();
        var data = ContentLoader.Parse(files.Select(Completed).ToList(), problems);
        Assert.Empty(ContentChecker.CheckPlayerArmour(data, 30, "the tank"));
        var problem = Assert.Single(ContentChecker.CheckPlayerArmour(data, 20, "the tank"));
        // The position is that of the gun's value, since the tank's armour is not part of these
        // files: armpen= takes columns 37 to 43, and 120 starts at 44.
        Assert.Equal((2, 44), (problem.Line, problem.Column));
        Assert.Contains("the tank has armor 20", problem.Message);
    }

    /// <summary>
    /// The second argument is the number of problems expected. At armour 2000 a hit comes to 5 x
    /// 100 / 2100 = 0.24, which rounds to 0 as well.
    /// </summary>
    [Theory]
    [InlineData(800f, 0)]   // 5 x 100 / 900 = 0.56 costs 1 health a hit
    [InlineData(900f, 1)]   // 5 x 100 / 1000 = 0.5 rounds to 0: the tower could fire at it for ever
    [InlineData(2000f, 1)]
    public void A_unit_that_the_standard_tower_cannot_hurt_is_refused_at_its_armour(float armor, int problems)
    {
        var files = ValidFiles();
        files["legend.txt"] += $"G gun kind=turret health=5 damage=1 armor={armor}\n";
        var parsed = new List<ContentProblem>();
        var data = ContentLoader.Parse(files.Select(Completed).ToList(), parsed);
        Assert.Empty(parsed);
        // The tower hits for 5 with no penetration. The fixture's brick is checked too, but at
        // armor 10 a hit comes to about 4.5 and does harm.
        var found = ContentChecker.CheckShotDown(data, 5, 0, "the standard tower");
        Assert.Equal(problems, found.Count);
        // Without a problem there is no first entry to look at.
        if (problems == 0) return;
        Assert.Equal((2, 43), (found[0].Line, found[0].Column));
        Assert.Contains("\"gun\" can never be shot down", found[0].Message);
    }

    [Fact]
    public void A_unit_without_a_part_it_needs_is_named_before_it_reaches_the_road()
    {
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        // A turret component alone on an entity lacks all the parts listed below, and it must name
        // them together and not just the first.
        var bare = world.CreateEntity("Bare").AddComponent<GunTurret>();
        var missing = bare.MissingParts().ToList();
        foreach (var part in new[] { "muzzle", "tower", "aim", "sound", "bullet", "damage intake", "collider" })
            Assert.Contains(missing, m => m.Contains(part));

        // The same component built from a legend line must lack nothing; three muzzles make the
        // kind build more than its simplest form.
        var entry = ContentLoader.ParseLegendLine(LegendFixture.Complete("G gun kind=turret health=5 damage=1 muzzles=3"));
        var context = new KindContext(world, new WorldData(), new WorldContent.SharedTemplates(world));
        var piece = entry.KindDef!.Prepare(context, entry);
        var tile = world.Templates.Define("Tile", t => piece.AddTo(t, System.Numerics.Vector3.Zero, 180));
        // Inactive children are searched too, so the turret is found whether or not the template's
        // parts are active.
        Assert.Empty(tile.GetComponentInChildren<GunTurret>(includeInactive: true)!.MissingParts());
    }

    [Fact]
    public void Armour_that_a_shooter_goes_right_through_is_refused_at_the_armour_value()
    {
        // The brick's armor of 10 puts the limit at 110: a penetration of 109 is accepted and 110
        // is not, so the single problem has to name the double tower.
        var problem = Assert.Single(Problems(ValidFiles(), new ShooterRecord("sonic tower", 109), new ShooterRecord("double tower", 110)));
        Assert.Equal("content/tiles/legend.txt", problem.File);
        Assert.Equal((1, 36), (problem.Line, problem.Column));
        Assert.Contains("double tower has ArmPen 110", problem.Message);
    }

    [Fact]
    public void Loading_broken_files_refuses_with_every_problem_listed()
    {
        // A fresh directory per run, removed in the finally block even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("treadstorm-content-").FullName;
        try
        {
            var files = ValidFiles();
            // Two independent mistakes in one file, to show that loading goes on after the first
            // and reports both in a single exception.
            files["levels.txt"] = files["levels.txt"].Replace("pool 2 t4 t5", "pool 2 t4").Replace("level 1 2 2", "level 1 2 9");
            // No loot file is written, and the count of two problems below shows that its absence
            // is not reported as one.
            foreach (var (name, text) in files.Select(Completed)) File.WriteAllText(Path.Combine(dir, name), text);

            var ex = Assert.Throws<ContentException>(() => ContentLoader.Load(dir, Array.Empty<ShooterRecord>()));
            Assert.Equal(2, ex.Problems.Count);
            // Messages name the file by its place in the content tree, even though it was read
            // from a temporary directory.
            Assert.Contains("content/tiles/levels.txt(4,1): pool 2 has 1 tile", ex.Message);
            Assert.Contains("content/tiles/levels.txt(9,11): level 2 names pool 9", ex.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_shipped_content_loads_and_builds_a_road_that_gets_denser()
    {
        // A penetration of 99 is below the limit of 100 that holds for armour 0, so this record
        // alone refuses no armour value from 0 up.
        var data = ContentLoader.Load(ContentLoader.DefaultDirectory, new[] { new ShooterRecord("strongest gun", 99) });
        Assert.True(data.Background.Count >= 3);
        Assert.True(data.Pools.Count >= 6);
        Assert.All(data.Pools, p => Assert.True(p.Tiles.Count >= 3, $"pool {p.Index}"));
        Assert.True(data.Levels.Count >= 4);
        // Takes the highest pool that each level reaches. The list must equal its sorted self, so
        // no level may reach less far than the one before, and the last must reach further than
        // the first.
        var highest = data.Levels.Select(l => l.Entries.Max(e => e.Pool)).ToList();
        Assert.Equal(highest.OrderBy(x => x), highest);
        Assert.True(highest[^1] > highest[0]);

        // Every kind of obstacle stands somewhere on the road.
        var used = data.Tiles.SelectMany(t => t.Rows).SelectMany(r => r).Distinct()
            .Where(data.Legend.ContainsKey).Select(s => data.Legend[s].Kind).ToHashSet();
        // Fails in both directions: when a kind known to the checker stands on no tile, and when a
        // tile uses a kind the checker does not list.
        Assert.Equal(ContentChecker.Kinds.OrderBy(k => k), used.OrderBy(k => k));

        // Turrets come with pool 1, few at first and dense in the last pools.
        int Turrets(PoolDef p) => p.Tiles.Sum(t => data.FindTile(t.Name)!.Rows.Sum(r => r.Count(c => data.Legend.TryGetValue(c, out var e) && e.Kind == "turret")));
        // Counts turret cells over all tiles of a pool, so the figure grows with the number of
        // tiles as well as with how crowded they are.
        Assert.Equal(0, Turrets(data.Pools[0]));
        // On average at least one turret per tile in pools 1 to 5; a single tile may still have
        // none.
        Assert.All(data.Pools.Skip(1).Take(5), p => Assert.True(Turrets(p) >= p.Tiles.Count, $"pool {p.Index}"));
        Assert.True(Turrets(data.Pools[5]) >= 4 * Turrets(data.Pools[1]));

        // The other enemies join in their own pools, and every tile of the final stretch holds them all.
        bool Holds(string tile, string kind) => data.FindTile(tile)!.Rows.Any(r => r.Any(c => data.Legend.TryGetValue(c, out var e) && e.Kind == kind));
        // Pairs a kind with the pool in which it must appear on at least one tile. In pool 5 every
        // tile must hold all four.
        foreach (var (kind, pool) in new[] { ("enemytank", 2), ("artillery", 3), ("laserturret", 3), ("lasertank", 4) })
        {
            Assert.Contains(data.Pools[pool].Tiles, t => Holds(t.Name, kind));
            Assert.All(data.Pools[5].Tiles, t => Assert.True(Holds(t.Name, kind), $"{t.Name} has no {kind}"));
        }

        // Every pool holds more turrets than the one before, and the final stretch puts more gunfire on
        // the road than the first pool with guns: its turrets scaled by the difficulty setting (damage
        // over the pause between clips). A crowded pool may scale each gun down; how far is tuned with
        // the balance report (bench/Treadstorm.Balance), which measures the curve itself.
        for (int d = 2; d < data.Pools.Count; d++)
            Assert.True(Turrets(data.Pools[d]) > Turrets(data.Pools[d - 1]), $"pool {d} holds no more turrets");
        // The difficulty setting is picked by the pool's own index. For example, 8 turrets with
        // damage 1.5 and a fire tick of 0.5 give 8 x 1.5 / 0.5 = 24, so a shorter pause counts as
        // more gunfire.
        float Gunfire(int pool)
        {
            var s = data.Difficulties[pool].Turret;
            return Turrets(data.Pools[pool]) * s.XDamage / s.XFireTick;
        }
        Assert.True(Gunfire(5) > 2 * Gunfire(1), "the final stretch fires no harder than the farms");
        var last = data.Difficulties[^1].Turret;
        Assert.True(last.XCurrentHealth > data.Difficulties[0].Turret.XCurrentHealth, "the final stretch stands no more");

        // Later pools hold more to shoot through than the first.
        int Solid(PoolDef p) => p.Tiles.Sum(t => data.FindTile(t.Name)!.Rows.Sum(r => r.Count(c => c is 'B' or 'H' or 'R' or 'S' or 'W')));
        // Counts by symbol and not by kind, so giving one of these legend lines another letter
        // changes the result.
        Assert.True(Solid(data.Pools[5]) > 2 * Solid(data.Pools[0]));

        // The content is now built into a world. The session entity gets its tag and controller
        // first, because the build takes the controller as an argument and fills in its levels,
        // difficulties and templates.
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var root = world.CreateEntity("Superviser");
        root.Tag = Tags.Session;
        var sup = root.AddComponent<SessionController>();
        WorldContent.Build(world, sup);
        // The built lists must be as long as the parsed ones, so nothing is dropped or added on
        // the way from data to world.
        Assert.Equal(data.Background.Count, GroundStream.Of(sup.World)!.BackgroundTiles.Count);
        Assert.Equal(data.Pools.Count, GroundStream.Of(sup.World)!.TilePools.Count);
        Assert.Equal(data.Levels.Count, sup.Levels!.LevelLogic.Count);
        Assert.Equal(data.Difficulties.Count, sup.Difficulties.Count);
        // These must be templates and not entities standing in the world.
        Assert.All(new[] { sup.TileRemover, sup.DestroyAllObjArea, sup.DestroyTurretsArea, sup.WreckSweep, GroundStream.Of(sup.World)!.EndGameNotice },
            t => Assert.True(t.IsAlive() && t!.IsTemplate));
    }

    [Fact]
    public void The_loot_boxes_on_the_tiles_hold_the_towers_their_lines_name()
    {
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameBoot.Build(world, new BootOptions());
        // Collects tower names by the name of the box entity, over all templates. The same box can
        // stand on several tiles, and the set folds the repeats.
        var held = new Dictionary<string, HashSet<string>>();
        foreach (var t in world.Templates.All)
            foreach (var box in t.GetComponentsInChildren<WeaponBox>(includeInactive: true))
            {
                Assert.NotEmpty(box.Towers);
                if (!held.TryGetValue(box.Entity.Name, out var set)) held[box.Entity.Name] = set = new();
                foreach (var w in box.Towers) set.Add(w.Name);
            }
        Assert.Equal(new[] { PlayerContent.BeamTower }, held["beambox"]);
        // Only the count is compared, since a set promises no order.
        Assert.Equal(3, held["gunbox"].Count);
        // Dropped as loot too: the tables hand out the same boxes, the rocket box only as loot.
        Assert.True(world.Templates.TryGet("Loot rocketbox", out var rockets));
        // Distinct, because the loot template may contain the box's tower more than once; what
        // counts is that no other tower is in it.
        Assert.Equal(new[] { PlayerContent.RocketTower }, rockets!.GetComponentsInChildren<WeaponBox>(includeInactive: true).SelectMany(b => b.Towers).Select(w => w.Name).Distinct());
    }

    [Fact]
    public void The_whole_game_boots_on_the_shipped_content_with_its_guns_checked_against_the_armour()
    {
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameBoot.Build(world, new BootOptions());
        // Records are recognised by the start of Who, which is the name of the component's type.
        var shooters = WorldContent.Shooters(world);
        // The tank and every tower of the gun family are among the records checked.
        Assert.Contains(shooters, s => s.Who.StartsWith(nameof(PlayerTankStats)));
        Assert.Contains(shooters, s => s.Who.StartsWith(nameof(SonicGun)));
        Assert.Contains(shooters, s => s.Who.StartsWith(nameof(DoubleGun)));
        // There is no assertion on this call: a gun that goes through the armour has to show
        // itself as an exception.
        WorldContent.CheckArmour(world);

        // Behind the menus the road keeps streaming and covers the view from its bottom to its top,
        // frame after frame. The next tile is laid in the frame after the front one's far edge
        // reaches the view's top, so that edge may lag the top by one frame of the ground's travel.
        for (int n = 0; n < 2 * 60 * 60; n++) world.RunFrame(1f / 60);
        float frameTravel = Pace.Of(world)!.GroundSpeed / 60;
        for (int n = 0; n < 6 * 60; n++)
        {
            world.RunFrame(1f / 60);
            // Tiles already being destroyed are left out, since they no longer count as cover for
            // the view.
            var tiles = world.Entities.Where(e => !e.IsDestroying && e.GetComponent<BackgroundTile>() is not null)
                .Select(e => e.Transform.Position.Z).OrderBy(z => z).ToList();
            Assert.InRange(tiles.Count, 2, 3);
            // A tile reaches 8 to either side of its centre and the view runs from -9 to 7.
            // Centres at -9 and 7, for example, cover -17 to 15. Only the far edge gets the
            // allowance of one frame's travel; the near edge must hold exactly.
            Assert.True(tiles[0] - 8 <= -9 && tiles[^1] + 8 >= 7 - frameTravel, string.Join(", ", tiles));
        }
    }
}
