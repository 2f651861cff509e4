using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Sits on the UI root and keeps the screens built into this world, so whoever holds only the
/// world (the front end, a test) reaches them through <see cref="UiContent.Of"/>.</summary>
public sealed class UiScreens : Component
{
    public UiContent.Screens? Screens { get; internal set; }
}
