using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>Announces that the best score has just passed the next rank's threshold.</summary>
public sealed class RankNotice : Component
{
    /// <summary>The menu whose ranks and rank index are used.</summary>
    public GameMenu? Menu;
    public Entity? NewRankText;

    public override void OnTick()
    {
        if (!Menu.IsAlive() || !NewRankText.IsAlive()) return;
        var ranks = Menu!.RankList;
        int next = Menu.RankIndex + 1;
        bool show = next < ranks.Count && (AchievementProgress.Of(World)?.BestScore ?? 0) >= ranks[next].RankScore;
        NewRankText!.SetActive(show);
    }
}
