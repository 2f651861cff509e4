using Treadstorm.Game.Content.Kinds;

namespace Treadstorm.Game.Content;

/// <summary>
/// One line of a content file that is not a grid row: <c>&lt;head&gt; [&lt;name&gt;] key=value ...</c>,
/// its words with their 1-based columns ('#' starts a comment). Every file but the tile grids is
/// written this way, so one reader and one set of messages serve them all.
/// </summary>
public sealed class ContentLine
{
    public ContentLine(string file, int number, List<(string Text, int Column)> words)
    {
        File = file;
        Number = number;
        Words = words;
    }

    public string File { get; }
    public int Number { get; }

    /// <summary>Every word of the line, the head first; never empty.</summary>
    public List<(string Text, int Column)> Words { get; }

    public string Head => Words[0].Text;
    public ContentPlace HeadAt => At(Words[0].Column);

    public ContentPlace At(int column) => new(File, Number, column);

    public ContentProblem Problem(int column, string message) => new(File, Number, column, message);
}

/// <summary>The one reader of content lines and their settings.</summary>
public static class ContentLines
{
    /// <summary>The lines of <paramref name="text"/> that hold a word; blanks and comments are left out.</summary>
    public static IEnumerable<ContentLine> Read(string file, string text)
    {
        int number = 0;
        foreach (var line in ContentText.Lines(text))
        {
            number++;
            var words = ContentText.Tokens(line);
            if (words.Count > 0) yield return new ContentLine(file, number, words);
        }
    }

    /// <summary>
    /// Reads the key=value words of <paramref name="line"/> from word <paramref name="from"/> on into
    /// <paramref name="values"/>: each must be one of <paramref name="settings"/>, written once and
    /// within its range. A setting left out takes its default, or is reported as missing when it
    /// has none.
    /// </summary>
    /// <param name="owner">What the line is, for "does not apply to ..." (<c>kind "brick"</c>).</param>
    /// <param name="subject">Who needs a missing setting (<c>symbol 'B' of kind "brick"</c>).</param>
    /// <param name="taken">A key the line has already had read (the legend's kind=): a second one is written twice.</param>
    public static void ReadSettings(ContentLine line, int from, IReadOnlyList<Setting> settings, SettingValues values,
        string owner, string subject, List<ContentProblem> problems, string? taken = null)
    {
        for (int t = from; t < line.Words.Count; t++)
        {
            var (word, col) = line.Words[t];
            if (!ContentText.SplitOption(word, out var key, out var text))
            {
                problems.Add(line.Problem(col, $"expected key=value, found \"{word}\""));
                continue;
            }
            if (values.Written(key) || key == taken)
            {
                problems.Add(line.Problem(col, $"{key}= is written twice"));
                continue;
            }
            Setting? setting = null;
            foreach (var s in settings)
                if (s.Key == key) { setting = s; break; }
            if (setting is null)
            {
                problems.Add(line.Problem(col, $"\"{key}\" does not apply to {owner}; it takes {string.Join(", ", settings.Select(s => s.Key))}"));
                continue;
            }
            var at = line.At(col + key.Length + 1);
            values.Set(key, setting.Read(text, at, problems), at);
        }
        foreach (var setting in settings)
        {
            if (values.Written(setting.Key)) continue;
            if (setting.Default is null)
                problems.Add(line.Problem(line.Words[0].Column, $"{subject} needs {setting.Key}=..."));
            else values.SetDefault(setting.Key, setting.Default);
        }
    }

    /// <summary>Reads a line's settings straight into the fields of a fresh <typeparamref name="T"/>
    /// (see <see cref="TunedAttribute"/>); a value left out or refused leaves its field at 0.</summary>
    public static T ReadTuning<T>(ContentLine line, int from, string owner, List<ContentProblem> problems) where T : class, new()
    {
        var values = new SettingValues(owner);
        ReadSettings(line, from, Tuning<T>.Settings, values, owner, owner, problems);
        return Tuning<T>.From(values);
    }
}

/// <summary>
/// A file of named lines, each written once: towers.txt (a line per tower), tuning.txt (a line per
/// part of the game). A line of no known head, one written twice and one left out are refused.
/// </summary>
public static class ContentRecords
{
    /// <param name="what">What a head names, for messages ("tower").</param>
    /// <param name="heads">The reader of each head's line.</param>
    /// <param name="lists">Heads written once per item, as often as there are items, in their order
    /// (tuning's ranks); at least one line of each.</param>
    public static void Read(string file, string text, string what, IReadOnlyDictionary<string, Action<ContentLine>> heads, List<ContentProblem> problems,
        IReadOnlyDictionary<string, Action<ContentLine>>? lists = null)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        int last = 0;
        foreach (var line in ContentLines.Read(file, text))
        {
            last = line.Number;
            var (head, headCol) = line.Words[0];
            if (lists is not null && lists.TryGetValue(head, out var readItem))
            {
                seen.TryAdd(head, line.Number);
                readItem(line);
                continue;
            }
            if (!heads.TryGetValue(head, out var read))
            {
                problems.Add(line.Problem(headCol, $"there is no {what} \"{head}\"; they are {string.Join(", ", heads.Keys.Concat(lists?.Keys ?? []))}"));
                continue;
            }
            if (seen.TryGetValue(head, out int first))
            {
                problems.Add(line.Problem(headCol, $"{what} \"{head}\" is already written at line {first}"));
                continue;
            }
            seen[head] = line.Number;
            read(line);
        }
        foreach (var head in heads.Keys.Concat(lists?.Keys ?? []))
            if (!seen.ContainsKey(head))
                problems.Add(new(file, Math.Max(last, 1), 1, $"there is no line for {what} \"{head}\"; every one is written here"));
    }

    /// <summary>Reads a file next to the game; a file that cannot be read is a problem of its own.</summary>
    public static string? ReadFile(string path, string shownAs, List<ContentProblem> problems)
    {
        try { return ContentText.ReadFile(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add(new(shownAs, 0, 0, $"cannot be read: {ex.Message}"));
            return null;
        }
    }
}
