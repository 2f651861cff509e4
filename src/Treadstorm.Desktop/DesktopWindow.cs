using System.Diagnostics;
using Raylib_cs;
using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Drawing;
using Treadstorm.Desktop.Audio;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>The game in a window: pacing, input, the world's frame, sound, then drawing.</summary>
internal static class DesktopWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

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
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(prefs.WindowWidth, prefs.WindowHeight, Treadstorm.Game.GameInfo.Title);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new WindowUnavailableException($"the native raylib library could not be loaded ({ex.Message})");
        }
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("no OpenGL window could be created (is an OpenGL driver such as Mesa installed?)");
        SetIcon();
        return new Opened { LaunchedAt = launchedAt, OpenMilliseconds = sw.Elapsed.TotalMilliseconds };
    }

    /// <summary>Closes a window that will not be used after all (the game refused its content).</summary>
    public static void Close() => Raylib.CloseWindow();

    /// <summary>Plays <paramref name="world"/> in the open window until the run ends, then closes it.</summary>
    public static int Run(Opened window, World world, LaunchOptions options, RunStats stats, Preferences prefs, string dataDir, SessionInput session, StartupWork startup)
    {
        double readyMs = (DateTime.UtcNow - window.LaunchedAt).TotalMilliseconds;
        // The sound device opens and the sounds are made while the pictures and fonts go to the GPU.
        var sound = options.DrawBench ? Task.FromResult<AudioPlayer?>(null) : Task.Run(() => AudioPlayer.Open(world, world.Log));
        var keeper = new WindowKeeper(prefs, dataDir);
        try
        {
            keeper.Restore();
            return Loop(world, options, stats, window, readyMs, keeper, session, startup, sound);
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

    private static int Loop(World world, LaunchOptions options, RunStats stats, Opened window, double readyMs, WindowKeeper keeper, SessionInput session,
        StartupWork startup, Task<AudioPlayer?> sound)
    {
        // Escape belongs to the game (back, pause), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        double windowMs = window.OpenMilliseconds;

        // Each wait below is only for what the other threads have not finished yet.
        var sw = Stopwatch.StartNew();
        var art = startup.Art;
        var sprites = new SpriteLibrary(world.Log, art);
        double artMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var prepared = startup.Fonts;
        var fonts = FontSet.Load(world.Log, prepared);
        double fontMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var audio = sound.GetAwaiter().GetResult();
        double audioMs = sw.Elapsed.TotalMilliseconds;

        var target = new RaylibDrawTarget();
        var worldPainter = new WorldPainter(target, sprites, fonts);
        var uiPainter = new UiPainter(target, sprites, fonts);
        var input = new InputBridge();
        var bench = options.DrawBench ? new DrawBench(worldPainter, uiPainter) : null;
        long limit = session.Limit(options.Frames ?? (bench is not null ? 600 : long.MaxValue));
        int pacedTo = int.MinValue;
        bool focused = Raylib.IsWindowFocused();
        var clock = Stopwatch.StartNew();
        var times = new FrameTimes();
        double lastFrameAt = -1, nextStallAt = 2, firstLogicMs = 0;
        bool shotFailed = false;

        try
        {
            while (stats.Frames < limit)
            {
                if (Raylib.WindowShouldClose() || world.App.QuitRequested || StopSignals.Requested)
                {
                    // Closed early: the picture asked for is the frame on screen now.
                    if (options.Screenshot is not null && stats.Frames > 0)
                    {
                        Raylib.BeginDrawing();
                        worldPainter.Paint(world);
                        uiPainter.Paint(world);
                        shotFailed |= !SaveScreenshot(world, options.Screenshot);
                        Raylib.EndDrawing();
                    }
                    break;
                }
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                keeper.Watch(world, stats.Frames);

                // Leaving the window mid-run pauses the game, as its own pause button would.
                bool nowFocused = Raylib.IsWindowFocused();
                bool focusLost = focused && !nowFocused && !options.Autoplay && !session.Replaying;
                if (focusLost) Treadstorm.Game.GameBoot.PauseNow(world);
                focused = nowFocused;

                int fps = bench is not null ? 0 : world.Time.TargetFrameRate;
                if (fps != pacedTo)
                {
                    Raylib.SetTargetFPS(fps > 0 ? fps : 0);
                    pacedTo = fps;
                }

                if (session.ReplaySize(stats.Frames) is { } size && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)
                    && (size.Width != Raylib.GetScreenWidth() || size.Height != Raylib.GetScreenHeight()))
                    Raylib.SetWindowSize(size.Width, size.Height); // a replay shows the recorded window
                if (!session.Replaying)
                {
                    input.Fill(world.Input.Next, pointer: !options.Autoplay);
                    world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                }
                double now = clock.Elapsed.TotalSeconds;
                float delta = lastFrameAt < 0 ? 1f / 60f : (float)(now - lastFrameAt);
                lastFrameAt = now;
                delta = session.BeforeFrame(world, stats.Frames, delta, focusLost);
                long worldStart = Stopwatch.GetTimestamp();
                stats.RunFrame(world, delta);
                double worldMs = Stopwatch.GetElapsedTime(worldStart).TotalMilliseconds;
                if (stats.Frames == 1) firstLogicMs = worldMs;
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    audio?.Update(world, worldStart);
                }
                catch (Exception ex)
                {
                    stats.CountEscaped(world, ex, "sound");
                }

                long allocatedBySound = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                bench?.TimeOwnPass(world);
                long drawStart = Stopwatch.GetTimestamp();
                long drawAllocStart = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                try
                {
                    worldPainter.Paint(world);
                    uiPainter.Paint(world);
                }
                catch (Exception ex)
                {
                    stats.CountEscaped(world, ex, "drawing");
                }
                bool last = stats.Frames >= limit;
                if (last && options.Screenshot is not null) shotFailed |= !SaveScreenshot(world, options.Screenshot);
                // Timed up to handing the frame over; the swap after it also waits for the pacing.
                Rlgl.DrawRenderBatchActive();
                var drawn = Stopwatch.GetElapsedTime(drawStart);
                if (bench is null) times.AddAllocation(allocatedBySound + GC.GetAllocatedBytesForCurrentThread() - drawAllocStart);
                Raylib.EndDrawing();
                // The benchmark wants the whole frame, the swap (where the GPU catches up) included.
                bench?.FrameDrawn(Stopwatch.GetElapsedTime(drawStart));
                times.Add(worldMs, drawn.TotalMilliseconds);

                // For trying the sound against long frames: hold the game thread up every 2 s.
                if (options.StallMs > 0 && clock.Elapsed.TotalSeconds >= nextStallAt)
                {
                    nextStallAt += 2;
                    Thread.Sleep(options.StallMs);
                }

                if (stats.Frames == 1)
                {
                    double firstFrameMs = (DateTime.UtcNow - window.LaunchedAt).TotalMilliseconds;
                    // Pictures, fonts and sounds say how long the window waited for them, and how long they
                    // took on their own threads.
                    world.Log($"start-up: first frame {firstFrameMs:0} ms after launch (window {windowMs:0} ms while the content was read, both ready by {readyMs:0} ms, pictures {artMs:0} ms " +
                        $"[painted {sprites.PaintMilliseconds:0} ms alongside, uploaded {sprites.UploadMilliseconds:0} ms, shared texture {sprites.AtlasSize.Width}x{sprites.AtlasSize.Height}], " +
                        $"fonts {fontMs:0} ms [rasterised {prepared.Milliseconds:0} ms alongside], " +
                        $"sounds {audioMs:0} ms [{SoundsAtStart(audio)}], first frame's game logic {firstLogicMs:0} ms)");
                }
            }
        }
        finally
        {
            world.Log(times.Describe());
            if (audio is not null) world.Log(audio.Describe());
            audio?.Dispose();
            fonts.Unload();
            sprites.Unload();
        }
        if (bench is not null) Console.WriteLine(bench.Report(world));
        // A picture that was asked for and not written is a failed run, not a fine one.
        if (shotFailed)
        {
            Console.Error.WriteLine($"Treadstorm: the screenshot {Path.GetFullPath(options.Screenshot!)} could not be written; see the log");
            return Program.ExitFaults;
        }
        return Program.ExitOk;
    }

    // With no device nothing is synthesised (the game runs silent, as the log said earlier), and the
    // start-up line says so rather than counting no clips made in no time.
    private static string SoundsAtStart(AudioPlayer? audio) => audio is null
        ? "no device, none synthesised"
        : $"{audio.SynthMilliseconds:0} ms synthesised alongside, {audio.ClipCount} clips";

    private static bool SaveScreenshot(World world, string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Flush what is batched so the read-back holds the whole frame.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            world.Log(ok ? $"screenshot saved to {full}" : $"screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log($"screenshot could not be written to {full}: {ex.Message}");
            return false;
        }
    }
}
