/*
 * Checks the short texts that appear over the game: queued messages, praise for a finished combo,
 * and the label for a gained continue. The tests put messages, tiers, scores or lives straight
 * into the session's objects, then run frames or call CheckNotice or Show themselves. Lifetimes
 * are counted at 60 frames a second of game time, so a paused game must not use them up.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Tests;

/// <summary>The message line's queue, the combo label by tier and the extra-life label.</summary>
public class NotificationTests
{
    /// <summary>
    /// Two messages of 2 and 3 seconds should fill 120 and 180 frames. The text is noted after each
    /// of 360 frames, which leaves about 60 empty ones at the end.
    /// </summary>
    [Fact]
    public void Queued_messages_show_one_after_another_for_their_own_game_time()
    {
        using var f = new UiFixture();
        f.Launch();
        var line = SessionScreens.Of(f.Sup.World)!.MessageLine!;
        line.NotificationList.Add(new QueuedMessage(2, "first"));
        line.NotificationList.Add(new QueuedMessage(3, "second"));
        var text = line.Text!;

        var shown = new List<string>();
        for (int n = 0; n < 60 * 6; n++)
        {
            f.Frames(1);
            shown.Add(text.Text);
        }
        int firstFrames = shown.Count(t => t == "first");
        int secondFrames = shown.Count(t => t == "second");
        Assert.InRange(firstFrames, 119, 121);
        Assert.InRange(secondFrames, 179, 181);
        Assert.Equal("first", shown[0]);
        Assert.Equal("", shown[^1]);
        // The last frame of the first message comes before the first frame of the second, so the
        // two never alternate.
        Assert.True(shown.IndexOf("second") > shown.LastIndexOf("first"));
        Assert.False(line.Strip!.Enabled);
    }

    /// <summary>
    /// The message has 0.5 s, or 30 frames, and uses one before the pause. The 120 frames at time
    /// scale 0 must cost it nothing, and the 40 after it are enough to finish it.
    /// </summary>
    [Fact]
    public void The_queue_stands_still_while_the_game_is_paused()
    {
        using var f = new UiFixture();
        f.Launch();
        var line = SessionScreens.Of(f.Sup.World)!.MessageLine!;
        line.NotificationList.Add(new QueuedMessage(0.5f, "hold on"));
        f.Frames(1);
        f.World.Time.TimeScale = 0;
        f.Frames(120);
        Assert.Equal("hold on", line.Text!.Text);
        Assert.True(line.Strip!.Enabled && line.Strip.Entity.ActiveSelf, "the strip behind the message is not up");
        f.World.Time.TimeScale = 1;
        f.Frames(40);
        Assert.Equal("", line.Text.Text);
    }

    /// <summary>
    /// Replaces the combo tiers with three known ones at 5, 10 and 20, alike in all but threshold
    /// and text.
    /// </summary>
    private static ComboPraise Tiers(UiFixture f)
    {
        var combo = f.Score.NoticeRoot!.GetComponent<ComboPraise>()!;
        combo.Tiers.Clear();
        foreach (var (x, text) in new[] { (5f, "five"), (10f, "ten"), (20f, "twenty") })
            combo.Tiers.Add(new ComboTier { XCombo = x, NotificationTimer = 1, NotificationMoveSpeed = 1, VectorPointZ = 2, VectorPointX = 1, NotificationText = text });
        return combo;
    }

    /// <summary>
    /// A count of 4 is below the lowest tier and ends without a label. The search may take several
    /// calls: 12 passes over the first tier and is settled in the second call, while 25 is past the
    /// top tier and needs only one.
    /// </summary>
    [Theory]
    [InlineData(4f, 1, null)]
    [InlineData(7f, 1, "five")]
    [InlineData(12f, 2, "ten")]
    [InlineData(25f, 1, "twenty")]
    public void A_finished_combo_is_announced_by_its_tier(float count, int calls, string? label)
    {
        using var f = new UiFixture();
        f.Launch();
        var combo = Tiers(f);
        // The number of calls depends on where the search begins, so it is set to the first tier.
        combo.TierIndex = 0;
        f.Score.ComboScore = count;
        for (int n = 1; n < calls; n++)
        {
            combo.CheckNotice();
            Assert.Equal(count, f.Score.ComboScore); // still searching
            Assert.Null(combo.LastLabel);
        }
        combo.CheckNotice();
        Assert.Equal(0, f.Score.ComboScore);
        if (label is null)
        {
            Assert.Null(combo.LastLabel);
            return;
        }
        var made = combo.LastLabel!;
        Assert.Equal(label, made.GetComponent<TextLabel>()!.Text);
        Assert.Equal(f.Sup.Player!.Transform.Position + new Vector3(0, 0, ComboPraise.AheadOfTank), made.Transform.Position);
        var drift = made.GetComponent<FloatingLabel>()!;
        // Lifetime, speed and direction are handed from the tier to the label that drifts.
        Assert.Equal((1f, 1f, 1f, 2f), (drift.DeadTimer, drift.Speed, drift.VectorPointX, drift.VectorPointZ));
        combo.CheckNotice(); // the count is 0 now: nothing more is shown
        Assert.Same(made, combo.LastLabel);
    }

    /// <summary>
    /// While the tank is dead, and while the death screen is up, a call must neither show the label
    /// nor use up the count of 25. After the respawn a single call shows it.
    /// </summary>
    [Fact]
    public void Praise_waits_through_a_death_and_its_screen_and_comes_once_the_tank_is_back()
    {
        using var f = new UiFixture();
        f.Launch();
        var combo = Tiers(f);
        f.Lives.LivesLeft = 2;
        f.Score.ComboScore = 25;
        f.Lives.PlayerDie();
        combo.CheckNotice();
        Assert.Null(combo.LastLabel);
        // Waits for the death screen for at most five seconds; the check after the loop fails if
        // it never came.
        for (int n = 0; n < 60 * 5 && !f.Lives.DeathScreenUp; n++) f.World.RunFrame(1f / 60);
        Assert.True(f.Lives.DeathScreenUp);
        combo.CheckNotice();
        Assert.Null(combo.LastLabel);
        Assert.Equal(25, f.Score.ComboScore);

        f.Lives.RespawnPlayer();
        combo.CheckNotice();
        Assert.Equal("twenty", combo.LastLabel!.GetComponent<TextLabel>()!.Text);
        // Ahead of the hull, not on it.
        Assert.True(combo.LastLabel.Transform.Position.Z - f.Sup.Player!.Transform.Position.Z > 1.1f);
    }

    /// <summary>
    /// With nothing to search, the count must still drop to 0, or the combo would never end.
    /// </summary>
    [Fact]
    public void Without_tiers_a_finished_combo_still_ends_and_shows_nothing()
    {
        using var f = new UiFixture();
        f.Launch();
        var combo = Tiers(f);
        combo.Tiers.Clear();
        f.Score.ComboScore = 9;
        combo.CheckNotice();
        Assert.Equal(0, f.Score.ComboScore);
        Assert.Null(combo.LastLabel);
    }

    [Fact]
    public void A_floating_label_drifts_toward_the_middle_and_the_ground_then_goes()
    {
        using var f = new UiFixture();
        f.Launch();
        var e = f.World.CreateEntity("Label");
        e.Transform.Position = new Vector3(2, 1, 0);
        var label = e.AddComponent<FloatingLabel>();
        label.DeadTimer = 1;
        label.Speed = 1;
        label.VectorPointX = 3;
        label.VectorPointZ = 4;
        f.Frames(30);
        var p = e.Transform.Position;
        Assert.True(p.X < 2 && p.Y < 1 && p.Z > 0, $"it moved to {p}");
        // After 30 frames at speed 1 the label has gone 0.5, though its vector points are 3 and 4:
        // they give the direction, not the distance.
        Assert.InRange(Vector3.Distance(new Vector3(2, 1, 0), p), 0.49f, 0.51f); // at most Speed x time
        // Together 61 frames, just past the 1 second the label has.
        f.Frames(31);
        Assert.True(e.IsDestroyed);
    }

    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(3, 4, true)]
    public void Gaining_a_continue_pops_the_extra_life_label_unless_it_reaches_three(int from, int to, bool label)
    {
        using var f = new UiFixture();
        f.Launch();
        var oneUp = f.Lives.ExtraLifeNotice!;
        // Set twice so that the second assignment is a gain. Reaching 3 is the one case here that
        // makes no label.
        f.Lives.LivesLeft = from;
        f.Lives.LivesLeft = to;
        oneUp.Show();
        Assert.Equal(label, oneUp.Current.IsAlive());
        if (!label) return;
        var made = oneUp.Current!;
        // Looks two frames before the label's time is up and two frames after, so it may be off by
        // a frame but not by more.
        f.Frames((int)(UiContent.ExtraLifeSeconds * 60) - 2);
        Assert.False(made.IsDestroyed);
        f.Frames(4);
        Assert.True(made.IsDestroyed);
    }
}
