using System.Diagnostics;
using Raylib_cs;
using Treadstorm.Desktop.Drawing;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>
/// The window's frames, one after another until the run ends: the window's own keys and focus,
/// pacing, input, the world's frame, sound, then drawing.
/// </summary>
internal sealed class WindowLoop
{
    private readonly World _world;
    private readonly LaunchOptions _options;
    private readonly RunStats _stats;
    private readonly SessionInput _session;
    private readonly WindowKeeper _keeper;
    private readonly WindowStartup _start;
    private readonly WorldPainter _worldPainter;
    private readonly UiPainter _uiPainter;
    private readonly InputBridge _input;
    private readonly DrawBench? _bench;
    private readonly long _limit;
    private readonly Stopwatch _clock;
    private readonly FrameTimes _times = new();
    // The menus show at half the game's rate once the player has left them alone this long; the
    // first touch of a key, the pointer or a pad brings the full rate back.
    private const double CalmAfterSeconds = 1.0;
    private int _pacedTo = int.MinValue;
    private double _playerSeenAt;
    private bool _focused;
    private double _lastFrameAt = -1;
    private double _nextStallAt = 2;
    private double _firstLogicMs;
    private bool _shotFailed;

    public WindowLoop(World world, LaunchOptions options, RunStats stats, SessionInput session, WindowKeeper keeper, WindowStartup start)
    {
        _world = world;
        _options = options;
        _stats = stats;
        _session = session;
        _keeper = keeper;
        _input = new InputBridge(world.Log);
        _start = start;
        var target = new RaylibDrawTarget();
        _worldPainter = new WorldPainter(target, start.Sprites, start.Fonts);
        _uiPainter = new UiPainter(target, start.Sprites, start.Fonts);
        _bench = options.DrawBench ? new DrawBench(_worldPainter, _uiPainter) : null;
        _limit = session.Limit(options.Frames ?? (_bench is not null ? 600 : long.MaxValue));
        _focused = Raylib.IsWindowFocused();
        _clock = Stopwatch.StartNew();
    }

    /// <summary>Runs frames until the limit or until the window, the game or a signal ends the run; returns the exit code.</summary>
    public int Play()
    {
        try
        {
            while (_stats.Frames < _limit && !ClosedEarly())
                Frame();
        }
        finally
        {
            _world.Log(_times.Describe());
            _world.Log(DescribeDrawing());
            _world.Log(DescribeMemory("at exit"));
            _start.Release(_world);
            _input.Close();
        }
        if (_bench is not null) Console.WriteLine(_bench.Report(_world));
        // A picture that was asked for and not written is a failed run, not a fine one.
        if (_shotFailed)
        {
            Console.Error.WriteLine($"Treadstorm: the screenshot {Path.GetFullPath(_options.Screenshot!)} could not be written; see the log");
            return Program.ExitFaults;
        }
        return Program.ExitOk;
    }

