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

    /// <summary>Under the leaderboard's title: this player's place on the shared board. Made the first
    /// time the shared board is shown, so a game that never talks to a server has none.</summary>
    public UiText? StandingLine;

    /// <summary>The display name's field on the leaderboard screen, made with the standing line: a
    /// name means something only on a shared board.</summary>
    public NameEntry? NameField;
    public string LockedIcon = Sprites.IconLock;
    public string UnlockedIcon = Sprites.IconStar;

    private Action? _showAchievements, _showLeaderboard;
    private bool _sharedShown;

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
        int unlocked = 0, provenCount = 0;
        // With a leaderboard server, the achievements its replays proved say so; the rest stay local.
        var proven = World.Services.Shared?.Current?.ProvenAchievements;
        foreach (var row in Rows)
        {
            bool isProven = proven is not null && proven.Contains(row.Id);
            bool on = isProven || World.Services.IsUnlocked(row.Id);
            if (on) unlocked++;
            if (isProven) provenCount++;
            if (row.State is not null)
            {
                row.State.Text = isProven ? "PROVEN" : on ? "UNLOCKED" : "LOCKED";
                row.State.Color = on ? UiKit.Good : UiKit.TextColor.WithAlpha(0.55f);
            }
            if (row.Title is not null) row.Title.Color = on ? UiKit.TextColor : UiKit.TextColor.WithAlpha(0.6f);
            if (row.Icon is not null) row.Icon.Texture = on ? UnlockedIcon : LockedIcon;
        }
        if (UnlockedCount is not null)
        {
            // Says there is more below when the list does not fit its panel.
            bool scrolls = AchievementsPanel.IsAlive() && AchievementsPanel!.GetComponent<ScrollList>() is { MaxOffset: > 0 };
            string more = scrolls ? "  -  scroll for more" : "";
            UnlockedCount.Text = proven is null
                ? string.Create(CultureInfo.InvariantCulture, $"{unlocked} of {Rows.Count} unlocked{more}")
                : string.Create(CultureInfo.InvariantCulture, $"{unlocked} of {Rows.Count} unlocked, {provenCount} proven{more}");
        }
        Show(AchievementsPanel, true);
        Show(LeaderboardPanel, false);
    }

    public void ShowLeaderboard()
    {
        if (World.Services.Shared?.Current is { } shared) ShowShared(shared);
        else ShowLocal();
        Show(LeaderboardPanel, true);
        Show(AchievementsPanel, false);
    }

    private void ShowLocal()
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
        if (StandingLine is not null) StandingLine.Text = "";
        if (!_sharedShown) return;
        _sharedShown = false;
        foreach (var line in ScoreLines) line.Color = UiKit.TextColor;
    }

    /// <summary>The shared board: its top lines, and when this player stands below them, the last
    /// lines give the scores around them instead, each with its own place; names in the third column.</summary>
    private void ShowShared(SharedBoard shared)
    {
        _sharedShown = true;
        var lines = SharedLines(shared, ScoreLines.Count);
        for (int k = 0; k < ScoreLines.Count; k++)
        {
            var line = k < lines.Count ? lines[k] : null;
            if (k < PlaceLines.Count) PlaceLines[k].Text = line is null ? "" : string.Create(CultureInfo.InvariantCulture, $"{line.Rank}.");
            ScoreLines[k].Text = line is null ? "-" : line.Score.ToString(CultureInfo.InvariantCulture);
            ScoreLines[k].Color = line is { Mine: true } ? UiKit.Accent : UiKit.TextColor;
            if (k < DateLines.Count) DateLines[k].Text = line?.Name ?? "";
        }
        if (StandingLine is null && LeaderboardPanel.IsAlive())
        {
            StandingLine = UiKit.Text(LeaderboardPanel!, "Standing", "", 540, 350, 40, 1000, bold: false);
            NameField = LeaderboardPanel!.AddComponent<NameEntry>();
            NameField.Button = UiKit.Button(LeaderboardPanel, "Name", NameEntry.Caption, 540, 1405, NameField.Open, 600, 110, 48);
            NameField.Message = UiKit.Text(LeaderboardPanel, "NameMessage", "", 540, 1530, 32, 1000, bold: false);
        }
        NameField?.Reset();
        if (StandingLine is not null)
            StandingLine.Text = shared.Me is { } me ? string.Create(CultureInfo.InvariantCulture, $"YOU: {me.Rank}. WITH {me.Score}") : "NO PROVEN SCORE YET";
    }

    /// <summary>The lines to show: the top ones, with the last few given over to the lines around
    /// this player when they are not among those shown.</summary>
    public static List<SharedScore> SharedLines(SharedBoard shared, int count)
    {
        var top = shared.Top.Take(count).ToList();
        if (shared.Me is not { } me || top.Exists(l => l.Mine)) return top;
        var around = shared.Around.ToList();
        int at = around.FindIndex(l => l.Mine);
        var near = at < 0 ? [me] : around.Skip(Math.Max(0, at - 1)).Take(3).ToList();
        var lines = shared.Top.Take(Math.Max(0, count - near.Count)).ToList();
        lines.AddRange(near.Where(n => !lines.Exists(l => l.Rank == n.Rank && l.Name == n.Name)));
        return lines;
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
