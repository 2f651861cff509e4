using Treadstorm.Game.Content.Kinds;

namespace Treadstorm.Game.Content;

/// <summary>The player's tank.</summary>
public sealed class TankTuning
{
    [Tuned(Min = 0, AboveMin = true)] public float Health;
    [Tuned] public float Armor;

    /// <summary>Health won back every <see cref="RegenerationEvery"/> seconds.</summary>
    [Tuned(Min = 0)] public float Regeneration;
    [Tuned(Min = 0, AboveMin = true)] public float RegenerationEvery;

    /// <summary>The screen warns of low health below this percent of the tank's health.</summary>
    [Tuned(Min = 0, Max = 100)] public float LowHealth;
}

/// <summary>The stat-boost option: extra health and speed, and a damage factor.</summary>
public sealed class StatBoostTuning
{
    [Tuned(Min = 0)] public float Health, Speed;
    [Tuned(Min = 0, AboveMin = true)] public float Damage;
}

/// <summary>Score for travel, and how long a combo holds after each kill.</summary>
public sealed class ScoreTuning
{
    [Tuned(Min = 0)] public float Travel;
    [Tuned(Min = 0, AboveMin = true)] public float ComboWindow;
}

/// <summary>How fast the ground runs under the tank and the tank across it.</summary>
public sealed class SpeedTuning
{
    [Tuned(Min = 0, AboveMin = true)] public float Ground, TankMin, TankMax;
}

/// <summary>How long the notices of the road stay up, in seconds.</summary>
public sealed class NoticeTuning
{
    [Tuned(Min = 0, AboveMin = true)] public float SectorCleared, NewSector, FinalStretch;
}

/// <summary>The stages of the death screen's reveal, in seconds of real time.</summary>
public sealed class DeathScreenTuning
{
    [Tuned(Min = 0)] public float BeforeScore, Counting, BeforeLives, BeforeContinue, BeforeHome;
}

/// <summary>The coins a unit scatters when it is destroyed.</summary>
public sealed class CoinTuning
{
    /// <summary>Seconds a coin waits to be collected before it goes.</summary>
    [Tuned(Min = 0, AboveMin = true)] public float Lifetime;

    /// <summary>Units a second a coin homes in on the tank.</summary>
    [Tuned(Min = 0)] public float Homing;
}

/// <summary>Everything content/tuning.txt sets.</summary>
public sealed class GameTuning
{
    public TankTuning Tank = new();
    public StatBoostTuning StatBoost = new();
    public ScoreTuning Score = new();
    public SpeedTuning Speed = new();
    public NoticeTuning Notices = new();
    public DeathScreenTuning DeathScreen = new();
    public CoinTuning Coins = new();
}

/// <summary>
/// Reads content/tuning.txt: the values of the game that are neither a thing on the road nor a
/// gun tower, one line per part of the game ("tank health=100 ..."), each written once and whole.
/// </summary>
public static class TuningContent
{
    public const string FileName = "tuning.txt";
    public const string DisplayName = "content/" + FileName;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>Reads the file (the shipped one unless told); throws a <see cref="ContentException"/> listing every problem.</summary>
    public static GameTuning Load(string? path = null)
    {
        var problems = new List<ContentProblem>();
        var text = ContentRecords.ReadFile(path ?? DefaultPath, DisplayName, problems);
        var values = text is null ? new GameTuning() : Parse(text, problems);
        if (problems.Count > 0) throw new ContentException(problems);
        return values;
    }

    public static GameTuning Parse(string text, List<ContentProblem> problems)
    {
        var t = new GameTuning();
        T Read<T>(ContentLine line) where T : class, new() => ContentLines.ReadTuning<T>(line, 1, $"\"{line.Head}\"", problems);
        ContentRecords.Read(DisplayName, text, "part", new Dictionary<string, Action<ContentLine>>
        {
            ["tank"] = line => t.Tank = Read<TankTuning>(line),
            ["statboost"] = line => t.StatBoost = Read<StatBoostTuning>(line),
            ["score"] = line => t.Score = Read<ScoreTuning>(line),
            ["speed"] = line =>
            {
                var s = t.Speed = Read<SpeedTuning>(line);
                if (s.TankMin > s.TankMax)
                    problems.Add(line.Problem(line.Words[0].Column, $"tankmin {s.TankMin} lies above tankmax {s.TankMax}"));
            },
            ["notices"] = line => t.Notices = Read<NoticeTuning>(line),
            ["deathscreen"] = line => t.DeathScreen = Read<DeathScreenTuning>(line),
            ["coins"] = line => t.Coins = Read<CoinTuning>(line),
        }, problems);
        return t;
    }
}
