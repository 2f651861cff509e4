using Treadstorm.Host;
using Treadstorm.Game.Content;

namespace Treadstorm.Game.Ui;

/// <summary>Sits on the UI root and keeps the screens built into this world, so whoever holds only the
/// world (the front end, a test) reaches them through <see cref="UiContent.Of"/>.</summary>
public sealed class UiScreens : Component
{
    public UiContent.Screens? Screens { get; internal set; }
}
