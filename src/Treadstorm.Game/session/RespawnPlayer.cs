using System.Globalization;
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

    public override void OnStart()
    {
        AllOff();
        AllTimers();
    }

    public void ResetALL()
    {
        AllOff();
        AllTimers();
    }

    public void AllOff()
    {
        YouScoreTxT?.SetActive(false);
        YouBestScoreTxT?.SetActive(false);
        YouBestScoreFloat?.SetActive(false);
        YouScorefloat?.SetActive(false);
        LivesObj?.SetActive(false);
        ContButton?.SetActive(false);
        HomeButton?.SetActive(false);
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
}
