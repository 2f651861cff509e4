using Treadstorm.Host;
using Treadstorm.Game.Content;

namespace Treadstorm.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFaults = 1;
    public const int ExitUsage = 2;
    public const int ExitNoWindow = 3;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Treadstorm: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            Console.WriteLine($"{Treadstorm.Game.GameInfo.Title} {Treadstorm.Game.GameInfo.Version}");
            return ExitOk;
        }
        if (options.WriteIcon is not null)
        {
            try
            {
                Art.GameIcon.WritePng(options.WriteIcon);
                return ExitOk;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Treadstorm: the icon could not be written to {options.WriteIcon}: {ex.Message}");
                return ExitFaults;
            }
        }

        // A recording is read and checked whole before anything else: one from another build, or a
        // damaged one, is refused with a plain sentence, as a bad argument is.
        Recording? replay = null;
        if (options.Replay is not null)
        {
            try
            {
                replay = Recording.Load(options.Replay);
            }
            catch (RecordingException ex)
            {
                Console.Error.WriteLine($"Treadstorm cannot replay: {ex.Message}.");
                return ExitUsage;
            }
            var st = replay.Start;
            options = options with { Seed = st.Seed, Autoplay = st.Autoplay, QuickStart = st.QuickStart, Offline = st.Offline };
        }

        // From here on a stop signal ends the game cleanly instead of killing it mid-frame.
        StopSignals.Register();

        // Check for a window before building anything, so a machine without a display hears it at once.
        if (!options.Headless)
        {
            var problem = WindowProbe.FindProblem();
            if (problem is not null)
            {
                Console.Error.WriteLine(WindowProbe.Explain(problem));
                return ExitNoWindow;
            }
        }

        // A replay plays on a scratch copy of the recorded store and leaves the player's files alone.
        string? scratch = null;
        try
        {
            if (replay is not null) scratch = MakeScratchFolder(replay.Start);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Treadstorm cannot replay: no scratch folder for the recorded store could be made ({ex.Message}).");
            return ExitFaults;
        }
        try
        {
            return Run(options, replay, scratch);
        }
        finally
        {
            if (scratch is not null)
            {
                try { Directory.Delete(scratch, recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* only tidying */ }
            }
        }
    }

    private static string MakeScratchFolder(RecordedStart start)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"treadstorm-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        if (start.Settings is not null) File.WriteAllBytes(Path.Combine(dir, "settings.json"), start.Settings);
        if (start.Services is not null) File.WriteAllBytes(Path.Combine(dir, "services.json"), start.Services);
        return dir;
    }

    private static int Run(LaunchOptions options, Recording? replay, string? scratch)
    {
        // A window's pictures and fonts are made while the content is read and the window opens.
        var startup = options.Headless ? null : StartupWork.Begin();
        var dataDir = scratch ?? DataFolder.Resolve(options.DataDir);
        // Claimed before anything is opened in it: a folder that cannot hold the player's files, or
        // one another running game is using, is refused here with one plain sentence.
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Acquire(dataDir);
        }
        catch (DataFolderException ex)
        {
            Console.Error.WriteLine($"Treadstorm cannot start: {ex.Message}.");
            return ExitUsage;
        }
        using var app = new SystemAppServices(Path.Combine(dataDir, "treadstorm.log"))
        {
            NetworkReachable = !options.Offline,
        };
        var stats = new RunStats();

        // What the store holds before the game reads it, for a recording to start from.
        byte[]? settingsAtStart = null, servicesAtStart = null;
        if (options.Record is not null)
        {
            settingsAtStart = RecordedStart.ReadStoreFile(Path.Combine(dataDir, "settings.json"));
            servicesAtStart = RecordedStart.ReadStoreFile(Path.Combine(dataDir, "services.json"));
        }

        World world;
        GameSetup setup;
        Preferences prefs;
        DesktopWindow.Opened? window = null;
        try
        {
            prefs = Preferences.Load(dataDir, app.Log);
            if (replay is not null)
            {
                var (w, h) = replay.FirstSize;
                prefs = new Preferences
                {
                    MusicVolume = replay.Start.MusicVolume,
                    EffectsVolume = replay.Start.EffectsVolume,
                    ScreenShake = replay.Start.ScreenShake,
                    WindowWidth = w,
                    WindowHeight = h,
                };
            }
            var shown = prefs;
            (World, GameSetup) Build()
            {
                var built = new World(new WorldOptions
                {
                    Seed = options.Seed,
                    DataDirectory = dataDir,
                    FolderLock = folderLock,
                    Offline = options.Offline,
                    App = app,
                });
                return (built, GameSetup.Build(built, options, shown));
            }

            if (options.Headless) (world, setup) = Build();
            else
            {
                // The content is read on another thread while the window opens on this one (the
                // thread that draws). Broken content still wins over a window that would not open.
                var building = Task.Run(Build);
                try
                {
                    window = DesktopWindow.Open(prefs);
                }
                catch (WindowUnavailableException ex)
                {
                    var (unused, _) = building.GetAwaiter().GetResult();
                    unused.Dispose();
                    Console.Error.WriteLine(WindowProbe.Explain(ex.Message));
                    return ExitNoWindow;
                }
                (world, setup) = building.GetAwaiter().GetResult();
            }
        }
        catch (Exception ex)
        {
            if (window is not null) DesktopWindow.Close();
            // The game refuses to start on broken content; it says why, one problem a line, once.
            // The stack of anything else goes to the log file, not over the player's screen.
            Console.Error.WriteLine($"Treadstorm cannot start: {ex.Message}");
            app.LogToFileOnly(ex is ContentException ? $"start-up failed: {ex.Message}" : $"start-up failed: {ex}");
            return ExitFaults;
        }

        Recorder? recorder = null;
        if (options.Record is not null)
        {
            try
            {
                recorder = Recorder.Create(options.Record, new RecordedStart(options.Seed, options.Autoplay, options.QuickStart, options.Offline,
                    prefs.MusicVolume, prefs.EffectsVolume, settingsAtStart, servicesAtStart)
                { ScreenShake = prefs.ScreenShake });
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Treadstorm: the recording cannot be written to {options.Record}: {ex.Message}");
                if (window is not null) DesktopWindow.Close();
                world.Dispose();
                return ExitUsage;
            }
        }
        var session = new SessionInput(recorder, replay);

        int code;
        using (world)
        {
            try
            {
                if (options.Headless)
                {
                    code = HeadlessRunner.Run(world, options, stats, session);
                }
                else
                {
                    code = DesktopWindow.Run(window!, world, options, stats, prefs, dataDir, session, startup!);
                }
                Treadstorm.Game.GameBoot.LaunchEnding(world);
            }
            finally
            {
                if (recorder is not null)
                {
                    try { world.Log(recorder.Finish()); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        Console.Error.WriteLine($"Treadstorm: the recording could not be finished in {options.Record}: {ex.Message}");
                    }
                    finally { recorder.Dispose(); }
                }
            }
        }

        if (StopSignals.Received is { } signal) app.Log($"stopped by {signal}: saved and closed as at the end of a run");
        if (options.Summary) Console.WriteLine(stats.SummaryJson(world, setup));
        if (code == ExitOk && options.Frames is not null && stats.TotalExceptions(world) > 0)
        {
            Console.Error.WriteLine($"Treadstorm: {stats.TotalExceptions(world)} exception(s) during the run; see the log in {dataDir}");
            code = ExitFaults;
        }
        return code;
    }
}
