namespace Treadstorm.Game.Content;

/// <summary>One thing wrong with the content files, pointing at the place to fix.</summary>
public sealed record ContentProblem(string File, int Line, int Column, string Message)
{
    public override string ToString() => $"{File}({Line},{Column}): {Message}";
}

/// <summary>The game refuses to start on broken content: the problems found are listed, one per
/// line, the first <see cref="MaxListed"/> of them and a count of the rest (a junk file of millions of
/// lines would otherwise print millions of lines).</summary>
public sealed class ContentException : Exception
{
    public const int MaxListed = 50;

    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Describe(IReadOnlyList<ContentProblem> problems)
    {
        var text = new System.Text.StringBuilder("the game content has problems:");
        for (int i = 0; i < problems.Count && i < MaxListed; i++) text.Append(Environment.NewLine).Append(problems[i]);
        if (problems.Count > MaxListed)
            text.Append(Environment.NewLine).Append(System.Globalization.CultureInfo.InvariantCulture, $"... and {problems.Count - MaxListed} more problems ({problems.Count} in all)");
        return text.ToString();
    }
}
