using Treadstorm.Host;
using Treadstorm.Game.Content;

namespace Treadstorm.Game.Session;

/// <summary>
/// Achievements, the best score and the saved counters. A tiered achievement is unlocked only for the
/// tier the value sits in now, and its guard key in the store keeps it from being reported twice. It
/// sits beside the session controller on the session's entity and is found through its world.
/// </summary>
public sealed class AchievementProgress : Component
{
    // Keys of the settings store.
    public const string BestScoreKey = "SaveScorePP";
    public const string ScoreBoardKey = "ScoreBoard";
    public const string AllUnitsKey = "AchivAllUnits";
    public const string TurretsKey = "AchivTurrets";
    public const string TreesKey = "AchivTrees";
    public const string HousesKey = "AchivHouses";
    public const string DoubleCannonKillsKey = "AchivDoubleCannonKillsEnemy";
    public const string MinigunKillsKey = "AchivMinigunKillsEnemy";
    public const string SonicGunKillsKey = "AchivSonicGunKillsEnemy";
    public const string BeamCannonKillsKey = "AchivBeamCannonKillsEnemy";

    /// <summary>
    /// The store and the content name this achievement by an older spelling; saved guard keys and
    /// progress depend on it, so the key stays as it was written.
    /// </summary>
    public const string ExcellentOneKey = "ExellentOne";

    // Identifiers registered with the game service; the content fills them in. Each field's name is
    // its achievement's guard key in the store.
    public string Fighter = "", Warrior = "", Soldier = "";
    public string GoodOne = "", ExcellentOne = "", PerfectOne = "";
    public string Burst = "", WinningStreak = "", Champion = "";
    public string Housecleaner = "", Housekeeper = "", Purificator = "";
    public string Woodman = "", Woodcutter = "", Lumberjack = "";
    public string TurretKiller = "", TurretSlayer = "", TurretDestroyer = "";
    public string GarbageCollector = "", MetalSlug = "", IronScrap = "";
    public string DoubleHit = "", RapidShots = "", Supersonic = "", Radiation = "";

    /// <summary>What unlocks each achievement, as content/tuning.txt writes it; the content fills it in.</summary>
    public AchievementTuning Tiers = null!;

    /// <summary>The achievement progress of <paramref name="world"/>, or null when it has none.</summary>
    public static AchievementProgress? Of(World world) => world.Parts.Get<AchievementProgress>();

    /// <summary>Enemies destroyed this launch, each once.</summary>
    public int AchievementAllEnemies { get; set; }

    // The lifetime counters, as saved in the store.
    public int AchievementUnits { get; set; }
    public int AchievementTurrets { get; set; }
    public int AchievementTrees { get; set; }
    public int AchievementHouses { get; set; }
    public int AchievementDoubleCannonKillsEnemy { get; set; }
    public int AchievementMinigunKillsEnemy { get; set; }
    public int AchievementSonicGunKillsEnemy { get; set; }
    public int AchievementBeamCannonKillsEnemy { get; set; }

    public override void OnCreate() => World.Parts.Set(this);

    // A kill: the counter goes up, the counters are saved and its tiers looked at.
    public void CountEnemy() => AchievementAllEnemies += 1;

    public void CountUnit()
    {
        AchievementUnits += 1;
        SaveCounters();
        CheckAchievementUnits();
    }

    public void CountTurret()
    {
        AchievementTurrets += 1;
        SaveCounters();
        CheckAchievementTurrets();
    }

    public void CountTree()
    {
        AchievementTrees += 1;
        SaveCounters();
        CheckAchievementTrees();
    }

    public void CountHouse()
    {
        AchievementHouses += 1;
        SaveCounters();
        CheckAchievementHouses();
    }

    public void CountDoubleCannonKill()
    {
        AchievementDoubleCannonKillsEnemy += 1;
        SaveCounters();
        CheckAchievementDoubleCannonKills();
    }

    public void CountMinigunKill()
    {
        AchievementMinigunKillsEnemy += 1;
        SaveCounters();
        CheckAchievementMinigunKills();
    }

    public void CountSonicGunKill()
    {
        AchievementSonicGunKillsEnemy += 1;
        SaveCounters();
        CheckAchievementSonicGunKills();
    }

    public void CountBeamCannonKill()
    {
        AchievementBeamCannonKillsEnemy += 1;
        SaveCounters();
        CheckAchievementBeamCannonKills();
    }

