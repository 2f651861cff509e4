using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>Starts a run on the first frame, as the start button would, for quick tries and soak runs.</summary>
public sealed class QuickStart : Component
{
    /// <summary>The home screen's menu, whose start button is pressed.</summary>
    public GameMenu? Menu;

    public override void OnTick()
    {
        var sup = SessionController.Of(World);
        if (sup is null || !Menu.IsAlive()) return;
        if (!sup.GameIsStart)
        {
            // The welcome screen is skipped for this launch only; it still greets the player next time.
            var firstRun = SessionScreens.Of(World)?.FirstTimeRunInterface;
            if (firstRun.IsAlive()) firstRun!.SetActive(false);
            Menu!.StartGameButton();
        }
        Enabled = false;
    }
}
