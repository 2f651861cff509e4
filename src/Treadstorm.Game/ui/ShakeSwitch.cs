using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>Where the game holds the screen-shake switch while it runs; it sits on the session controller's entity.</summary>
public sealed class ShakeSwitch : Component
{
    public bool On = true;
}
