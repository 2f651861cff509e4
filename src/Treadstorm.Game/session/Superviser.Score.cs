using System.Globalization;
using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

// Score and combo. Travel and destroyed things are gathered and paid out once per second of game
// time, multiplied by the combo; the figure on screen eases toward the true score.
public sealed partial class Superviser
{
    private float _shownCombo = float.NaN;

    /// <summary>The once-a-second pay-out of travel and of the kill score gathered since the last one.</summary>
    public void ScoreTimePlus()
    {
        _plusScore = ScoreMovement * DifficultyScoreMod;
        MaxScore += (_plusScore + _ObstScore) * CongenerCombo;
        PlayerPrefsRec();
        _plusScore = 0;
        _ObstScore = 0;
    }

    /// <summary>Death scores handed in this frame join the next pay-out at the current tile's rate.</summary>
    private void FoldDeathScore()
    {
        _ObstScore += _DeathScorePlus * DifficultyScoreMod;
        _DeathScorePlus = 0;
    }

    public void ScorePlus()
    {
        MaxScore += (_plusScore + _ObstScore) * CongenerCombo;
        PlayerPrefsRec();
    }

    public void RestartComboTimerVoid()
    {
        _restartcombotimer = RestartComboTimer;
        PlusComboScore();
        CongenerCombo = ComboScore + 1;
    }

    public void PlusComboScore()
    {
        ComboScore += 1;
        if (ComboTextObj.IsAlive())
        {
            var anim = ComboTextObj!.GetComponent<Animator>();
            if (anim is not null) anim.PlayQueued(animComboText);
        }
        var notif = ComboNotifications;
        if (notif is not null) notif.localint = 0;
    }

    public void ComboCalculate() => CongenerCombo = ComboScore + 1;

    /// <summary>Once the window is over the combo notification shows the tier reached and ends the combo.</summary>
    public void CheckComboTimer()
    {
        if (_restartcombotimer > 0) return;
        var notif = ComboNotifications;
        if (notif is not null) notif.CheckNotif();
    }

    private NotificationComboController? ComboNotifications =>
        NotificationCont.IsAlive() ? NotificationCont!.GetComponent<NotificationComboController>() : null;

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
            SetShown(_ComboSlid, true);
            if (ComboSlide.IsAlive()) ComboSlide!.Value = _restartcombotimer;
        }
        else
        {
            SetShown(_ComboSlid, false);
            if (Combotxt.IsAlive()) Combotxt!.Enabled = false;
            if (XCombotxt.IsAlive()) XCombotxt!.Enabled = false;
        }
    }

    /// <summary>While the debris drag is on, the tank is carried backward with the ground.</summary>
    public void Debris()
    {
        if (!BDebris || !Player.IsAlive()) return;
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
