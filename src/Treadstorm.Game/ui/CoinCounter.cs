using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>The HUD's coin count for the run: it changes the moment a coin reaches the tank.</summary>
public sealed class CoinCounter : Component
{
    public UiText? Text;
    private int _shown = -1;

    public override void OnTick()
    {
        var stats = SessionController.Of(World)?.Stats;
        int coins = stats?.RunCoins ?? 0;
        if (coins == _shown || !Text.IsAlive()) return;
        _shown = coins;
        Text!.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
