using System.Globalization;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Tests;

/// <summary>A run's score is one figure: what the tank had at its last hit is what every screen,
/// the store, the leaderboard and the summary show afterwards.</summary>
public class FinalScoreTests
{
    [Fact]
    public void A_run_played_to_its_end_shows_one_final_score_everywhere()
    {
        var data = Directory.CreateTempSubdirectory("treadstorm-final-score").FullName;
        try
        {
            using var world = new World(new WorldOptions { Seed = 11, RethrowExceptions = true, DataDirectory = data });
            var sup = GameBoot.Build(world, new BootOptions { Autoplay = true, QuickStart = true });
            var pilot = world.FindComponent<AutoPilot>()!;
            pilot.DozeEvery = pilot.PauseEvery = 1e6f;
            var screens = UiContent.Of(world)!;
            var score = ScoreKeeper.Of(world)!;
            var lives = LivesAndContinues.Of(world)!;

            // Long enough for kills, combos and pay-outs to have built a score.
            HeadlessHost.Run(world, 60 * 40, stopWhen: _ => lives.IsPlayerDie);
            Assert.True(sup.GameIsStart);

            // The last hit, with no continue left (unless the road already took the last life).
            if (!lives.IsPlayerDie)
            {
                lives.LivesLeft = 0;
                sup.PlayerStat!.CurrentHealth = 0;
                lives.PlayerDie();
            }
            else lives.LivesLeft = 0;
            long atLastHit = score.RunScore;
            Assert.True(atLastHit > 0);

            // The wreck burns for seconds with the kill scores and pay-outs of the road still coming:
            // the death screen counts up to the figure of the last hit and stops there.
            pilot.Enabled = false;
            var death = sup.DeathScreen!;
            HeadlessHost.Run(world, 60 * 12, stopWhen: _ => death.FlyingYouBestScore);
            Assert.True(death.FlyingYouBestScore, "the death screen never reached its best-score stage");
            string gameOver = death.YouScorefloat!.GetComponent<UiText>()!.Text;

            sup.GamePaused();
            HeadlessHost.Run(world, 5);
            string homeBest = screens.HomeMenu.YourBestScore!.GetComponent<UiText>()!.Text;
            screens.Services.ShowLeaderboard();
            string bestRunsTop = screens.Services.ScoreLines[0].Text;
            var board = world.Services.Scores(sup.LeaderboardId);
            var summary = GameBoot.Summary(world).ToDictionary(p => p.Key, p => p.Value);

            string expected = atLastHit.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(atLastHit, score.RunScore);
            Assert.Equal(expected, gameOver);
            Assert.Equal(expected, homeBest);
            Assert.Equal(expected, bestRunsTop);
            Assert.Equal(atLastHit, Assert.Single(board).Score);
            Assert.Equal(expected, Convert.ToString(summary["max_score"], CultureInfo.InvariantCulture));
            Assert.Equal(expected, Convert.ToString(summary["best_score"], CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
