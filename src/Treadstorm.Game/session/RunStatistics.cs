using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// What this launch has seen, for the exit summary of soak runs: runs started, deaths, continues
/// taken, the best and the highest score, the longest combo, game tiles laid, the furthest level and
/// whether the final phase was reached. It sits on the session controller's entity.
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

    private Superviser? _sup;

    public void RunStarted() => Runs++;
    public void Died() => Deaths++;
    public void Continued() => ContinuesUsed++;
    public void TileSpawned() => TilesSpawned++;
    public void CoinCollected() => CoinsCollected++;

    // Sampled after every frame's ticks, when kills and tile spawns of the frame have landed.
    public override void OnLateTick()
    {
        _sup ??= GetComponent<Superviser>();
        if (_sup is null) return;
        if (_sup.MaxScore > MaxScore) MaxScore = _sup.MaxScore;
        if (_sup.ComboScore > MaxCombo) MaxCombo = _sup.ComboScore;
        if (_sup.EndGame) FinalPhase = true;
        var levels = _sup._lvlList;
        if (levels.IsAlive())
        {
            // Levels entered so far; the final phase counts as the whole list.
            int entered = _sup.EndGame ? levels!.lvlLogic.Count : levels!.Intlvlnow;
            if (entered > Level) Level = entered;
        }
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
    ];
}
