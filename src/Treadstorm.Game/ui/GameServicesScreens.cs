using System.Globalization;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Ui;

/// <summary>One line of the achievements screen.</summary>
public sealed class AchievementRow
{
    /// <summary>The identifier registered with the game service.</summary>
    public string Id = "";
    public UiText? Title;
    public UiText? State;
    public UiImage? Icon;
}

/// <summary>
/// The game service's two screens, drawn as the game's own panels: every achievement with whether it
/// is unlocked, and the best scores of the leaderboard. They open when the service is asked to show
/// them and are filled afresh each time.
/// </summary>
public sealed class GameServicesScreens : Component
{
    public Entity? AchievementsPanel;
    public Entity? LeaderboardPanel;
    public List<AchievementRow> Rows = new();

    /// <summary>The leaderboard's lines, best first, in three columns: place, score and the day it was
    /// made; a place with no score reads as a dash.</summary>
    public List<UiText> PlaceLines = new();
    public List<UiText> ScoreLines = new();
    public List<UiText> DateLines = new();
    public UiText? UnlockedCount;
    public string LockedIcon = Sprites.IconLock;
    public string UnlockedIcon = Sprites.IconStar;

    private Action? _showAchievements, _showLeaderboard;

    public override void OnCreate()
    {
        _showAchievements = ShowAchievements;
        _showLeaderboard = ShowLeaderboard;
        World.Services.AchievementsScreenRequested += _showAchievements;
        World.Services.LeaderboardScreenRequested += _showLeaderboard;
    }

    public override void OnDestroyed()
    {
        World.Services.AchievementsScreenRequested -= _showAchievements;
        World.Services.LeaderboardScreenRequested -= _showLeaderboard;
    }

    public void ShowAchievements()
    {
        int unlocked = 0;
        foreach (var row in Rows)
        {
            bool on = World.Services.IsUnlocked(row.Id);
            if (on) unlocked++;
            if (row.State is not null)
            {
                row.State.Text = on ? "UNLOCKED" : "LOCKED";
                row.State.Color = on ? UiKit.Good : UiKit.TextColor.WithAlpha(0.55f);
            }
            if (row.Title is not null) row.Title.Color = on ? UiKit.TextColor : UiKit.TextColor.WithAlpha(0.6f);
            if (row.Icon is not null) row.Icon.Texture = on ? UnlockedIcon : LockedIcon;
        }
        if (UnlockedCount is not null)
        {
            // Says there is more below when the list does not fit its panel.
            bool scrolls = AchievementsPanel.IsAlive() && AchievementsPanel!.GetComponent<ScrollList>() is { MaxOffset: > 0 };
            UnlockedCount.Text = string.Create(CultureInfo.InvariantCulture, $"{unlocked} of {Rows.Count} unlocked{(scrolls ? "  -  scroll for more" : "")}");
        }
        Show(AchievementsPanel, true);
        Show(LeaderboardPanel, false);
    }

    public void ShowLeaderboard()
    {
        var sup = SessionController.Of(World);
        var board = sup is not null && sup.LeaderboardId.Length > 0 ? sup.LeaderboardId : SessionContent.LeaderboardId;
        var scores = World.Services.Scores(board);
        for (int k = 0; k < ScoreLines.Count; k++)
        {
            bool has = k < scores.Count;
            if (k < PlaceLines.Count) PlaceLines[k].Text = string.Create(CultureInfo.InvariantCulture, $"{k + 1}.");
            ScoreLines[k].Text = has ? scores[k].Score.ToString(CultureInfo.InvariantCulture) : "-";
            if (k < DateLines.Count)
                DateLines[k].Text = has ? scores[k].WhenUtc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
        }
        Show(LeaderboardPanel, true);
        Show(AchievementsPanel, false);
    }

    public void Close()
    {
        Show(AchievementsPanel, false);
        Show(LeaderboardPanel, false);
    }

    private static void Show(Entity? panel, bool on)
    {
        if (panel.IsAlive()) panel!.SetActive(on);
    }
}
