using System.Globalization;
using System.Numerics;

namespace Treadstorm.Game.Content;

/// <summary>
/// The small readers every content file shares: lines, words with their columns, key=value
/// options and numbers with the ranges they must keep. Each reader reports its problem at the
/// place it was given and returns a harmless value, so reading goes on to the next mistake.
/// </summary>
public static class ContentText
{
    /// <summary>The largest content file the game reads; the biggest shipped one is about 10 KB.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>A content file's text: a plain file of at most <see cref="MaxFileBytes"/>, so a pipe,
    /// a device or a runaway file in the content folder is reported instead of hanging the start.</summary>
    public static string ReadFile(string path) => Treadstorm.Host.BoundedFile.ReadText(path, MaxFileBytes);

    public static string[] Lines(string text) => text.Replace("\r\n", "\n").Split('\n');

    /// <summary>The words of a line with their 1-based columns; '#' starts a comment.</summary>
    public static List<(string Text, int Column)> Tokens(string line)
    {
        var result = new List<(string, int)>();
        int n = line.IndexOf('#');
        if (n < 0) n = line.Length;
        int i = 0;
        while (i < n)
        {
            while (i < n && char.IsWhiteSpace(line[i])) i++;
            int start = i;
            while (i < n && !char.IsWhiteSpace(line[i])) i++;
            if (i > start) result.Add((line[start..i], start + 1));
        }
        return result;
    }

    public static bool SplitOption(string token, out string key, out string value)
    {
        int eq = token.IndexOf('=');
        if (eq <= 0) { key = value = ""; return false; }
        key = token[..eq];
        value = token[(eq + 1)..];
        return true;
    }

    public static float Number(string text, ContentPlace at, List<ContentProblem> problems)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        problems.Add(new(at.File, at.Line, at.Column, $"\"{text}\" is not a number"));
        return 0;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int Count(string text, ContentPlace at, List<ContentProblem> problems, int min = 0, int max = int.MaxValue)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
        problems.Add(new(at.File, at.Line, at.Column, max == int.MaxValue
            ? $"a count is a whole number from {min} up, not \"{text}\""
            : $"a count is a whole number from {min} to {max}, not \"{text}\""));
        return min;
    }

    // Times and speeds are never below 0.
    public static float NotNegative(string text, ContentPlace at, List<ContentProblem> problems)
    {
        var before = problems.Count;
        float v = Number(text, at, problems);
        if (v >= 0 || problems.Count > before) return MathF.Max(v, 0);
        problems.Add(new(at.File, at.Line, at.Column, $"\"{text}\" is below 0"));
        return 0;
    }

    // Health, sizes, the crates' swing time and the difficulty multipliers must be above 0: an
    // obstacle born dead or without a body, or an enemy scaled to nothing, makes no sense.
    public static float Positive(string text, ContentPlace at, List<ContentProblem> problems)
    {
        var before = problems.Count;
        float v = Number(text, at, problems);
        if (v > 0 || problems.Count > before) return v > 0 ? v : 1;
        problems.Add(new(at.File, at.Line, at.Column, $"\"{text}\" must be above 0"));
        return 1;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Between(string text, float min, float max, ContentPlace at, List<ContentProblem> problems)
    {
        var before = problems.Count;
        float v = Number(text, at, problems);
        if (problems.Count > before) return min;
        if (v >= min && v <= max) return v;
        problems.Add(new(at.File, at.Line, at.Column, $"\"{text}\" is outside {Show(min)} to {Show(max)}"));
        return Math.Clamp(v, min, max);
    }

    public static Vector2 Size(string text, ContentPlace at, List<ContentProblem> problems)
    {
        var parts = text.Split('x');
        if (parts.Length != 2)
        {
            problems.Add(new(at.File, at.Line, at.Column, $"a size is <across>x<along>, not \"{text}\""));
            return Vector2.One;
        }
        return new Vector2(Positive(parts[0], at, problems), Positive(parts[1], at, problems));
    }

    public static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}
