/*
 * Checks that the tuning file is refused with one message at the right place, and that accepted
 * values reach the running game. The broken cases edit the shipped text in memory, so they depend
 * on its exact wording and spacing. The other tests load the file and follow its values into the
 * tank, the score, the pace and the achievement texts.
 */
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Tests;

/// <summary>content/tuning.txt: the game's own tuning, one line per part.</summary>
public class TuningContentTests
{
    /// <summary>
    /// Several cases break a rule between two values and not a range: the hard rear line must lie
    /// between the view's bottom edge at -9 and the soft line, so -8.85 passes, -9.1 is too low,
    /// and swapping the two lines fails.
    /// </summary>
    [Theory]
    // change "old=>new" of the shipped file, the words of the one message
    [InlineData("tankmin=9 tankmax=14=>tankmin=15 tankmax=14", "tankmin 15 lies above tankmax 14")]
    [InlineData("lowhealth=30=>lowhealth=130", "\"130\" is outside 0 to 100")]
    [InlineData(" combowindow=3=>", "\"score\" needs combowindow=")]
    [InlineData("deathscreen =>tuning ground=3\ndeathscreen ", "there is no part \"tuning\"")]
    [InlineData("rearline    soft=-8.4 hard=-8.85=>rearline    soft=-8.85 hard=-8.4", "the hard line -8.4 must lie behind the soft line -8.85")]
    [InlineData("rearline    soft=-8.4 hard=-8.85=>rearline    soft=-8.4 hard=-9.1", "must lie above the view's bottom edge -9")]
    [InlineData("warrior=200=>warrior=5", "warrior 5 must lie above fighter 40")]
    [InlineData("rank Cadet          score=0=>rank Cadet          score=5", "its score is 0, not 5")]
    [InlineData("rank Gunner         score=900000=>rank Gunner         score=0", "must need more than the 0 of the rank before it")]
    [InlineData("rank Gunner         score=900000=>rank score=1250000", "a rank needs its name")]
    public void A_broken_tuning_file_is_refused_at_the_place_to_fix(string change, string words)
    {
        var shipped = File.ReadAllText(TuningContent.DefaultPath);
        var parts = change.Split("=>");
        // Retuning the shipped file can remove the text a case looks for; this stops the test
        // there instead of parsing an unchanged file.
        Assert.Contains(parts[0], shipped);
        var problems = new List<ContentProblem>();
        TuningContent.Parse(shipped.Replace(parts[0], parts[1]), problems);
        var lines = shipped.Replace(parts[0], parts[1]).Split('\n');
        var p = Assert.Single(problems);
        Assert.Contains(words, p.Message);
        Assert.Equal(TuningContent.DisplayName, p.File);
        // Line numbers count from 1 and the array from 0. The first word of the replacement must
        // stand in the reported line; for the case that only removes text that word is empty,
        // which any line contains.
        Assert.Contains(parts[1].Trim().Split(' ')[0], lines[p.Line - 1]);
    }

    [Fact]
    public void The_shipped_tuning_reaches_the_tank_and_the_session()
    {
        var t = TuningContent.Load();
        using var world = new Treadstorm.Host.World(new Treadstorm.Host.WorldOptions { Seed = 1, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        var tank = sup.Player!.GetComponent<Treadstorm.Game.Player.PlayerTankStats>()!;
        // Compared with a fresh load of the same file, so the numbers can be retuned without
        // touching this test.
        Assert.Equal((t.Tank.Health, t.Tank.Regeneration), (tank.MaxHealth, tank.HpRegenCount));
        Assert.Equal((t.Score.Travel, t.Speed.Ground, t.Speed.TankMax), (Treadstorm.Game.Session.ScoreKeeper.Of(world)!.ScoreMovement, Pace.Of(sup.World)!.GroundSpeed, Pace.Of(sup.World)!.MaxTankSpeed));
    }

    [Fact]
    public void Ranks_show_underscores_as_spaces_and_an_achievement_quotes_the_threshold_that_unlocks_it()
    {
        var t = TuningContent.Load();
        Assert.Contains(t.Ranks, r => r.Name == "Tread Hand");
        // The thresholds are changed after loading, to values chosen here, so the texts can only
        // match if they are built from the thresholds; 1234 also shows the thousands separator.
        t.Achievements.Run.Warrior = 1234;
        t.Achievements.Weapons.Radiation = 7;
        var tasks = UiContent.Achievements(t.Achievements).ToDictionary(a => a.Key, a => a.Task);
        Assert.Equal("Destroy 1,234 enemies in one session", tasks["Warrior"]);
        Assert.Equal("7 kills with the beam cannon", tasks["Radiation"]);
    }
}
