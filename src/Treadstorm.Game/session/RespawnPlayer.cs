using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The death screen: reveals the run's score, the best score, the lives and the two buttons one
/// after another, all in real time because the game is frozen behind it.
/// </summary>
public sealed class RespawnPlayer : Component
{
    public Entity? YouScoreTxT;
    public Entity? YouScorefloat;
    public Entity? YouBestScoreTxT;
    public Entity? YouBestScoreFloat;
    public Entity? LivesObj;
    public Entity? ContButton;
    public Entity? HomeButton;
    public float pause1;
    public float pause2;
    public float pause3;
    public float pause4;
    public float pause5;
    public float pause6;
    public float _pause1;
    public float _pause2;
    public float _pause3;
    public float _pause4;
    public float _pause5;
    public float _pause6;
    public bool FlyinYouScore;
    public bool FlyingYouBestScore;
    public bool StartDieScript;
    public float localScore;
    public float localBestScore;

    private float _shownScore = float.NaN;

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
        localScore = 0;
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
        _pause1 = pause1;
        _pause2 = pause2;
        _pause3 = pause3;
        _pause4 = pause4;
        _pause5 = pause5;
        _pause6 = pause6;
    }

    // Real time throughout: the game behind the screen is frozen.
    public override void OnTick()
    {
        if (FlyinYouScore) FlyingOutYouScore();
        if (!FlyingYouBestScore) return;
        FlyingOutBestScore();
        _pause3 -= Time.UnscaledDeltaTime;
        if (_pause3 > 0) return;
        LivesAnim();
        ContButtonVoid();
    }

    /// <summary>The score stage: once the figure has flown in to its place, it counts up to the
    /// run's score, and a moment later the best score is let in.</summary>
    public void FlyingOutYouScore()
    {
        float dt = Time.UnscaledDeltaTime;
        SetShown(YouScoreTxT, true);
        SetShown(YouScorefloat, true);
        if (FigureX() == 0) _pause1 -= dt;
        var text = YouScorefloat.IsAlive() ? YouScorefloat!.GetComponent<UiText>() : null;
        if (_pause1 > 0)
        {
            if (text is not null) text.Text = "";
            _shownScore = float.NaN;
            localScore = 0;
            return;
        }
        var sup = GetComponent<Superviser>() ?? SuperviserClass.Instance().superviserMonobeh;
        float target = sup is not null ? sup.RunScore : localScore;
        localScore = MathF.Round(MathX.MoveTowards(localScore, target, 1_000_000f * dt), MidpointRounding.ToEven);
        if (text is not null && localScore != _shownScore)
        {
            text.Text = Superviser.FloatText(localScore);
            _shownScore = localScore;
        }
        _pause2 -= dt;
        if (_pause2 <= 0) FlyingYouBestScore = true;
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

    public void ContButtonVoid()
    {
        _pause4 -= Time.UnscaledDeltaTime;
        if (_pause4 > 0) return;
        SetShown(ContButton, true);
        HomeButtonVoid();
    }

    public void HomeButtonVoid()
    {
        _pause5 -= Time.UnscaledDeltaTime;
        if (_pause5 <= 0) SetShown(HomeButton, true);
    }

    private static void SetShown(Entity? e, bool shown)
    {
        if (e.IsAlive()) e!.SetActive(shown);
    }
}