    /// <summary>Raises <paramref name="counter"/> as a kill does; <see cref="LifetimeCounter.None"/>
    /// raises nothing.</summary>
    public void Count(LifetimeCounter counter)
    {
        switch (counter)
        {
            case LifetimeCounter.Units: CountUnit(); break;
            case LifetimeCounter.Turrets: CountTurret(); break;
            case LifetimeCounter.Trees: CountTree(); break;
            case LifetimeCounter.Houses: CountHouse(); break;
            case LifetimeCounter.DoubleCannonKills: CountDoubleCannonKill(); break;
            case LifetimeCounter.MinigunKills: CountMinigunKill(); break;
            case LifetimeCounter.SonicGunKills: CountSonicGunKill(); break;
            case LifetimeCounter.BeamCannonKills: CountBeamCannonKill(); break;
        }
    }

    /// <summary>The per-run achievements: enemies this launch, the displayed score, the combo.</summary>
    public void CheckSessionAchievement(double shownScore, float combo)
    {
        CheckTiers(AchievementAllEnemies, Tiers.Run.Fighter, Tiers.Run.Warrior, Tiers.Run.Soldier,
            nameof(Fighter), Fighter, nameof(Warrior), Warrior, nameof(Soldier), Soldier);
        CheckTiers(shownScore, Tiers.Run.GoodOne, Tiers.Run.ExcellentOne, Tiers.Run.PerfectOne,
            nameof(GoodOne), GoodOne, ExcellentOneKey, ExcellentOne, nameof(PerfectOne), PerfectOne);
        CheckTiers(combo, Tiers.Run.Burst, Tiers.Run.WinningStreak, Tiers.Run.Champion,
            nameof(Burst), Burst, nameof(WinningStreak), WinningStreak, nameof(Champion), Champion);
    }

    public void CheckAchievementHouses() =>
        CheckTiers(World.Settings.GetInt(HousesKey), Tiers.Lifetime.Housecleaner, Tiers.Lifetime.Housekeeper, Tiers.Lifetime.Purificator,
            nameof(Housecleaner), Housecleaner, nameof(Housekeeper), Housekeeper, nameof(Purificator), Purificator);

    public void CheckAchievementTrees() =>
        CheckTiers(World.Settings.GetInt(TreesKey), Tiers.Lifetime.Woodman, Tiers.Lifetime.Woodcutter, Tiers.Lifetime.Lumberjack,
            nameof(Woodman), Woodman, nameof(Woodcutter), Woodcutter, nameof(Lumberjack), Lumberjack);

    public void CheckAchievementTurrets() =>
        CheckTiers(World.Settings.GetInt(TurretsKey), Tiers.Lifetime.TurretKiller, Tiers.Lifetime.TurretSlayer, Tiers.Lifetime.TurretDestroyer,
            nameof(TurretKiller), TurretKiller, nameof(TurretSlayer), TurretSlayer, nameof(TurretDestroyer), TurretDestroyer);

    public void CheckAchievementUnits() =>
        CheckTiers(World.Settings.GetInt(AllUnitsKey), Tiers.Lifetime.GarbageCollector, Tiers.Lifetime.MetalSlug, Tiers.Lifetime.IronScrap,
            nameof(GarbageCollector), GarbageCollector, nameof(MetalSlug), MetalSlug, nameof(IronScrap), IronScrap);

    // The weapon achievements have no guard: every kill from the last one needed on reports them again.
    public void CheckAchievementDoubleCannonKills() => CheckWeapon(DoubleCannonKillsKey, Tiers.Weapons.DoubleHit, DoubleHit);
    public void CheckAchievementMinigunKills() => CheckWeapon(MinigunKillsKey, Tiers.Weapons.RapidShots, RapidShots);
    public void CheckAchievementSonicGunKills() => CheckWeapon(SonicGunKillsKey, Tiers.Weapons.Supersonic, Supersonic);
    public void CheckAchievementBeamCannonKills() => CheckWeapon(BeamCannonKillsKey, Tiers.Weapons.Radiation, Radiation);

    private void CheckWeapon(string counterKey, int kills, string achievementId)
    {
        if (World.Settings.GetInt(counterKey) >= kills) GetAchievement(achievementId);
    }

    // Three tiers with rising lower bounds; only the tier that holds the value is looked at.
    private void CheckTiers(double value, float first, float second, float third,
        string key1, string id1, string key2, string id2, string key3, string id3)
    {
        if (value >= third) Unlock(key3, id3);
        else if (value >= second) Unlock(key2, id2);
        else if (value >= first) Unlock(key1, id1);
    }

    private void Unlock(string guardKey, string achievementId)
    {
        var store = World.Settings;
        if (store.GetInt(guardKey) > 0) return;
        GetAchievement(achievementId);
        // Marked at once, whatever the service answers later: a failed report is not retried.
        store.SetInt(guardKey, 1);
        store.Save();
    }

