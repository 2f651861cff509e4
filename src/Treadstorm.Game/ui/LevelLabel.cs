using System.Globalization;
using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>The words under the level bar: which level the bar counts through ("LEVEL 3"), or
/// "FINAL STRETCH" once the road has left the levels behind.</summary>
public sealed class LevelLabel : Component
{
    public const string FinalStretchText = "FINAL STRETCH";

    public UiText? Text;
    private int _shown = -1;

    public override void OnTick()
    {
        var stats = SessionController.Of(World)?.Stats;
        if (stats is null || !Text.IsAlive()) return;
        int level = stats.LevelNow();
        if (level == _shown) return;
        _shown = level;
        Text!.Text = level == 0 ? FinalStretchText : "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
    }
}
