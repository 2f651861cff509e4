using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>The quit control: asks the application to close.</summary>
public sealed class QuitButton : Component
{
    public void CloseApp() => World.App.Quit();
}
