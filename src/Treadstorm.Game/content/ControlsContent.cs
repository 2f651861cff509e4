using System.Globalization;

namespace Treadstorm.Game.Content;

/// <summary>The tuning of keyboard and gamepad steering, read from content/controls.txt.</summary>
public sealed record ControlTuning(float SteerSpeed, float StickDeadZone)
{
    public static readonly ControlTuning Default = new(9f, 0.25f);
}

/// <summary>Reads content/controls.txt: one "name value" a line, # starts a comment.</summary>
public static class ControlsContent
{
    public const string FileName = "controls.txt";
    public const string DisplayName = "content/" + FileName;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>Reads the shipped file; a broken file stops the game with every problem listed. Each
    /// world reads it as it builds its tank, as it reads the road's files, so no tuning is held
    /// between worlds.</summary>
    public static ControlTuning LoadShipped() => Load(DefaultPath);

    public static ControlTuning Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException([new ContentProblem(DisplayName, 0, 0, $"cannot be read: {ex.Message}")]);
        }
        return Parse(text);
    }

    public static ControlTuning Parse(string text)
    {
        var problems = new List<ContentProblem>();
        float? speed = null, deadZone = null;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            int col = line.IndexOf(words[0], StringComparison.Ordinal) + 1;
            if (words.Length != 2)
            {
                problems.Add(new ContentProblem(DisplayName, n + 1, col, $"'{words[0]}' wants exactly one value"));
                continue;
            }
            int valueCol = line.IndexOf(words[1], col - 1 + words[0].Length, StringComparison.Ordinal) + 1;
            bool number = float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v);
            switch (words[0])
            {
                case "steer_speed":
                    if (!number || v <= 0 || v > 100) problems.Add(new ContentProblem(DisplayName, n + 1, valueCol, $"steer_speed wants a number above 0 and at most 100, not '{words[1]}'"));
                    else if (speed is not null) problems.Add(new ContentProblem(DisplayName, n + 1, col, "steer_speed is given twice"));
                    else speed = v;
                    break;
                case "stick_dead_zone":
                    if (!number || v < 0 || v > 0.9f) problems.Add(new ContentProblem(DisplayName, n + 1, valueCol, $"stick_dead_zone wants a number from 0 to 0.9, not '{words[1]}'"));
                    else if (deadZone is not null) problems.Add(new ContentProblem(DisplayName, n + 1, col, "stick_dead_zone is given twice"));
                    else deadZone = v;
                    break;
                default:
                    problems.Add(new ContentProblem(DisplayName, n + 1, col, $"unknown setting '{words[0]}' (known: steer_speed, stick_dead_zone)"));
                    break;
            }
        }
        if (speed is null) problems.Add(new ContentProblem(DisplayName, 0, 0, "steer_speed is missing"));
        if (deadZone is null) problems.Add(new ContentProblem(DisplayName, 0, 0, "stick_dead_zone is missing"));
        if (problems.Count > 0) throw new ContentException(problems);
        return new ControlTuning(speed!.Value, deadZone!.Value);
    }
}
