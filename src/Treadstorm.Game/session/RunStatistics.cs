using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Session;

/// <summary>
/// What this launch has seen, for the exit summary of soak runs: runs started, deaths, continues
/// taken, the best and the highest score, the longest combo, game tiles laid, the furthest level and
/// whether the final phase was reached, the enemy units that came into play and were killed in play
/// by kind, the health the player's tank lost and the deaths that enemy fire caused, and the scripted
/// attacks started, the missiles they fired and those that hit. It sits on the session controller's
/// entity.
/// </summary>
public sealed class RunStatistics : Component
{
    public int Runs;
    public int Deaths;
    public int ContinuesUsed;
    /// <summary>The highest run score of the launch, in the whole points every screen shows.</summary>
    public long MaxScore;
    public float MaxCombo;
    public int TilesSpawned;
    public int Level;
    public bool FinalPhase;
    public int CoinsCollected;
    public int EventsStarted;
    public int MissilesFired;
    public int MissilesHit;

    /// <summary>Units counted once each: when they come into play, and when they are killed in play.</summary>
    public readonly SortedDictionary<string, int> UnitsSpawned = NoUnits();
    public readonly SortedDictionary<string, int> UnitsDestroyed = NoUnits();

    /// <summary>Every unit kind of the road (<see cref="UnitKinds"/>), at 0, so the figures always
    /// name them all.</summary>
    private static SortedDictionary<string, int> NoUnits()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var kind in UnitKinds.Names) counts[kind] = 0;
        return counts;
    }

    /// <summary>Health the player's tank lost, down to 0 at most per death, in all runs.</summary>
    public float DamageTaken;

    /// <summary>Deaths in which the last of the health went to an enemy's shot or a ram.</summary>
    public int DeathsByUnits;

    /// <summary>Deaths by what took the life (<see cref="DeathCauses"/>), every cause listed from 0.</summary>
    public readonly SortedDictionary<string, int> DeathsBy = NewCauseCounts();

    /// <summary>One life of a run: where and when it started, how long it lasted in game time, what
    /// ended it, and the score, buffs and towers it gathered. <see cref="Level"/> is the level the
    /// life started in (1 for the first), 0 for the final phase; <see cref="Cause"/> is null while
    /// the life goes on.</summary>
    public sealed class Life
    {
        public int Run;
        public int Level;
        /// <summary>The level the life ended in (or is in now), 0 for the final phase.</summary>
        public int EndLevel;
        public float Start;
        public float Seconds;
        public string? Cause;
        public double Score;
        public int Buffs;
        public int Towers;
        internal double ScoreAtStart;
        internal int BuffsAtStart, TowersAtStart;
    }

    /// <summary>How many lives and runs are kept one by one. The balance report looks at a few runs
    /// of a launch; a soak plays thousands, and keeping every one grew the heap by the hour. The
    /// counters above go on counting past it.</summary>
    public const int MaxKept = 1024;

    /// <summary>The first <see cref="MaxKept"/> lives of the launch in order; while fewer were
    /// lived, the one going on is last.</summary>
    public readonly List<Life> Lives = new();

    /// <summary>Per run, for the first <see cref="MaxKept"/> runs: the enemy kinds that came into play before the final phase.</summary>
    public readonly List<SortedSet<string>> KindsMetBeforeFinal = new();

    private SessionController? _sup;
    private PlayerTankStats? _tank;
    private PlayerDamage? _intake;
    private float _lastHealth = float.NaN;

    public void UnitSpawned(string kind)
    {
        UnitsSpawned[kind] = UnitsSpawned.GetValueOrDefault(kind) + 1;
        _sup ??= GetComponent<SessionController>();
        if (KindsMetBeforeFinal.Count == Runs && Runs > 0 && _sup is not null && _sup.GameIsStart && !InFinalPhase)
            KindsMetBeforeFinal[^1].Add(kind);
    }
    public void UnitDestroyed(string kind) => UnitsDestroyed[kind] = UnitsDestroyed.GetValueOrDefault(kind) + 1;

    public void RunStarted()
    {
        Runs++;
        RunCoins = 0;
        if (KindsMetBeforeFinal.Count < MaxKept) KindsMetBeforeFinal.Add(new SortedSet<string>(StringComparer.Ordinal));
        LifeStarted();
    }

    /// <summary>Coins collected in the run now going, for the HUD.</summary>
    public int RunCoins;
    /// <summary>A death. The tank gets its health back at once when it dies, before the frame's
    /// figures are taken, so a death by damage counts here the health it still had.</summary>
    public void Died()
    {
        Deaths++;
        _sup ??= GetComponent<SessionController>();
        string cause = CauseOfDeath();
        DeathsBy[cause] = DeathsBy.GetValueOrDefault(cause) + 1;
        LifeEnded(cause);
        if (_sup is null || !_tank.IsAlive()) return;
        if (LivesAndContinues.Of(World)!.LastDeathCause == DeathCause.Destroyed && _lastHealth > 0)
        {
            DamageTaken += _lastHealth;
            if (_intake is not null && _intake.LastUnitHitFrame == Time.FrameCount) DeathsByUnits++;
        }
        _lastHealth = _tank!.CurrentHealth;
    }
    public void Continued()
    {
        ContinuesUsed++;
        LifeStarted();
    }

    private static SortedDictionary<string, int> NewCauseCounts()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in DeathCauses.All) counts[c] = 0;
        return counts;
    }

    // The death names its cause as it starts (see LivesAndContinues.LastKiller).
    private string CauseOfDeath() => _sup is null ? DeathCauses.PushedOut : LivesAndContinues.Of(World)!.LastKiller;

    private void LifeStarted()
    {
        _sup ??= GetComponent<SessionController>();
        if (Lives.Count >= MaxKept) return;
        var life = new Life
        {
            Run = Runs,
            Level = LevelNow(),
            Start = Time.Time,
            ScoreAtStart = ScoreOf()?.MaxScore ?? 0,
            BuffsAtStart = BuffsTaken,
            TowersAtStart = TowersMounted,
        };
        Lives.Add(life);
    }

    private void LifeEnded(string cause)
    {
        if (Lives.Count == 0 || Lives[^1].Cause is not null) return;
        Lives[^1].Cause = cause;
        UpdateLife(Lives[^1]);
    }

    private void UpdateLife(Life life)
    {
        life.Seconds = Time.Time - life.Start;
        life.EndLevel = LevelNow();
        life.Score = (ScoreOf()?.MaxScore ?? 0) - life.ScoreAtStart;
        life.Buffs = BuffsTaken - life.BuffsAtStart;
        life.Towers = TowersMounted - life.TowersAtStart;
    }

    /// <summary>The lives of the launch with the one still going brought up to now.</summary>
    public IReadOnlyList<Life> LivesSoFar()
    {
        if (Lives.Count > 0 && Lives[^1].Cause is null) UpdateLife(Lives[^1]);
        return Lives;
    }

    /// <summary>The level the road is in now, 1 for the first, 0 once the final phase has begun.</summary>
    public int LevelNow()
    {
        if (_sup is null) return 1;
        if (InFinalPhase) return 0;
        return _sup.Levels.IsAlive() ? Math.Max(1, _sup.Levels!.CurrentLevel) : 1;
    }
    public void TileSpawned() => TilesSpawned++;
    public void CoinCollected()
    {
        CoinsCollected++;
        RunCoins++;
    }
    public void EventStarted() => EventsStarted++;
    public void MissileFired() => MissilesFired++;
    public void MissileHit() => MissilesHit++;

    /// <summary>The launch's figures in <paramref name="world"/>, if the session controller keeps them.</summary>
    public static RunStatistics? Of(World world) => world.FindWithTag(Tags.Session)?.GetComponent<RunStatistics>();

    private ScoreKeeper? ScoreOf() => _sup is null ? null : ScoreKeeper.Of(World);

    private bool InFinalPhase => GroundStream.Of(World)?.EndGame ?? false;

    // Sampled after every frame's ticks, when kills and tile spawns of the frame have landed.
    public override void OnLateTick()
    {
        _sup ??= GetComponent<SessionController>();
        if (_sup is null) return;
        var score = ScoreOf();
        if (score is not null && score.RunScore > MaxScore) MaxScore = score.RunScore;
        if (score is not null && score.ComboScore > MaxCombo) MaxCombo = score.ComboScore;
        if (InFinalPhase) FinalPhase = true;
        SampleHealth();
        var levels = _sup.Levels;
        if (levels.IsAlive())
        {
            // Levels entered so far; the final phase counts as the whole list.
            int entered = InFinalPhase ? levels!.LevelLogic.Count : levels!.CurrentLevel;
            if (entered > Level) Level = entered;
        }
    }

    // Whoever lowers the tank's health (shots, rams, mines, missiles), the loss shows here.
    private void SampleHealth()
    {
        if (!_tank.IsAlive())
        {
            _tank = _sup!.Player.IsAlive() ? _sup.Player!.GetComponent<PlayerTankStats>() : null;
            _intake = _tank?.GetComponent<PlayerDamage>();
            if (_tank is null) return;
            _lastHealth = _tank.CurrentHealth;
        }
        float now = _tank!.CurrentHealth;
        // Shots that reach the wreck while the tank is dying cost nothing: its health is already back.
        if (now < _lastHealth && _lastHealth > 0 && !LivesAndContinues.Of(World)!.IsPlayerDie) DamageTaken += _lastHealth - MathF.Max(now, 0);
        _lastHealth = now;
    }

    public IReadOnlyList<KeyValuePair<string, object>> Summary(World world) =>
    [
        new("runs", Runs),
        new("deaths", Deaths),
        new("continues_used", ContinuesUsed),
        new("best_score", AchievementProgress.Of(world)?.BestScore ?? 0L),
        new("max_score", MaxScore),
        new("max_combo", MaxCombo),
        new("tiles_spawned", TilesSpawned),
        new("level", Level),
        new("final_phase", FinalPhase),
        new("units_spawned", new SortedDictionary<string, int>(UnitsSpawned)),
        new("units_destroyed", new SortedDictionary<string, int>(UnitsDestroyed)),
        new("damage_taken", DamageTaken),
        new("deaths_by_enemy_fire", DeathsByUnits),
        new("events_started", EventsStarted),
        new("missiles_fired", MissilesFired),
        new("buffs_taken", BuffsTaken),
        new("coins_collected", CoinsCollected),
        new("towers_mounted", TowersMounted),
        new("missiles_hit", MissilesHit),
        new("deaths_by", new SortedDictionary<string, int>(DeathsBy)),
    ];

    /// <summary>Buffs granted by buff pickups and loot over the launch; mines, debris and rubble not counted.</summary>
    public int BuffsTaken => Player()?.GetComponent<BuffRunner>()?.BuffsTaken ?? 0;

    /// <summary>Loot towers mounted over the launch.</summary>
    public int TowersMounted => Player()?.GetComponent<PlayerWeaponSlot>()?.TowersMounted ?? 0;

    private Entity? Player()
    {
        _sup ??= GetComponent<SessionController>();
        return _sup is not null && _sup.Player.IsAlive() ? _sup.Player : null;
    }
}
