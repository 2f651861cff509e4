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

    /// <summary>Seconds a continue brings the tank back under a shield.</summary>
    [Tuned(Min = 0)] public float ContinueShield;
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

/// <summary>
/// The rear line behind the tank, as road z (the view's bottom edge is <see cref="PlayerContent.ViewBottom"/>):
/// the steering holds the tank at the soft line, obstacles can shove it on to the hard line, where
/// the life ends; the glow and the band light up from warn units ahead of the hard line.
/// </summary>
public sealed class RearLineTuning
{
    [Tuned] public float Soft, Hard;
    [Tuned(Min = 0, AboveMin = true)] public float Warn;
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

/// <summary>How long the things a unit leaves on the road wait for the tank, in seconds.</summary>
public sealed class PickupTuning
{
    /// <summary>A buff pickup left on the road goes after this.</summary>
    [Tuned(Min = 0, AboveMin = true)] public float Lifetime;

    /// <summary>The copy of a buff pickup or a mine that flies to its buff's slot goes after this at most.</summary>
    [Tuned(Min = 0, AboveMin = true)] public float CopyLifetime;

    /// <summary>An untouched weapon box goes after this.</summary>
    [Tuned(Min = 0, AboveMin = true)] public float WeaponBox;
}

/// <summary>Seconds the sniper's and the barrage's missiles fly when they hit nothing.</summary>
public sealed class MissileTuning
{
    [Tuned(Min = 0, AboveMin = true)] public float SniperLifetime, BarrageLifetime;
}

/// <summary>The achievements of one run, each field the least value that unlocks it: enemies
/// destroyed this launch (fighter, warrior, soldier), the run's score (goodone, excellentone,
/// perfectone), the combo (burst, winningstreak, champion).</summary>
public sealed class RunAchievementTuning
{
    [Tuned(Min = 1)] public int Fighter, Warrior, Soldier;
    [Tuned(Min = 1)] public int GoodOne, ExcellentOne, PerfectOne;
    [Tuned(Min = 1)] public int Burst, WinningStreak, Champion;
}

/// <summary>The achievements counted over every launch, each field the count that unlocks it: houses,
/// trees, turrets and enemy tanks destroyed.</summary>
public sealed class LifetimeAchievementTuning
{
    [Tuned(Min = 1)] public int Housecleaner, Housekeeper, Purificator;
    [Tuned(Min = 1)] public int Woodman, Woodcutter, Lumberjack;
    [Tuned(Min = 1)] public int TurretKiller, TurretSlayer, TurretDestroyer;
    [Tuned(Min = 1)] public int GarbageCollector, MetalSlug, IronScrap;
}

/// <summary>The kills with each gun tower that unlock its achievement.</summary>
public sealed class WeaponAchievementTuning
{
    [Tuned(Min = 1)] public int DoubleHit, RapidShots, Supersonic, Radiation;
}

/// <summary>The three lines of achievement thresholds.</summary>
public sealed class AchievementTuning
{
    public RunAchievementTuning Run = new();
    public LifetimeAchievementTuning Lifetime = new();
    public WeaponAchievementTuning Weapons = new();
}

/// <summary>A rank of the home screen: its name, and the best score that reaches it.</summary>
public sealed class RankTuning
{
    /// <summary>As shown: the line's underscores read as spaces.</summary>
    public string Name = "";

    [Tuned(Min = 0)] public int Score;
}

/// <summary>Everything content/tuning.txt sets.</summary>
public sealed class GameTuning
{
    public TankTuning Tank = new();
    public StatBoostTuning StatBoost = new();
    public ScoreTuning Score = new();
    public SpeedTuning Speed = new();
    public RearLineTuning RearLine = new();
    public NoticeTuning Notices = new();
    public DeathScreenTuning DeathScreen = new();
    public CoinTuning Coins = new();
    public PickupTuning Pickups = new();
    public MissileTuning Missiles = new();
    public AchievementTuning Achievements = new();

