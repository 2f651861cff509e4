using Raylib_cs;
using Treadstorm.Game;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>Puts the window back where the player left it and remembers where it goes, with the
/// volumes; the preferences are written when they change (checked once a second) and at exit.</summary>
internal sealed class WindowKeeper(Preferences start, string dataDir, PlayerSwitches? atBoot)
{
    private readonly Preferences _start = start;
    private Preferences _saved = start;
    private Preferences _now = start;
    private PlayerSwitches? _switchesSeen = atBoot;

    /// <summary>A monitor's place and size on the desktop.</summary>
    internal readonly record struct Monitor(int X, int Y, int Width, int Height);

    // Room kept for the title bar and a task bar, so a window as tall as its monitor still shows whole.
    internal const int TitleRoom = 48;

    /// <summary>Where a window of the kept size and place goes, given the monitors there are now. The
    /// monitor is the one the kept place lies on (the title bar's corner a little inside it), else
    /// <paramref name="current"/>, where the system opened it. The size is brought inside that monitor
    /// and the place moved so the whole window is on it; with no kept place on a monitor, the system
    /// keeps placing the window (a null place).</summary>
    internal static (int Width, int Height, int? X, int? Y) Fit(Preferences prefs, IReadOnlyList<Monitor> monitors, int current)
    {
        int width = prefs.WindowWidth, height = prefs.WindowHeight;
        if (monitors.Count == 0) return (width, height, null, null);
        int on = -1;
        if (prefs.WindowX is { } x && prefs.WindowY is { } y)
            for (int i = 0; i < monitors.Count && on < 0; i++)
            {
                var m = monitors[i];
                if (x >= m.X - 8 && y >= m.Y - 8 && x < m.X + m.Width - 64 && y < m.Y + m.Height - 64) on = i;
            }
        var mon = monitors[on >= 0 ? on : Math.Clamp(current, 0, monitors.Count - 1)];
        // A monitor smaller than the game's least size still gets a window that fits on it.
        width = Math.Min(width, Math.Max(mon.Width, 1));
        height = Math.Min(height, Math.Max(mon.Height - TitleRoom, 1));
        if (on < 0) return (width, height, null, null);
        int px = Math.Clamp(prefs.WindowX!.Value, mon.X, mon.X + mon.Width - width);
        int py = Math.Clamp(prefs.WindowY!.Value, mon.Y, Math.Max(mon.Y, mon.Y + mon.Height - TitleRoom - height));
        return (width, height, px, py);
    }

    /// <summary>The monitors raylib sees, in its order.</summary>
    internal static List<Monitor> Monitors()
    {
        var list = new List<Monitor>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new Monitor((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Gives the (still hidden) window its kept size and place, fitted to its monitor.</summary>
    public static void Place(Preferences prefs)
    {
        var (w, h, x, y) = Fit(prefs, Monitors(), Raylib.GetCurrentMonitor());
        Raylib.SetWindowSize(w, h);
        if (x is { } px && y is { } py) Raylib.SetWindowPosition(px, py);
    }

    public void Restore()
    {
        if (_start.Fullscreen && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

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
        // The switches are taken when the player moves them: a session that started from other
        // ones (a replay) leaves the kept choice alone until then.
        var switches = GameBoot.Switches(world);
        if (switches is { } sw && sw != _switchesSeen)
            _now = _now with { PremiumSkin = sw.PremiumSkin, StatBoost = sw.StatBoost, ReduceMotion = sw.ReduceMotion };
        _switchesSeen = switches;
        if (GameBoot.Controls(world) is { } controls)
        {
            var kept = controls.IsDefault ? null : controls.Serialize();
            if (kept != _now.Bindings) _now = _now with { Bindings = kept };
        }
        if (switches is not null)
            _now = _now with { UiScale = Math.Clamp((int)MathF.Round(world.Ui.TextScale * 100), Preferences.MinUiScale, Preferences.MaxUiScale) };
        if (_now == _saved || _now.FromNewerBuild) return;
        // Written off the game thread like the store: a slow disk never stalls a frame here.
        world.SaveFileInBackground(Preferences.PathIn(dataDir), _now.Serialize());
        _saved = _now;
    }
}
