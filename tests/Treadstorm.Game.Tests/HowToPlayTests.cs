using Treadstorm.Game.Content;
using Treadstorm.Game.Names;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Tests;

public class HowToPlayTests
{
    // Whatever can end a life is shown on How to play with the very picture the death screen names it
    // by, so a new enemy or hazard without its row there is caught here.
    [Fact]
    public void How_to_play_shows_everything_that_can_end_a_life_and_the_continues()
    {
        var shown = UiContent.HowToPlayRows.SelectMany(r => r.Pictures).ToHashSet();
        foreach (var cause in DeathCauses.All.Where(c => c != DeathCauses.PushedOut))
        {
            var picture = DeathCauses.Told(cause).Picture;
            Assert.True(shown.Contains(picture), $"How to play has no picture of {cause} ({picture})");
        }
        Assert.Contains(Sprites.RearLine, shown);
        Assert.Contains(Sprites.IconLife, shown);
        Assert.All(new[] { Sprites.BuffShield, Sprites.BuffSpeed, Sprites.BuffPower, Sprites.BuffHeal, Sprites.LootBox, Sprites.Coin }, p => Assert.Contains(p, shown));
    }
}