    /// <summary>Writes the lifetime counters to the store.</summary>
    public void SaveCounters()
    {
        var store = World.Settings;
        store.SetInt(AllUnitsKey, AchievementUnits);
        store.SetInt(TurretsKey, AchievementTurrets);
        store.SetInt(TreesKey, AchievementTrees);
        store.SetInt(HousesKey, AchievementHouses);
        store.SetInt(DoubleCannonKillsKey, AchievementDoubleCannonKillsEnemy);
        store.SetInt(MinigunKillsKey, AchievementMinigunKillsEnemy);
        store.SetInt(SonicGunKillsKey, AchievementSonicGunKillsEnemy);
        store.SetInt(BeamCannonKillsKey, AchievementBeamCannonKillsEnemy);
        store.Save();
    }

    /// <summary>Picks the lifetime counters up where the last launch left them, so "flatten 500
    /// houses" adds up over every session instead of starting again at each launch and the first save
    /// overwriting the stored count.</summary>
    public void LoadCounters()
    {
        var store = World.Settings;
        AchievementUnits += store.GetInt(AllUnitsKey);
        AchievementTurrets += store.GetInt(TurretsKey);
        AchievementTrees += store.GetInt(TreesKey);
        AchievementHouses += store.GetInt(HousesKey);
        AchievementDoubleCannonKillsEnemy += store.GetInt(DoubleCannonKillsKey);
        AchievementMinigunKillsEnemy += store.GetInt(MinigunKillsKey);
        AchievementSonicGunKillsEnemy += store.GetInt(SonicGunKillsKey);
        AchievementBeamCannonKillsEnemy += store.GetInt(BeamCannonKillsKey);
    }

    /// <summary>
    /// The guarded achievements, by guard key (each is named like its achievement). A services file
    /// that is new or was set aside has lost what it knew, while the guard keys in the store still
    /// say those achievements were reported and keep them from ever being reported again; so after
    /// sign-in on such a file every achievement whose guard says it was unlocked is reported once
    /// more. A services file that was read keeps the old rule: a failed report is not retried.
    /// </summary>
    public void ReportRememberedAchievements()
    {
        if (World.Services.LoadResult is StoreLoad.Loaded or StoreLoad.Newer) return;
        var store = World.Settings;
        foreach (var (guardKey, id) in GuardedAchievements())
            if (store.GetInt(guardKey) > 0 && !string.IsNullOrEmpty(id) && !World.Services.IsUnlocked(id)) GetAchievement(id);
    }

    private (string GuardKey, string Id)[] GuardedAchievements() =>
    [
        (nameof(Fighter), Fighter), (nameof(Warrior), Warrior), (nameof(Soldier), Soldier),
        (nameof(GoodOne), GoodOne), (ExcellentOneKey, ExcellentOne), (nameof(PerfectOne), PerfectOne),
        (nameof(Burst), Burst), (nameof(WinningStreak), WinningStreak), (nameof(Champion), Champion),
        (nameof(Housecleaner), Housecleaner), (nameof(Housekeeper), Housekeeper), (nameof(Purificator), Purificator),
        (nameof(Woodman), Woodman), (nameof(Woodcutter), Woodcutter), (nameof(Lumberjack), Lumberjack),
        (nameof(TurretKiller), TurretKiller), (nameof(TurretSlayer), TurretSlayer), (nameof(TurretDestroyer), TurretDestroyer),
        (nameof(GarbageCollector), GarbageCollector), (nameof(MetalSlug), MetalSlug), (nameof(IronScrap), IronScrap),
    ];

    public void GetAchievement(string achievementId)
    {
        World.Services.ReportProgress(achievementId, 100.0, success =>
            Log(success ? "ПОЛУЧИНО Новое ДОСТИЖЕНИЕ лог" + achievementId : "Баг, достижение не получено :с лог" + achievementId));
    }

    /// <summary>Keeps the best run score; it only ever rises. It is the run's true score, the same
    /// figure the death screen counts up to and the leaderboard gets.</summary>
    public void RecordBestScore(long runScore)
    {
        if (runScore <= BestScore) return;
        World.Settings.SetDouble(BestScoreKey, runScore);
        World.Settings.Save();
    }

    /// <summary>The best run score in whole points. Older versions wrote it as a float; it reads as
    /// that float's whole value.</summary>
    public long BestScore => (long)Math.Round(World.Settings.GetDouble(BestScoreKey), MidpointRounding.ToEven);
}
