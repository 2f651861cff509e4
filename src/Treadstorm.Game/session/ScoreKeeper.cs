using System.Globalization;
using Treadstorm.Host;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Session;

/// <summary>
/// Score and combo. Travel and destroyed things are gathered and paid out once per second of game
/// time, multiplied by the combo; the figure on screen eases toward the true score. It sits beside
/// the session controller on the session's entity and has no hooks of its own: the controller calls
/// it at its places in the frame.
/// </summary>
public sealed class ScoreKeeper : Component
{
    // Tuning and the displays, filled in as the game is built.
    public float ScoreMovement;
    public float RestartComboTimer;
    public string AnimComboText = "ComboTextAnim";
    public UiText? ScoreText;
    public UiText? Combotxt;
    public UiText? XCombotxt;
    public UiSlider? ComboSlide;
    public Entity? ComboSliderObject;
    public Entity? ComboTextObj;
    public Entity? ComboXtext;
    public Entity? NoticeRoot;

    private double _shownScore = double.NaN;
    private float _shownCombo = float.NaN;

    /// <summary>The score keeper of <paramref name="world"/>, or null when it has none.</summary>
    public static ScoreKeeper? Of(World world) => world.Parts.Get<ScoreKeeper>();

    // Scores are doubles: whole points stay exact far beyond any run (to 2^53), where a float
    // stopped counting single points at 16,777,216 and good runs reach tens of millions.

    /// <summary>The figure on screen, easing toward <see cref="RunScore"/>; always a whole number.</summary>
    public double CurrentScore { get; set; }

    /// <summary>The run's true score so far.</summary>
    public double MaxScore { get; set; }

    /// <summary>Travel score of the last pay-out.</summary>
    public double TravelScore { get; private set; }

    /// <summary>Kill score gathered toward the next pay-out.</summary>
    public double DestroyedScore { get; private set; }

    /// <summary>Death scores handed in this frame, folded into the next pay-out at the tile's rate.</summary>
    public double PendingDeathScore { get; set; }

    /// <summary>Game time to the next pay-out.</summary>
    public float PayoutTimer { get; private set; }

    /// <summary>The score rate of the newest game tile.</summary>
    public float DifficultyScoreMod { get; set; }

    public float ComboScore { get; set; }
    public float ComboTimeLeft { get; set; }
    public float ComboMultiplier { get; set; }

    /// <summary>The best score as it stood when this run began: the run sets a new record once its
    /// score passes it.</summary>
    public long BestBeforeRun { get; private set; }

    /// <summary>Set from the last hit of a life until the run goes on: nothing changes the score while
    /// the wreck burns, so the death screen, the best, the leaderboard and the summary all get the
    /// figure the player saw the moment the tank went.</summary>
    public bool Stopped { get; private set; }

    /// <summary>The run's score, the one figure that is shown at the end, kept as the best and sent
    /// to the leaderboard: the true score, to the nearest whole point.</summary>
    public long RunScore => (long)Math.Round(MaxScore, MidpointRounding.ToEven);

    public override void OnCreate() => World.Parts.Set(this);

    /// <summary>The combo display starts hidden, its bar as long as the combo window.</summary>
    public void HideCombo()
    {
        if (Combotxt.IsAlive()) Combotxt!.Enabled = false;
        if (XCombotxt.IsAlive()) XCombotxt!.Enabled = false;
        SetShown(ComboSliderObject, false);
        if (ComboSlide.IsAlive())
        {
            ComboSlide!.MinValue = 0;
            ComboSlide.MaxValue = RestartComboTimer;
        }
    }

    /// <summary>A run begins: no score yet, the first pay-out a second away, the best as it stands.</summary>
    public void StartRun(long best)
    {
        PayoutTimer = 1;
        CurrentScore = 0;
        MaxScore = 0;
        BestBeforeRun = best;
        Stopped = false;
    }

    /// <summary>The tank has taken its last hit (or the player went home): the kill score gathered
    /// since the last pay-out is paid now, so the last kills count, and from here on nothing raises
    /// the score. Kills the wreck's shells still make score nothing.</summary>
    public void Stop()
    {
        if (Stopped) return;
        if (PendingDeathScore > 0) FoldDeathScore();
        MaxScore += DestroyedScore * ComboMultiplier;
        DestroyedScore = 0;
        Stopped = true;
        AchievementProgress.Of(World)?.RecordBestScore(RunScore);
    }

    /// <summary>A continue: the run goes on and scores again, the next pay-out a second away.</summary>
    public void Resume()
    {
        Stopped = false;
        PayoutTimer = 1;
    }

    /// <summary>What the launch and the return to the menu put back: the pay-out clock and the tile's rate.</summary>
    public void ResetRates()
    {
        PayoutTimer = 1;
        DifficultyScoreMod = 1;
    }

    /// <summary>The frame's clocks: the pay-out and the combo window run down, and a combo whose
    /// window is over shows the tier it reached.</summary>
    public void RunClocks(float dt)
    {
        PayoutTimer -= dt;
        ComboTimeLeft -= dt;
        CheckComboTimer();
    }

