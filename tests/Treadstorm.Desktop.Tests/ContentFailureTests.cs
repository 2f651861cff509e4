/*
 * Adds unreadable lines to a tile file in a copy of the game, runs that copy headless and checks
 * that it stops with code 1 and a short, readable list on stderr.
 */
namespace Treadstorm.Desktop.Tests;

public class ContentFailureTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(20_000, 50)]
    public void Broken_content_is_listed_once_without_a_stack_and_a_long_list_is_cut_short(int junkLines, int listed)
    {
        var dll = FrontEnd.CopyOfGame("broken-content");
        var meadows = Path.Combine(Path.GetDirectoryName(dll)!, "content", "tiles", "meadows.txt");
        File.AppendAllLines(meadows, Enumerable.Range(0, junkLines).Select(i => $"junk line {i} that no tile reader knows"));

        var r = FrontEnd.Run(["--headless", "--frames", "30", "--data-dir", FrontEnd.TempDir("broken-content-data")], dll: dll);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var problems = lines.Where(l => l.Contains("meadows.txt(")).ToList();
        // Three junk lines may give at most 3 entries and 20,000 at most 50; only the second case
        // must also say that there are more problems.
        Assert.InRange(problems.Count, 1, listed);
        Assert.Equal(problems.Count, problems.Distinct().Count());
        Assert.Single(lines, l => l.Contains("cannot start"));
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        if (junkLines > listed) Assert.Contains(lines, l => l.Contains("more problems"));
        // Three lines are allowed besides the listed problems, so the long case may print 53 at
        // most.
        Assert.True(lines.Length <= listed + 3, $"{lines.Length} lines printed");
    }
}
