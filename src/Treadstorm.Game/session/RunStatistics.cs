using Treadstorm.Host;

namespace Treadstorm.Game;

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
    public float MaxScore;
    public float MaxCombo;
    public int TilesSpawned;
    public int Level;
    public bool FinalPhase;
    public int CoinsCollected;
    public int EventsStarted;
    public int MissilesFired;
    public int MissilesHit;

    /// <summary>Units counted once each: when they come into play, and when they are killed in play.</summary>
    public readonly SortedDictionary<string, int> UnitsSpawned = new(StringComparer.Ordinal) { ["turret"] = 0 };
    public readonly SortedDictionary<string, int> UnitsDestroyed = new(StringComparer.Ordinal) { ["turret"] = 0 };

    /// <summary>Health the player's tank lost, down to 0 at most per death, in all runs.</summary>
    public float DamageTaken;

    /// <summary>Deaths in which the last of the health went to an enemy's shot or a ram.</summary>
    public int DeathsByUnits;

    private Superviser? _sup;
    private Player_Tank_Stat? _tank;
    private PlayerDamageble? _intake;
    private float _lastHealth = float.NaN;

    public void UnitSpawned(string kind) => UnitsSpawned[kind] = UnitsSpawned.GetValueOrDefault(kind) + 1;
    public void UnitDestroyed(string kind) => UnitsDestroyed[kind] = UnitsDestroyed.GetValueOrDefault(kind) + 1;

    public void RunStarted()
    {
        Runs++;
        RunCoins = 0;
    }

    /// <summary>Coins collected in the run now going, for the HUD.</summary>
    public int RunCoins;
    /// <summary>A death. The tank gets its health back at once when it dies, before the frame's
    /// figures are taken, so a death by damage counts here the health it still had.</summary>
    public void Died()
    {
        Deaths++;
        _sup ??= GetComponent<Superviser>();
        if (_sup is null || !_tank.IsAlive()) return;
        if (_sup.LastDeathCause == DeathCause.Destroyed && _lastHealth > 0)
        {
            DamageTaken += _lastHealth;
            if (_intake is not null && _intake.LastUnitHitFrame == Time.FrameCount) DeathsByUnits++;
        }
        _lastHealth = _tank!.CurrentHealth;
    }
    public void Continued() => ContinuesUsed++;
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
    public static RunStatistics? Of(World world) => world.FindWithTag("Superviser")?.GetComponent<RunStatistics>();

    // Sampled after every frame's ticks, when kills and tile spawns of the frame have landed.
    public override void OnLateTick()
    {
        _sup ??= GetComponent<Superviser>();
        if (_sup is null) return;
        if (_sup.MaxScore > MaxScore) MaxScore = _sup.MaxScore;
        if (_sup.ComboScore > MaxCombo) MaxCombo = _sup.ComboScore;
        if (_sup.EndGame) FinalPhase = true;
        SampleHealth();
        var levels = _sup._lvlList;
        if (levels.IsAlive())
        {
            // Levels entered so far; the final phase counts as the whole list.
            int entered = _sup.EndGame ? levels!.lvlLogic.Count : levels!.Intlvlnow;
            if (entered > Level) Level = entered;
        }
    }

    // Whoever lowers the tank's health (shots, rams, mines, missiles), the loss shows here.
    private void SampleHealth()
    {
        if (!_tank.IsAlive())
        {
            _tank = _sup!.Player.IsAlive() ? _sup.Player!.GetComponent<Player_Tank_Stat>() : null;
            _intake = _tank?.GetComponent<PlayerDamageble>();
            if (_tank is null) return;
            _lastHealth = _tank.CurrentHealth;
        }
        float now = _tank!.CurrentHealth;
        // Shots that reach the wreck while the tank is dying cost nothing: its health is already back.
        if (now < _lastHealth && _lastHealth > 0 && !_sup!.IsPlayerDie) DamageTaken += _lastHealth - MathF.Max(now, 0);
        _lastHealth = now;
    }

    public IReadOnlyList<KeyValuePair<string, object>> Summary(World world) =>
    [
        new("runs", Runs),
        new("deaths", Deaths),
        new("continues_used", ContinuesUsed),
        new("best_score", world.Settings.GetFloat(Superviser.SaveScorePP)),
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
    ];

    /// <summary>Buffs granted by buff pickups and loot over the launch; mines, debris and rubble not counted.</summary>
    public int BuffsTaken => Player()?.GetComponent<BuffRunner>()?.BuffsTaken ?? 0;

    /// <summary>Loot towers mounted over the launch.</summary>
    public int TowersMounted => Player()?.GetComponent<Player_Tank_WeaponSlot>()?.TowersMounted ?? 0;

    private Entity? Player()
    {
        _sup ??= GetComponent<Superviser>();
        return _sup is not null && _sup.Player.IsAlive() ? _sup.Player : null;
    }
}
