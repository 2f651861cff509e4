using System.Globalization;
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Session;

// Score and combo. Travel and destroyed things are gathered and paid out once per second of game
// time, multiplied by the combo; the figure on screen eases toward the true score.
public sealed partial class SessionController
{
    private float _shownCombo = float.NaN;

    /// <summary>The once-a-second pay-out of travel and of the kill score gathered since the last one.</summary>
    public void ScoreTimePlus()
    {
        TravelScore = ScoreMovement * DifficultyScoreMod;
        MaxScore += (TravelScore + DestroyedScore) * ComboMultiplier;
        _progress.PlayerPrefsRec(RunScore);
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
        MaxScore += (TravelScore + DestroyedScore) * ComboMultiplier;
        _progress.PlayerPrefsRec(RunScore);
    }

    public void RestartComboTimerVoid()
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
        if (notif is not null) notif.CheckNotif();
    }

    private ComboPraise? ComboNotifications =>
        NotificationCont.IsAlive() ? NotificationCont!.GetComponent<ComboPraise>() : null;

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

    /// <summary>While the debris drag is on, the tank is carried backward with the ground.</summary>
    public void Debris()
    {
        if (!DebrisActive || !Player.IsAlive()) return;
        var t = Player!.Transform;
        var p = t.Position;
        t.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, -20), PlaneSpeed * Time.DeltaTime);
    }

    // The figure on screen eases toward the run's score and always arrives: once the easing step
    // rounds to nothing it moves a point a frame, so it never rests short of the true score.
    private void ShowScore(float dt)
    {
        float target = RunScore;
        float next = MathF.Round(CurrentScore + (target - CurrentScore) * MathF.Min(1, dt), MidpointRounding.ToEven);
        if (next == CurrentScore && dt > 0 && target != CurrentScore)
            next = CurrentScore + MathF.Min(MathF.Abs(target - CurrentScore), 1) * MathF.Sign(target - CurrentScore);
        CurrentScore = next;
        if (ScoreTxt.IsAlive() && CurrentScore != _shownScore)
        {
            ScoreTxt!.Text = FloatText(CurrentScore);
            _shownScore = CurrentScore;
        }
    }

    /// <summary>A figure as players read it: whole numbers in full ("12345678", never "1.234568E+07"),
    /// others with up to seven significant digits.</summary>
    public static string FloatText(float value) =>
        value == MathF.Floor(value) && MathF.Abs(value) < 1e15f
            ? ((long)value).ToString(CultureInfo.InvariantCulture)
            : value.ToString("G7", CultureInfo.InvariantCulture);
}
