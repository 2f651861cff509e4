using Treadstorm.Host;

namespace Treadstorm.Game.Session;

/// <summary>
/// The death screen: reveals the run's score, the best score, the lives and the two buttons one
/// after another, all in real time because the game is frozen behind it.
/// </summary>
public sealed class DeathScreen : Component
{
    public Entity? YouScoreTxT;
    public Entity? YouScorefloat;
    public Entity? YouBestScoreTxT;
    public Entity? YouBestScoreFloat;
    public Entity? LivesObj;
    public Entity? ContButton;
    public Entity? HomeButton;
    public float Pause1;
    public float Pause2;
    public float Pause3;
    public float Pause4;
    public float Pause5;
    public float Pause6;
    public float Pause1Left;
    public float Pause2Left;
    public float Pause3Left;
    public float Pause4Left;
    public float Pause5Left;
    public float Pause6Left;
    public bool FlyinYouScore;
    public bool FlyingYouBestScore;
    public bool StartDieScript;
    public double LocalScore;
    public float LocalBestScore;

    private double _shownScore = double.NaN;

    public override void OnStart()
    {
        AllOff();
        AllTimers();
    }

    /// <summary>Puts the screen back to its first stage, so the next death replays the whole reveal.</summary>
    public void ResetALL()
    {
        AllOff();
        AllTimers();
        FlyinYouScore = false;
        FlyingYouBestScore = false;
        LocalScore = 0;
    }

    public void AllOff()
    {
        SetShown(YouScoreTxT, false);
        SetShown(YouBestScoreTxT, false);
        SetShown(YouBestScoreFloat, false);
        SetShown(YouScorefloat, false);
        SetShown(LivesObj, false);
        SetShown(ContButton, false);
        SetShown(HomeButton, false);
    }

    public void AllTimers()
    {
        Pause1Left = Pause1;
        Pause2Left = Pause2;
        Pause3Left = Pause3;
        Pause4Left = Pause4;
        Pause5Left = Pause5;
        Pause6Left = Pause6;
    }

    // Real time throughout: the game behind the screen is frozen.
    public override void OnTick()
    {
        if (FlyinYouScore) FlyingOutYouScore();
        if (!FlyingYouBestScore) return;
        FlyingOutBestScore();
        Pause3Left -= Time.UnscaledDeltaTime;
        if (Pause3Left > 0) return;
        LivesAnim();
        RevealContinueButton();
    }

    /// <summary>The score stage: once the figure has flown in to its place, it counts up to the
    /// run's score, and a moment later the best score is let in.</summary>
    public void FlyingOutYouScore()
    {
        float dt = Time.UnscaledDeltaTime;
        SetShown(YouScoreTxT, true);
        SetShown(YouScorefloat, true);
        if (FigureX() == 0) Pause1Left -= dt;
        var text = YouScorefloat.IsAlive() ? YouScorefloat!.GetComponent<UiText>() : null;
        if (Pause1Left > 0)
        {
            if (text is not null) text.Text = "";
            _shownScore = double.NaN;
            LocalScore = 0;
            return;
        }
        var score = GetComponent<ScoreKeeper>() ?? ScoreKeeper.Of(World);
        double target = score is not null ? score.RunScore : LocalScore;
        double step = 1_000_000d * dt;
        LocalScore = Math.Round(Math.Abs(target - LocalScore) <= step ? target : LocalScore + Math.Sign(target - LocalScore) * step, MidpointRounding.ToEven);
        if (text is not null && LocalScore != _shownScore)
        {
            text.Text = ScoreKeeper.ScoreFigure(LocalScore);
            _shownScore = LocalScore;
        }
        Pause2Left -= dt;
        if (Pause2Left <= 0) FlyingYouBestScore = true;
    }

    // Where the score figure stands across the screen; its fly-in ends at exactly 0. A screen built
    // without the figure has nothing to wait for.
    private float FigureX()
    {
        if (!YouScorefloat.IsAlive()) return 0;
        var rect = YouScorefloat!.GetComponent<UiRect>();
        return rect is not null ? rect.Position.X : YouScorefloat.Transform.LocalPosition.X;
    }

    public void FlyingOutBestScore()
    {
        SetShown(YouBestScoreTxT, true);
        SetShown(YouBestScoreFloat, true);
    }

    public void LivesAnim() => SetShown(LivesObj, true);

    public void RevealContinueButton()
    {
        Pause4Left -= Time.UnscaledDeltaTime;
        if (Pause4Left > 0) return;
        SetShown(ContButton, true);
        RevealHomeButton();
    }

    public void RevealHomeButton()
    {
        Pause5Left -= Time.UnscaledDeltaTime;
        if (Pause5Left <= 0) SetShown(HomeButton, true);
    }

    private static void SetShown(Entity? e, bool shown)
    {
        if (e.IsAlive()) e!.SetActive(shown);
    }
}
