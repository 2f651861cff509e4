using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Tests;

public class ScoreAndComboTests
{
    // Quarter-second frames keep the one-second timer exact in binary floats.
    private const float Quarter = 0.25f;

    private static SessionFixture StartedRun()
    {
        var f = new SessionFixture();
        f.Frames(1);
        f.Sup.StartGame();
        return f;
    }

    [Fact]
    public void A_crate_kill_is_paid_out_at_the_next_second_doubled_by_the_combo()
    {
        using var f = StartedRun();
        var sup = f.Sup;
        ScoreKeeper.Of(sup.World)!.ComboMultiplier = 1;
        f.Frames(4, Quarter);                       // one pay-out of travel: 10
        Assert.Equal(10, ScoreKeeper.Of(sup.World)!.MaxScore);

        f.Frames(1, Quarter);                       // a moment after the pay-out the crate goes
        ScoreKeeper.Of(sup.World)!.RestartCombo();
        ScoreKeeper.Of(sup.World)!.PendingDeathScore += 50;
        ScoreKeeper.Of(sup.World)!.ScorePlus();
        Assert.Equal(1, ScoreKeeper.Of(sup.World)!.ComboScore);
        Assert.Equal(2, ScoreKeeper.Of(sup.World)!.ComboMultiplier);
        Assert.Equal(10, ScoreKeeper.Of(sup.World)!.MaxScore);             // (0 + 0) x 2

        f.Frames(1, Quarter);                       // folded into the waiting kill score
        Assert.Equal(50, ScoreKeeper.Of(sup.World)!.DestroyedScore);
        Assert.Equal(0, ScoreKeeper.Of(sup.World)!.PendingDeathScore);

        f.Frames(2, Quarter);                       // the next pay-out: (10 + 50) x 2
        Assert.Equal(130, ScoreKeeper.Of(sup.World)!.MaxScore);
        Assert.Equal(0, ScoreKeeper.Of(sup.World)!.DestroyedScore);
    }

    [Fact]
    public void Kill_score_is_counted_by_every_score_plus_until_the_next_pay_out()
    {
        using var f = StartedRun();
        var sup = f.Sup;
        ScoreKeeper.Of(sup.World)!.ComboMultiplier = 1;
        ScoreKeeper.Of(sup.World)!.PendingDeathScore = 50;
        f.Frames(1, Quarter);
        ScoreKeeper.Of(sup.World)!.ScorePlus();                            // a second kill's ScorePlus sees the first kill's 50
        Assert.Equal(50, ScoreKeeper.Of(sup.World)!.MaxScore);
        f.Frames(3, Quarter);
        Assert.Equal(50 + 60, ScoreKeeper.Of(sup.World)!.MaxScore);
    }

    // Two seconds of travel at 10 a second, and one kill worth 50 handed in at the start.
    [Theory]
    [InlineData(0f, 1f, 0f)]      // before the first kill of a launch nothing pays
    [InlineData(1f, 0f, 0f)]      // a tile that rates the score at 0 makes travel and new kills worthless
    [InlineData(3f, 1f, 210f)]    // after a combo ends everything keeps its last multiplier: (20 + 50) x 3
    [InlineData(1f, 1.5f, 105f)]  // a harder tile pays travel and kills alike: (30 + 75) x 1
    public void Travel_and_kills_pay_by_the_multiplier_and_the_tile_rate(float congener, float tileRate, float expected)
    {
        using var f = StartedRun();
        f.Score.ComboMultiplier = congener;
        f.Score.DifficultyScoreMod = tileRate;
        f.Score.PendingDeathScore = 50;
        f.Frames(8, Quarter);
        Assert.Equal(expected, f.Score.MaxScore);
    }

    [Fact]
    public void Nothing_is_scored_outside_a_run_or_while_time_stands_still()
    {
        using var f = new SessionFixture();
        f.Score.ComboMultiplier = 1;
        f.Run(3);
        Assert.Equal(0, f.Score.MaxScore);

        f.Sup.StartGame();
        f.World.Time.TimeScale = 0;
        f.Score.ComboTimeLeft = 2;
        float gc = f.Ground.CollectTimer = 3;
        f.Run(3);
        Assert.Equal(0, f.Score.MaxScore);
        Assert.Equal(2, f.Score.ComboTimeLeft);
        Assert.Equal(gc, f.Ground.CollectTimer);
    }

