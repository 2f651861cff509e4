using System.Diagnostics;
using Raylib_cs;
using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Audio;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>The game in a window: opening it, running its frames (<see cref="WindowLoop"/>), closing it.</summary>
internal static class DesktopWindow
{
    public const int DefaultWidth = Treadstorm.Replay.ReplayWindow.DefaultWidth;
    public const int DefaultHeight = Treadstorm.Replay.ReplayWindow.DefaultHeight;

    /// <summary>A window that is open, before the world it will show is ready.</summary>
    internal sealed class Opened
    {
        public required DateTime LaunchedAt;
        public required double OpenMilliseconds;
    }

    /// <summary>Opens the window (on the thread that will draw in it), with the game's emblem.</summary>
    public static Opened Open(Preferences prefs)
    {
        var launchedAt = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var sw = Stopwatch.StartNew();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            // Opened hidden at the default size and shown once fitted to its monitor, so a kept size
            // larger than the screen (or a damaged one) never opens a window beyond it.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, Treadstorm.Game.GameInfo.Title);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new WindowUnavailableException($"the native raylib library could not be loaded ({ex.Message})");
        }
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("no OpenGL window could be created (is an OpenGL driver such as Mesa installed?)");
        SetIcon();
        Raylib.SetWindowMinSize(Preferences.MinWidth, Preferences.MinHeight);
        WindowKeeper.Place(prefs);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return new Opened { LaunchedAt = launchedAt, OpenMilliseconds = sw.Elapsed.TotalMilliseconds };
    }

    /// <summary>Closes a window that will not be used after all (the game refused its content).</summary>
    public static void Close() => Raylib.CloseWindow();

    /// <summary>Plays <paramref name="world"/> in the open window until the run ends, then closes it.</summary>
    public static int Run(Opened window, World world, LaunchOptions options, RunStats stats, Preferences prefs, string dataDir, SessionInput session, StartupWork startup)
    {
        double readyMs = (DateTime.UtcNow - window.LaunchedAt).TotalMilliseconds;
        // The sound device opens and the sounds are made while the pictures and fonts go to the GPU,
        // and the first frames play without waiting for them.
        var sound = options.DrawBench ? null : AudioPlayer.OpenInBackground(world, world.Log);
        var keeper = new WindowKeeper(prefs, dataDir, Treadstorm.Game.GameBoot.Switches(world));
        try
        {
            keeper.Restore();
            // Escape belongs to the game (back, pause), not to raylib's quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            var start = WindowStartup.Load(world, window, readyMs, startup, sound);
            return new WindowLoop(world, options, stats, session, keeper, start).Play();
        }
        finally
        {
            keeper.Save(world);
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window and the task bar show the game's emblem instead of the library's default.</summary>
    private static unsafe void SetIcon()
    {
        byte[] rgba = GameIcon.Paint();
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = GameIcon.Size, Height = GameIcon.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
