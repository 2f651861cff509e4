using Treadstorm.Game.Content.Kinds;

namespace Treadstorm.Game.Content;

/// <summary>The tuning of keyboard and gamepad steering, as content/controls.txt sets it.</summary>
public sealed class ControlTuning
{
    /// <summary>World units a second a held key moves the steering point.</summary>
    [Tuned(Min = 0, Max = 100, AboveMin = true)] public float SteerSpeed;

    /// <summary>Stick pushes shorter than this count as none.</summary>
    [Tuned(Min = 0, Max = 0.9f)] public float StickDeadZone;
}

/// <summary>Reads content/controls.txt: one line, "steering steerspeed=... stickdeadzone=...".</summary>
public static class ControlsContent
{
    public const string FileName = "controls.txt";
    public const string DisplayName = "content/" + FileName;
    public const string Head = "steering";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>Reads the file (the shipped one unless told); a broken file stops the game with every
    /// problem listed. Each world reads it as it builds its tank, as it reads the road's files, so no
    /// tuning is held between worlds.</summary>
    public static ControlTuning Load(string? path = null)
    {
        path ??= DefaultPath;
        string text;
        try { text = ContentText.ReadFile(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException([new ContentProblem(DisplayName, 0, 0, $"cannot be read: {ex.Message}")]);
        }
        return Parse(text);
    }

    public static ControlTuning Parse(string text)
    {
        var problems = new List<ContentProblem>();
        ControlTuning? result = null;
        int first = 0, last = 0;
        foreach (var line in ContentLines.Read(DisplayName, text))
        {
            last = line.Number;
            if (line.Head != Head)
                problems.Add(line.Problem(line.Words[0].Column, $"expected \"{Head} steerspeed=... stickdeadzone=...\", found \"{line.Head}\""));
            else if (result is not null)
                problems.Add(line.Problem(line.Words[0].Column, $"{Head} is already written at line {first}"));
            else
            {
                first = line.Number;
                result = ContentLines.ReadTuning<ControlTuning>(line, 1, Head, problems);
            }
        }
        if (result is null) problems.Add(new(DisplayName, Math.Max(last, 1), 1, $"there is no {Head} line"));
        if (problems.Count > 0) throw new ContentException(problems);
        return result!;
    }
}