    [Theory]
    [InlineData(1000f, 1000f)]
    [InlineData(1000.4f, 1000f)]                    // the run's score is the true score to the nearest point
    [InlineData(25f, 25f)]                          // a gap too small for the easing to round up
    public void The_shown_score_is_whole_and_eases_all_the_way_to_the_run_score(float trueScore, float shown)
    {
        using var f = StartedRun();
        f.Score.MaxScore = trueScore;
        f.Frames(1);
        Assert.Equal(Math.Round(f.Score.CurrentScore), f.Score.CurrentScore);
        Assert.InRange(f.Score.CurrentScore, 1, trueScore);
        f.Run(10);
        Assert.Equal(shown, f.Score.CurrentScore);
        Assert.Equal(shown, f.Score.RunScore);
        Assert.Equal(ScoreKeeper.FloatText(shown), f.Score.ScoreText!.Text);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(1234567f, "1234567")]
    [InlineData(12345678f, "12345678")]
    [InlineData(250_000_000f, "250000000")]
    [InlineData(2.5f, "2.5")]
    public void Whole_figures_read_in_full_and_others_with_seven_digits(float value, string expected) =>
        Assert.Equal(expected, ScoreKeeper.FloatText(value));

    [Theory]
    [InlineData(1f, false, "")]
    [InlineData(2f, true, "X2")]
    [InlineData(13f, true, "X13")]
    public void The_combo_display_shows_from_the_second_step(float combo, bool shown, string multiplier)
    {
        using var f = StartedRun();
        f.Score.ComboScore = combo;
        f.Score.ComboTimeLeft = 2;
        f.Frames(1);
        Assert.Equal(shown, f.Score.ComboSliderObject!.ActiveSelf);
        Assert.Equal(shown, f.Score.Combotxt!.Enabled);
        Assert.Equal(shown, f.Score.XCombotxt!.Enabled);
        if (!shown) return;
        Assert.Equal("Combo", f.Score.Combotxt.Text);
        Assert.Equal(multiplier, f.Score.XCombotxt.Text);
        Assert.Equal(2 - SessionFixture.Frame, f.Score.ComboSlide!.Value, 4);
    }

    [Fact]
    public void A_combo_ends_when_its_window_runs_out_and_each_kill_restarts_the_window()
    {
        using var f = StartedRun();
        var notifications = f.World.CreateEntity("ComboNotifications").AddComponent<ComboPraise>();
        notifications.Tiers.Add(new ComboTier { XCombo = 5, NotificationText = "Nice" });
        f.Score.NoticeRoot = notifications.Entity;
        f.Score.RestartComboTimer = 1;

        f.Score.RestartCombo();
        f.Run(0.75f, Quarter);
        f.Score.RestartCombo();               // a second kill: the window starts over
        f.Run(0.75f, Quarter);
        Assert.Equal(2, f.Score.ComboScore);
        Assert.Equal(3, f.Score.ComboMultiplier);
        f.Run(0.25f, Quarter);                       // one full window after the last kill
        Assert.Equal(0, f.Score.ComboScore);
        Assert.Equal(3, f.Score.ComboMultiplier);        // the multiplier outlives the combo

        f.Score.RestartCombo();
        Assert.Equal(2, f.Score.ComboMultiplier);
    }

    [Fact]
    public void The_debris_drag_carries_the_tank_back_with_the_ground()
    {
        using var f = StartedRun();
        f.Sup.Player!.Transform.Position = new System.Numerics.Vector3(1, 0, 0);
        Pace.Of(f.Sup.World)!.DebrisActive = true;
        f.Frames(4, Quarter);
        Assert.Equal(new System.Numerics.Vector3(1, 0, -4), f.Sup.Player.Transform.Position);
    }

    [Theory]
    [InlineData(100_000_000d, 7f)]                  // a float counts in eights up here
    [InlineData(2_000_000_000d, 1f)]                // past what an int would hold
    [InlineData(90_000_000_000_001d, 3f)]
    public void A_coin_changes_a_big_score_by_exactly_its_value(double before, float coin)
    {
        using var f = StartedRun();
        f.Score.ComboMultiplier = 1;
        f.Score.ScoreMovement = 0;
        f.Frames(4, Quarter);                       // the first pay-out, of nothing
        f.Score.MaxScore = before;
        f.Score.PendingDeathScore += coin;          // as a coin picked up hands it in
        f.Frames(4, Quarter);
        Assert.Equal((long)before + (long)coin, f.Score.RunScore);
        f.Run(30);
        Assert.Equal(((long)before + (long)coin).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Score.ScoreText!.Text);
    }
}