    /// <summary>During a run: the pay-out when it is due, the death scores of the frame, and the figure on screen.</summary>
    public void PayOut(float dt)
    {
        if (PayoutTimer <= 0)
        {
            ScoreTimePlus();
            PayoutTimer = 1;
        }
        if (PendingDeathScore > 0) FoldDeathScore();
        ShowScore(dt);
    }

    /// <summary>The death sequence is over: the figure on screen settles on the true score (with time
    /// stopped behind the death screen it would never catch up).</summary>
    public void SettleShownScore() => CurrentScore = RunScore;

    /// <summary>A thing destroyed: the combo goes on, its score waits for the next pay-out, and the
    /// score so far is paid.</summary>
    public void ScoreKill(float deathScore)
    {
        if (Stopped) return;
        RestartCombo();
        PendingDeathScore += deathScore;
        ScorePlus();
    }

    /// <summary>The once-a-second pay-out of travel and of the kill score gathered since the last one.</summary>
    public void ScoreTimePlus()
    {
        if (Stopped) return;
        TravelScore = ScoreMovement * DifficultyScoreMod;
        MaxScore += (TravelScore + DestroyedScore) * ComboMultiplier;
        AchievementProgress.Of(World)?.RecordBestScore(RunScore);
        TravelScore = 0;
        DestroyedScore = 0;
    }

    /// <summary>Death scores handed in this frame join the next pay-out at the current tile's rate.</summary>
    private void FoldDeathScore()
    {
        DestroyedScore += PendingDeathScore * DifficultyScoreMod;
        PendingDeathScore = 0;
    }

    public void ScorePlus()
    {
        if (Stopped) return;
        MaxScore += (TravelScore + DestroyedScore) * ComboMultiplier;
        AchievementProgress.Of(World)?.RecordBestScore(RunScore);
    }

    public void RestartCombo()
    {
        ComboTimeLeft = RestartComboTimer;
        PlusComboScore();
        ComboMultiplier = ComboScore + 1;
    }

    public void PlusComboScore()
    {
        ComboScore += 1;
        if (ComboTextObj.IsAlive())
        {
            var anim = ComboTextObj!.GetComponent<Animator>();
            if (anim is not null) anim.PlayQueued(AnimComboText);
        }
        var notif = ComboNotifications;
        if (notif is not null) notif.TierIndex = 0;
    }

    public void ComboCalculate() => ComboMultiplier = ComboScore + 1;

    /// <summary>Once the window is over the combo notification shows the tier reached and ends the combo.</summary>
    public void CheckComboTimer()
    {
        if (ComboTimeLeft > 0) return;
        var notif = ComboNotifications;
        if (notif is not null) notif.CheckNotice();
    }

    private ComboPraise? ComboNotifications =>
        NoticeRoot.IsAlive() ? NoticeRoot!.GetComponent<ComboPraise>() : null;

    /// <summary>The combo display shows from the second kill of a combo on.</summary>
    public void ComboText()
    {
        if (ComboScore >= 2)
        {
            if (Combotxt.IsAlive())
            {
                Combotxt!.Enabled = true;
                Combotxt.Text = "Combo";
            }
            if (XCombotxt.IsAlive())
            {
                XCombotxt!.Enabled = true;
                if (ComboScore != _shownCombo)
                {
                    XCombotxt.Text = "X" + FloatText(ComboScore);
                    _shownCombo = ComboScore;
                }
            }
            SetShown(ComboSliderObject, true);
            if (ComboSlide.IsAlive()) ComboSlide!.Value = ComboTimeLeft;
        }
        else
        {
            SetShown(ComboSliderObject, false);
            if (Combotxt.IsAlive()) Combotxt!.Enabled = false;
            if (XCombotxt.IsAlive()) XCombotxt!.Enabled = false;
        }
    }

    // The figure on screen eases toward the run's score and always arrives: once the easing step
    // rounds to nothing it moves a point a frame, so it never rests short of the true score.
    private void ShowScore(float dt)
    {
        double target = RunScore;
        double next = Math.Round(CurrentScore + (target - CurrentScore) * Math.Min(1, dt), MidpointRounding.ToEven);
        if (next == CurrentScore && dt > 0 && target != CurrentScore)
            next = CurrentScore + Math.Min(Math.Abs(target - CurrentScore), 1) * Math.Sign(target - CurrentScore);
        CurrentScore = next;
        if (ScoreText.IsAlive() && CurrentScore != _shownScore)
        {
            ScoreText!.Text = ScoreFigure(CurrentScore);
            _shownScore = CurrentScore;
        }
    }

    /// <summary>A figure as players read it: whole numbers in full ("12345678", never "1.234568E+07"),
    /// others with up to seven significant digits.</summary>
    public static string FloatText(float value) =>
        value == MathF.Floor(value) && MathF.Abs(value) < 1e15f
            ? ((long)value).ToString(CultureInfo.InvariantCulture)
            : value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A score as players read it: the whole number in full, digit for digit.</summary>
    public static string ScoreFigure(double value) =>
        value == Math.Floor(value) && Math.Abs(value) < 9e15
            ? ((long)value).ToString(CultureInfo.InvariantCulture)
            : value.ToString("G15", CultureInfo.InvariantCulture);

    private static void SetShown(Entity? e, bool shown)
    {
        if (e.IsAlive()) e!.SetActive(shown);
    }
}
