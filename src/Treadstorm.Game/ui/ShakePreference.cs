using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The screen-shake switch of the settings panel. It is kept in the settings store for now; every
/// read and write goes through here, so it can move to the front end's own preferences unchanged for
/// the rest of the game.
/// </summary>
public static class ShakePreference
{
    /// <summary>1 once the player has turned shaking off; absent (0) means on.</summary>
    public const string Key = "ScreenShakeOff";

    public static bool IsOn(World world) => world.Settings.GetInt(Key) == 0;

    public static void Set(World world, bool on)
    {
        world.Settings.SetInt(Key, on ? 0 : 1);
        world.Settings.Save();
    }
}
