/*
 * Works on text alone: one map of folder to allowed folders is parsed from the architecture
 * document, another of folder to used folders is gathered from the source files by regular
 * expressions, and the first test reports what the second holds beyond the first. The two parsers
 * are also tested by themselves on short strings. Folder names are compared ordinally, as
 * lower-case paths with forward slashes relative to the game's root.
 */
using System.Text.RegularExpressions;

namespace Treadstorm.Game.Tests;

/// <summary>
/// The game's folders may use each other only as docs/ARCHITECTURE.md lists. A new reference from
/// one folder to another fails here until the list says it may, so the map stays true and a reader
/// sees every new tie between subsystems.
/// </summary>
public class FolderDependencyTests
{
    private static readonly Regex UsingLine = new(@"^using\s+Treadstorm\.Game(?:\.([A-Za-z.]+))?\s*;", RegexOptions.Multiline);
    /// <summary>
    /// Content.Kinds is tried first so that a type in it reads as the nested folder. The dot and
    /// letter required after the name keep a plain folder name at the end of a namespace from
    /// matching.
    /// </summary>
    private static readonly Regex Qualified = new(@"\bTreadstorm\.Game\.(Content\.Kinds|[A-Z][A-Za-z]*)\.[A-Za-z]");
    /// <summary>
    /// A row needs a lower-case name in backticks with a closing slash, so a header or separator
    /// line is passed over.
    /// </summary>
    private static readonly Regex TableRow = new(@"^\|\s*`([a-z/]+)/`\s*\|([^|]*)\|", RegexOptions.Multiline);

    [Fact]
    public void Every_folder_uses_only_the_folders_the_architecture_map_allows()
    {
        string root = RepositoryRoot();
        var allowed = AllowedUses(File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md")));
        var used = UsesInSource(Path.Combine(root, "src", "Treadstorm.Game"));

        var problems = new List<string>();
        foreach (var (folder, uses) in used.OrderBy(u => u.Key, StringComparer.Ordinal))
        {
            if (!allowed.TryGetValue(folder, out var may))
            {
                problems.Add($"{folder}/ is not in the folder table of docs/ARCHITECTURE.md");
                continue;
            }
            foreach (var (other, file) in uses.OrderBy(u => u.Key, StringComparer.Ordinal))
                if (!may.Contains(other))
                    problems.Add($"{folder}/ uses {other}/ ({file}), which docs/ARCHITECTURE.md does not allow");
        }
        // The mismatches are gathered first, so one failing run lists them together.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("using Treadstorm.Game.Enemies;", "enemies")]
    [InlineData("using Treadstorm.Game.Content.Kinds;", "content/kinds")]
    [InlineData("var x = Treadstorm.Game.Road.Level.Empty;", "road")]
    [InlineData("using Treadstorm.Game;", "")]
    public void A_reference_is_read_from_a_using_line_or_a_qualified_name(string line, string folder)
    {
        var seen = FoldersNamedIn(line).ToList();
        Assert.Equal(folder.Length == 0 ? [] : [folder], seen);
    }

    [Fact]
    public void The_map_lists_folders_with_what_each_may_use()
    {
        var allowed = AllowedUses("| `ui/` | buffs, content |\n| `content/kinds/` | - |\n");
        Assert.Equal(["buffs", "content"], allowed["ui"].Order());
        Assert.Empty(allowed["content/kinds"]);
    }

    /// <summary>Reads the folder table: a row per folder, what it may use as a comma list ("-" for nothing).</summary>
    private static Dictionary<string, HashSet<string>> AllowedUses(string map)
    {
        var result = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (Match m in TableRow.Matches(map))
        {
            // A cell such as "buffs, `road/`" becomes buffs and road; "-" leaves an empty set,
            // which still counts as a listed folder.
            var uses = m.Groups[2].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Where(u => u != "-").Select(u => u.Trim('`').TrimEnd('/'));
            result[m.Groups[1].Value] = new HashSet<string>(uses, StringComparer.Ordinal);
        }
        return result;
    }

    private static Dictionary<string, Dictionary<string, string>> UsesInSource(string gameRoot)
    {
        var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        // Only names of real folders count later on, so a type in the root namespace that the
        // pattern reads as a folder is dropped.
        var folders = Directory.EnumerateDirectories(gameRoot, "*", SearchOption.AllDirectories)
            .Select(d => Path.GetRelativePath(gameRoot, d).Replace('\\', '/')).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(gameRoot, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(gameRoot, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            string folder = Path.GetDirectoryName(rel)!.Replace('\\', '/');
            if (folder.Length == 0) continue; // the root brings the game up and may use every folder
            // The entry is made before a reference is found, so a folder with source but no ties
            // must still be listed in the map.
            if (!result.TryGetValue(folder, out var uses)) result[folder] = uses = new(StringComparer.Ordinal);
            // The first file found is kept as the example for the message; references to the
            // file's own folder are ignored.
            foreach (var other in FoldersNamedIn(File.ReadAllText(file)))
                if (other != folder && folders.Contains(other)) uses.TryAdd(other, rel);
        }
        return result;
    }

    /// <summary>The folders a piece of source names through its namespaces (Content.Kinds is content/kinds).</summary>
    private static IEnumerable<string> FoldersNamedIn(string source)
    {
        foreach (Match m in UsingLine.Matches(source))
            if (m.Groups[1].Success) yield return Folder(m.Groups[1].Value);
        // Using lines are cut out first: with "using Treadstorm.Game.Content.Kinds;" left in, the
        // pattern would fall back to Content followed by ".K" and report content as well.
        foreach (Match m in Qualified.Matches(UsingLine.Replace(source, "")))
            yield return Folder(m.Groups[1].Value);
    }

    private static string Folder(string ns) => ns.Replace('.', '/').ToLowerInvariant();

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder, so the tests have to run from inside the
        // repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Treadstorm.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Treadstorm.slnx) was not found above the test's folder");
    }
}