    /// <summary>Lowest first; the first is reached by any score.</summary>
    public List<RankTuning> Ranks = new();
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
            ["rearline"] = line =>
            {
                var r = t.RearLine = Read<RearLineTuning>(line);
                if (r.Hard >= r.Soft)
                    problems.Add(line.Problem(line.Words[0].Column, $"the hard line {r.Hard} must lie behind the soft line {r.Soft}"));
                else if (r.Hard <= PlayerContent.ViewBottom)
                    problems.Add(line.Problem(line.Words[0].Column, $"the hard line {r.Hard} must lie above the view's bottom edge {PlayerContent.ViewBottom}, where it can be seen"));
            },
            ["notices"] = line => t.Notices = Read<NoticeTuning>(line),
            ["deathscreen"] = line => t.DeathScreen = Read<DeathScreenTuning>(line),
            ["coins"] = line => t.Coins = Read<CoinTuning>(line),
            ["pickups"] = line => t.Pickups = Read<PickupTuning>(line),
            ["missiles"] = line => t.Missiles = Read<MissileTuning>(line),
            ["runachievements"] = line =>
            {
                var a = t.Achievements.Run = Read<RunAchievementTuning>(line);
                Rising(line, problems, ("fighter", a.Fighter), ("warrior", a.Warrior), ("soldier", a.Soldier));
                Rising(line, problems, ("goodone", a.GoodOne), ("excellentone", a.ExcellentOne), ("perfectone", a.PerfectOne));
                Rising(line, problems, ("burst", a.Burst), ("winningstreak", a.WinningStreak), ("champion", a.Champion));
            },
            ["lifetimeachievements"] = line =>
            {
                var a = t.Achievements.Lifetime = Read<LifetimeAchievementTuning>(line);
                Rising(line, problems, ("housecleaner", a.Housecleaner), ("housekeeper", a.Housekeeper), ("purificator", a.Purificator));
                Rising(line, problems, ("woodman", a.Woodman), ("woodcutter", a.Woodcutter), ("lumberjack", a.Lumberjack));
                Rising(line, problems, ("turretkiller", a.TurretKiller), ("turretslayer", a.TurretSlayer), ("turretdestroyer", a.TurretDestroyer));
                Rising(line, problems, ("garbagecollector", a.GarbageCollector), ("metalslug", a.MetalSlug), ("ironscrap", a.IronScrap));
            },
            ["weaponachievements"] = line => t.Achievements.Weapons = Read<WeaponAchievementTuning>(line),
        }, problems, lists: new Dictionary<string, Action<ContentLine>>
        {
            ["rank"] = line => ReadRank(line, t.Ranks, problems),
        });
        return t;
    }

    // rank <name> score=N: the name is one word, its underscores shown as spaces ("Tread_Hand" is
    // "Tread Hand"); the ranks climb in the order they are written, the first from a score of 0.
    private static void ReadRank(ContentLine line, List<RankTuning> ranks, List<ContentProblem> problems)
    {
        if (line.Words.Count < 2 || line.Words[1].Text.Contains('='))
        {
            problems.Add(line.Problem(line.Words[0].Column, "a rank needs its name: rank <name> score=..."));
            return;
        }
        var (name, nameCol) = line.Words[1];
        var rank = ContentLines.ReadTuning<RankTuning>(line, 2, $"rank \"{name}\"", problems);
        rank.Name = name.Replace('_', ' ');
        if (ranks.Count == 0 && rank.Score != 0)
            problems.Add(line.Problem(nameCol, $"the first rank is reached by any score, so its score is 0, not {rank.Score}"));
        else if (ranks.Count > 0 && rank.Score <= ranks[^1].Score)
            problems.Add(line.Problem(nameCol, $"rank \"{name}\" must need more than the {ranks[^1].Score} of the rank before it"));
        ranks.Add(rank);
    }

    // A tiered achievement looks at its highest tier first, so each tier must need more than the one below.
    private static void Rising(ContentLine line, List<ContentProblem> problems, params (string Key, int Value)[] tiers)
    {
        for (int k = 1; k < tiers.Length; k++)
            if (tiers[k].Value <= tiers[k - 1].Value)
                problems.Add(line.Problem(line.Words[0].Column, $"{tiers[k].Key} {tiers[k].Value} must lie above {tiers[k - 1].Key} {tiers[k - 1].Value}"));
    }
}
