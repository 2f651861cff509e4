using Raylib_cs;
using Treadstorm.Game;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>Puts the window back where the player left it and remembers where it goes, with the
/// volumes; the preferences are written when they change (checked once a second) and at exit.</summary>
internal sealed class WindowKeeper(Preferences start, string dataDir)
{
    private readonly Preferences _start = start;
    private Preferences _saved = start;
    private Preferences _now = start;

    public void Restore()
    {
        // The size was given to the window when it opened; the place only if it lies on a screen
        // that is still there, so a monitor unplugged since cannot hide the window.
        if (_start.WindowX is { } x && _start.WindowY is { } y && OnSomeMonitor(x, y))
            Raylib.SetWindowPosition(x, y);
        if (_start.Fullscreen && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static bool OnSomeMonitor(int x, int y)
    {
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            // The title bar's corner must be on the monitor, a little inside it.
            if (x >= p.X - 8 && y >= p.Y - 8 && x < p.X + w - 64 && y < p.Y + h - 64) return true;
        }
        return false;
    }

    /// <summary>Notes the window's state every frame; saves once a second when something changed.</summary>
    public void Watch(World world, long frame)
    {
        bool full = IsFullscreen;
        // Fullscreen covers the monitor; the size and place to come back to are the windowed ones.
        if (full) _now = _now with { Fullscreen = true };
        else
        {
            var position = Raylib.GetWindowPosition();
            _now = _now with
            {
                Fullscreen = false,
                WindowWidth = Math.Clamp(Raylib.GetScreenWidth(), Preferences.MinWidth, Preferences.MaxSide),
                WindowHeight = Math.Clamp(Raylib.GetScreenHeight(), Preferences.MinHeight, Preferences.MaxSide),
                WindowX = (int)position.X,
                WindowY = (int)position.Y,
            };
        }
        if (frame % 60 == 59) Save(world);
    }

    public void Save(World world)
    {
        if (GameBoot.Volumes(world) is { } v) _now = _now with { MusicVolume = v.Music, EffectsVolume = v.Effects, ScreenShake = GameBoot.ScreenShakeOn(world) };
        if (_now == _saved) return;
        // Written off the game thread like the store: a slow disk never stalls a frame here.
        world.SaveFileInBackground(Preferences.PathIn(dataDir), _now.Serialize());
        _saved = _now;
    }
}