    private void Frame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        _keeper.Watch(_world, _stats.Frames);
        bool focusLost = FollowFocus();
        Pace();
        TakeInput();
        double worldMs = StepWorld(focusLost, out long worldStart);
        long allocatedBySound = PlaySound(worldStart);
        Draw(worldMs, allocatedBySound);
        StallIfAsked();
        if (_stats.Frames == 1) _world.Log(_start.Describe(_firstLogicMs));
        // Once the first picture is on screen, the start-up's garbage (the pictures' CPU copies, the
        // content's text) goes back in one collection in the background, so an idle game does not
        // keep it until play asks for a collection.
        if (_stats.Frames == 2) GiveBackStartup();
    }

    /// <summary>What the last frame asked of the GPU, counted by painting it once more into a target
    /// that draws nothing: calls, batches and how many times over the window's pixels were painted.</summary>
    private string DescribeDrawing()
    {
        var counter = new NullDrawTarget();
        var real = _worldPainter.Target;
        _worldPainter.Target = counter;
        _uiPainter.Target = counter;
        try
        {
            _worldPainter.Paint(_world);
            _uiPainter.Paint(_world);
        }
        finally
        {
            _worldPainter.Target = real;
            _uiPainter.Target = real;
        }
        double window = Math.Max(1.0, (double)_world.Screen.Width * _world.Screen.Height);
        return $"last frame drawn: {counter.Calls} calls in {counter.Batches} batches, {_worldPainter.Drawn} renderers, {_uiPainter.Widgets} widgets, " +
            $"the window's pixels painted {counter.Pixels / window:0.00} times over (the clear not counted)";
    }

    /// <summary>At the home screen the start-up's garbage goes back in one collection that also
    /// compacts the large pictures' space and hands the emptied memory back to the system (a few
    /// milliseconds, on a screen where nothing is played yet); in a run started straight away it
    /// goes in the background, so the run is never held up.</summary>
    private void GiveBackStartup()
    {
        if (!Treadstorm.Game.GameBoot.InMenus(_world))
        {
            _world.App.CollectMemory();
            return;
        }
        long start = Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _world.Log($"start-up's garbage given back in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms; {DescribeMemory("after it")}");
    }

    /// <summary>Where the process's memory stands: all of it, and the collector's share.</summary>
    private static string DescribeMemory(string when)
    {
        var gc = GC.GetGCMemoryInfo();
        const double mb = 1024 * 1024;
        return $"memory {when}: resident {Environment.WorkingSet / mb:0} MB, of which the managed heap {gc.HeapSizeBytes / mb:0.0} MB " +
            $"({gc.TotalCommittedBytes / mb:0.0} MB committed, {gc.FragmentedBytes / mb:0.0} MB free in it)";
    }

    /// <summary>True when the window, the game or a signal asked to stop; then the picture asked for is the frame on screen now.</summary>
    private bool ClosedEarly()
    {
        if (!Raylib.WindowShouldClose() && !_world.App.QuitRequested && !StopSignals.Requested) return false;
        if (_options.Screenshot is not null && _stats.Frames > 0)
        {
            Raylib.BeginDrawing();
            _worldPainter.Paint(_world);
            _uiPainter.Paint(_world);
            _shotFailed |= !SaveScreenshot(_world, _options.Screenshot);
            Raylib.EndDrawing();
        }
        return true;
    }

    /// <summary>Leaving the window mid-run pauses the game, as its own pause button would; true in the frame it is left.</summary>
    private bool FollowFocus()
    {
        bool nowFocused = Raylib.IsWindowFocused();
        bool focusLost = _focused && !nowFocused && !_options.Autoplay && !_session.Replaying;
        if (focusLost) Treadstorm.Game.GameBoot.PauseNow(_world);
        _focused = nowFocused;
        return focusLost;
    }

    /// <summary>The window keeps to the frame rate the game asks for (none while the draw benchmark
    /// runs). In the menus, with the player's hands off for a second, it shows half as many frames:
    /// the only thing moving there is the road scrolling slowly behind the menu, and on a machine
    /// without a graphics card (where the processor fills every pixel) half the frames is half
    /// the work. The trade-off: that road scrolls at 30 pictures a second instead of 60 while
    /// nobody touches anything, and the first key or click after a rest is seen up to 1/30 s later.
    /// A launch told how many frames to run, or replaying a recording, keeps the full rate.</summary>
    private void Pace()
    {
        int fps = _bench is not null ? 0 : _world.Time.TargetFrameRate;
        if (fps > 30 && Calm()) fps /= 2;
        if (fps != _pacedTo)
        {
            Raylib.SetTargetFPS(fps > 0 ? fps : 0);
            _pacedTo = fps;
        }
    }

    private bool Calm() =>
        _options.Frames is null && !_options.Autoplay && !_session.Replaying
        && _clock.Elapsed.TotalSeconds - _playerSeenAt > CalmAfterSeconds
        && Treadstorm.Game.GameBoot.InMenus(_world);

    /// <summary>A replay shows the recorded window and feeds the recorded input; otherwise the keys, pad and pointer fill the next frame.</summary>
    private void TakeInput()
    {
        if (_session.ReplaySize(_stats.Frames) is { } size && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)
            && (size.Width != Raylib.GetScreenWidth() || size.Height != Raylib.GetScreenHeight()))
            Raylib.SetWindowSize(size.Width, size.Height);
        if (!_session.Replaying)
        {
            _input.Fill(_world.Input.Next, pointer: !_options.Autoplay, Treadstorm.Game.GameBoot.Controls(_world));
            if (_input.SawPlayer) _playerSeenAt = _clock.Elapsed.TotalSeconds;
            _world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>Runs the world's frame over the real time since the last one; returns how long it took, in milliseconds, and when it began.</summary>
    private double StepWorld(bool focusLost, out long worldStart)
    {
        double now = _clock.Elapsed.TotalSeconds;
        float delta = _lastFrameAt < 0 ? 1f / 60f : (float)(now - _lastFrameAt);
        _lastFrameAt = now;
        delta = _session.BeforeFrame(_world, _stats.Frames, delta, focusLost);
        worldStart = Stopwatch.GetTimestamp();
        _stats.RunFrame(_world, delta);
        double worldMs = Stopwatch.GetElapsedTime(worldStart).TotalMilliseconds;
        if (_stats.Frames == 1) _firstLogicMs = worldMs;
        return worldMs;
    }

    /// <summary>Moves the sound on to the world's frame; returns what that allocated, in bytes.</summary>
    private long PlaySound(long worldStart)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            _start.Audio?.Update(_world, worldStart);
        }
        catch (Exception ex)
        {
            _stats.CountEscaped(_world, ex, "sound");
        }
        return GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    private void Draw(double worldMs, long allocatedBySound)
    {
        _bench?.TimeOwnPass(_world);
        long drawStart = Stopwatch.GetTimestamp();
        long drawAllocStart = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        try
        {
            _worldPainter.Paint(_world);
            _uiPainter.Paint(_world);
        }
        catch (Exception ex)
        {
            _stats.CountEscaped(_world, ex, "drawing");
        }
        bool last = _stats.Frames >= _limit;
        if (last && _options.Screenshot is not null) _shotFailed |= !SaveScreenshot(_world, _options.Screenshot);
        // Timed up to handing the frame over; the swap after it also waits for the pacing.
        Rlgl.DrawRenderBatchActive();
        var drawn = Stopwatch.GetElapsedTime(drawStart);
        if (_bench is null) _times.AddAllocation(allocatedBySound + GC.GetAllocatedBytesForCurrentThread() - drawAllocStart);
        Raylib.EndDrawing();
        // The benchmark wants the whole frame, the swap (where the GPU catches up) included.
        _bench?.FrameDrawn(Stopwatch.GetElapsedTime(drawStart));
        _times.Add(worldMs, drawn.TotalMilliseconds);
    }

    /// <summary>For trying the sound against long frames: holds the game thread up every 2 s.</summary>
    private void StallIfAsked()
    {
        if (_options.StallMs > 0 && _clock.Elapsed.TotalSeconds >= _nextStallAt)
        {
            _nextStallAt += 2;
            Thread.Sleep(_options.StallMs);
        }
    }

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
            bool exported = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            // The library says yes to a file cut short by a full disk: the file itself is checked.
            var problem = exported ? OwnFiles.PngProblem(full) : "the picture could not be encoded or written";
            world.Log(problem is null ? $"screenshot saved to {full}" : $"screenshot could not be written to {full}: {problem}");
            return problem is null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log($"screenshot could not be written to {full}: {ex.Message}");
            return false;
        }
    }
}
