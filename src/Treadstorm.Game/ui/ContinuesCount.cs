using System.Globalization;
using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>The count beside the HUD's heart: how many continues are left ("x2"), so the hearts read
/// as continues and not as lives or health.</summary>
public sealed class ContinuesCount : Component
{
    public UiText? Text;
    private int _shown = -1;

    public override void OnTick()
    {
        var lives = LivesAndContinues.Of(World);
        if (lives is null || !Text.IsAlive()) return;
        int left = Math.Min(lives.LivesLeft, 3);
        if (left == _shown) return;
        _shown = left;
        Text!.Text = "x" + left.ToString(CultureInfo.InvariantCulture);
    }
}
