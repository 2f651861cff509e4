using Treadstorm.Host;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Ui;

/// <summary>
/// The screen-shake switch of the settings panel. The desktop front end keeps it among its own
/// preferences and hands it to the game at boot (<see cref="BootOptions.ScreenShake"/>); every read
/// and write goes through here. A game built without a front end's word on it (and a player who
/// switched shaking off before the front end kept it) goes by the settings store's old key.
/// </summary>
public static class ShakePreference
{
    /// <summary>1 once the player has turned shaking off; absent (0) means on.</summary>
    public const string Key = "ScreenShakeOff";

    public static bool IsOn(World world)
    {
        var held = Switch(world);
        return held is not null ? held.On : world.Settings.GetInt(Key) == 0;
    }

    public static void Set(World world, bool on)
    {
        var held = Switch(world);
        if (held is not null)
        {
            held.On = on;
            return;
        }
        world.Settings.SetInt(Key, on ? 0 : 1);
        world.Settings.Save();
    }

    /// <summary>Gives the switch to the game: <paramref name="on"/> when the front end knows the
    /// player's choice, else the store's old key.</summary>
    internal static void Hold(World world, Entity on, bool? start)
    {
        var held = on.GetComponent<ShakeSwitch>() ?? on.AddComponent<ShakeSwitch>();
        held.On = start ?? world.Settings.GetInt(Key) == 0;
    }

    private static ShakeSwitch? Switch(World world) => world.FindWithTag(Tags.Session)?.GetComponent<ShakeSwitch>();
}
