using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Replay;

namespace Treadstorm.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    /// <summary>
    /// Covers a failed start-up as well as a run with a set frame count that saw exceptions.
    /// </summary>
    public const int ExitFaults = 1;
    public const int ExitUsage = 2;
    public const int ExitNoWindow = 3;

    /// <summary>The run played, but some of the player's progress could not be saved.</summary>
    public const int ExitNotSaved = 4;

    /// <summary>The run played, but the recording asked for holds only its first part (or nothing).</summary>
    public const int ExitRecordingIncomplete = 5;

    /// <summary>Of two reasons to fail, the exit code of the graver: the lower one, 0 only when both are fine.</summary>
    internal static int Graver(int a, int b) => a == ExitOk ? b : b == ExitOk ? a : Math.Min(a, b);

    // On Windows the player's build has no console of its own; WindowsConsole finds its messages a way out.
    public static int Main(string[] args) => WindowsConsole.Run(() => Start(args));

    private static int Start(string[] args)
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
        if (AnswerWithoutPlaying(options) is int answered) return answered;

        // A recording is read and checked whole before anything else: one from another build, or a
        // damaged one, is refused with a plain sentence, as a bad argument is.
        Recording? replay = null;
        if (options.Replay is not null)
        {
            replay = LoadReplay(options.Replay);
            if (replay is null) return ExitUsage;
            var st = replay.Start;
            options = options with { Seed = st.Seed, Autoplay = st.Autoplay, QuickStart = st.QuickStart, Offline = st.Offline };
        }

        // From here on a stop signal ends the game cleanly instead of killing it mid-frame.
        StopSignals.Register();
        ClearDeadScratchFolders();

        // Check for a window before building anything, so a machine without a display hears it at once.
        if (!options.Headless && WindowProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine(WindowProbe.Explain(problem));
            return ExitNoWindow;
        }
        return replay is null ? Run(options, null, null) : RunOnScratchStore(options, replay);
    }

    /// <summary>Help, the version and the icon are answered without a game; null for everything else.</summary>
    private static int? AnswerWithoutPlaying(LaunchOptions options)
    {
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            var dataDir = DataFolder.Resolve(options.DataDir);
            Console.WriteLine(CommandLine.KeysText(Preferences.Peek(dataDir).Controls(), Preferences.PathIn(dataDir)));
            return ExitOk;
        }
        if (options.Version)
        {
            // The build decides which recordings this game replays, so it is said here too.
            Console.WriteLine(BuildIdentity.Describe());
            return ExitOk;
        }
        if (options.WriteIcon is null) return null;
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

    /// <summary>The recording to replay, or null (said on the console) when it cannot be replayed.</summary>
    private static Recording? LoadReplay(string path)
    {
        try
        {
            var replay = Recording.Load(path);
            if (replay.CutShort)
                Console.Error.WriteLine($"Treadstorm: {path} was cut short (its session ended without closing it); " +
                    $"replaying its first {replay.FrameCount} frames, {replay.Seconds:0.0} s");
            return replay;
        }
        catch (RecordingException ex)
        {
            Console.Error.WriteLine($"Treadstorm cannot replay: {ex.Message}.");
            return null;
        }
    }

    /// <summary>A replay plays on a scratch copy of the recorded store and leaves the player's files alone.</summary>
    private static int RunOnScratchStore(LaunchOptions options, Recording replay)
    {
        string scratch;
        try
        {
            scratch = MakeScratchFolder(replay.Start);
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
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* only tidying */ }
        }
    }

    private const string ScratchPrefix = "treadstorm-replay-";

    /// <summary>Removes the scratch folders of replays that were killed before they could tidy up:
    /// a folder whose process is gone is a leftover (its name carries the process id).</summary>
    internal static void ClearDeadScratchFolders()
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), ScratchPrefix + "*"))
            {
                var rest = Path.GetFileName(dir)[ScratchPrefix.Length..];
                int dash = rest.IndexOf('-');
                if (dash <= 0 || !int.TryParse(rest[..dash], out int pid) || pid == Environment.ProcessId || IsRunning(pid)) continue;
                try { Directory.Delete(dir, recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* another start may be tidying it */ }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* only tidying */ }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static string MakeScratchFolder(RecordedStart start)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"{ScratchPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        if (start.Settings is not null) File.WriteAllBytes(Path.Combine(dir, "settings.json"), start.Settings);
        if (start.Services is not null) File.WriteAllBytes(Path.Combine(dir, "services.json"), start.Services);
        return dir;
    }

    /// <summary>What a launch works with once its data folder is claimed.</summary>
    private sealed record Launch(LaunchOptions Options, Recording? Replay, string DataDir, SystemAppServices App, RunStats Stats);

    /// <summary>A game built and ready to play, with the window it will be shown in (none headless).</summary>
    private sealed record StartedGame(World World, GameSetup Setup, Preferences Prefs, DesktopWindow.Opened? Window, StartupWork? Startup);

    private static int Run(LaunchOptions options, Recording? replay, string? scratch)
    {
        // A window's pictures and fonts are made while the content is read and the window opens.
        var startup = options.Headless ? null : StartupWork.Begin();
        var dataDir = scratch ?? DataFolder.Resolve(options.DataDir);
        if (OwnFiles.Problem(options.Record, dataDir, RecordingFormat.Magic, "recording") is { } recordProblem)
        {
            Console.Error.WriteLine($"Treadstorm: --record {recordProblem}");
            return ExitUsage;
        }
        if (OwnFiles.Problem(options.Screenshot, dataDir, OwnFiles.PngMagic, "picture") is { } shotProblem)
        {
            Console.Error.WriteLine($"Treadstorm: --screenshot {shotProblem}");
            return ExitUsage;
        }
        var folderLock = ClaimDataFolder(dataDir);
        if (folderLock is null) return ExitUsage;
        using var app = new SystemAppServices(Path.Combine(dataDir, "treadstorm.log"))
        {
            NetworkReachable = !options.Offline,
        };
        var prefs = LoadPreferences(dataDir, replay, app);
        // The server the settings name, unless --services names another for this launch.
        if (options.Services is null && options.Replay is null && prefs.Server is { } server) options = options with { Services = server };
        // With a leaderboard server the session is recorded into its outbox as it is played.
        using var shared = SharedServices.Start(options, dataDir, app);
        if (shared?.RecordingPath is { } sessionRecording) options = options with { Record = sessionRecording };
        var launch = new Launch(options, replay, dataDir, app, new RunStats());

        // What the store holds before the game reads it, for a recording to start from.
        var storeAtStart = options.Record is not null ? ReadStore(dataDir) : default;
        var game = Start(launch, prefs, folderLock, startup, out int refused);
        if (game is null) return refused;
        Recorder? recorder = null;
        if (options.Record is not null)
        {
            recorder = StartRecording(launch, game.Prefs, storeAtStart);
            if (recorder is null)
            {
                if (game.Window is not null) DesktopWindow.Close();
                game.World.Dispose();
                return ExitUsage;
            }
        }
        shared?.Attach(game.World);
        int code = Play(launch, game, recorder);
        if (recorder is not null && !recorder.Complete) code = Graver(code, ExitRecordingIncomplete);
        shared?.SessionFinished(game.World, options.Record);
        return Report(launch, game, code);
    }

    /// <summary>
    /// Claimed before anything is opened in it: a folder that cannot hold the player's files, or one
    /// another running game is using, is refused here with one plain sentence (and null).
    /// </summary>
    private static DataFolderLock? ClaimDataFolder(string dataDir)
    {
        try
        {
            return DataFolderLock.Acquire(dataDir);
        }
        catch (DataFolderException ex)
        {
            Console.Error.WriteLine($"Treadstorm cannot start: {ex.Message}.");
            return null;
        }
    }

    private static (byte[]? Settings, byte[]? Services) ReadStore(string dataDir) =>
        (RecordedStart.ReadStoreFile(Path.Combine(dataDir, "settings.json")), RecordedStart.ReadStoreFile(Path.Combine(dataDir, "services.json")));

    /// <summary>
    /// Builds the world, and opens the window alongside; null, with the exit code in
    /// <paramref name="refused"/>, when the content or the window refuses the launch.
    /// </summary>
    private static StartedGame? Start(Launch launch, Preferences prefs, DataFolderLock folderLock, StartupWork? startup, out int refused)
    {
        var options = launch.Options;
        DesktopWindow.Opened? window = null;
        try
        {
            (World, GameSetup) Build()
            {
                var built = new World(new WorldOptions
                {
                    Seed = options.Seed,
                    DataDirectory = launch.DataDir,
                    FolderLock = folderLock,
                    Offline = options.Offline,
                    App = launch.App,
                });
                return (built, GameSetup.Build(built, options, prefs));
            }

            World world;
            GameSetup setup;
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
                    refused = ExitNoWindow;
                    return null;
                }
                (world, setup) = building.GetAwaiter().GetResult();
            }
            refused = ExitOk;
            return new StartedGame(world, setup, prefs, window, startup);
        }
        catch (Exception ex)
        {
            if (window is not null) DesktopWindow.Close();
            // The game refuses to start on broken content; it says why, one problem a line, once.
            // The stack of anything else goes to the log file, not over the player's screen.
            Console.Error.WriteLine($"Treadstorm cannot start: {ex.Message}");
            launch.App.LogToFileOnly(ex is ContentException ? $"start-up failed: {ex.Message}" : $"start-up failed: {ex}");
            refused = ExitFaults;
            return null;
        }
    }

    /// <summary>The player's preferences; a replay takes the recorded ones and the recorded window's size.</summary>
    private static Preferences LoadPreferences(string dataDir, Recording? recording, SystemAppServices app)
    {
        var prefs = Preferences.Load(dataDir, app.Log);
        if (recording is not { } replay) return prefs;
        var (w, h) = replay.FirstSize;
        return new Preferences
        {
            MusicVolume = replay.Start.MusicVolume,
            EffectsVolume = replay.Start.EffectsVolume,
            ScreenShake = replay.Start.ScreenShake,
            PremiumSkin = replay.Start.PremiumSkin,
            StatBoost = replay.Start.StatBoost,
            WindowWidth = w,
            WindowHeight = h,
        };
    }

    /// <summary>The recorder --record asked for, or null (said on the console) when its file cannot be written.</summary>
    private static Recorder? StartRecording(Launch launch, Preferences prefs, (byte[]? Settings, byte[]? Services) storeAtStart)
    {
        var options = launch.Options;
        try
        {
            return Recorder.Create(options.Record!, new RecordedStart(options.Seed, options.Autoplay, options.QuickStart, options.Offline,
                prefs.MusicVolume, prefs.EffectsVolume, storeAtStart.Settings, storeAtStart.Services)
            { ScreenShake = prefs.ScreenShake, PremiumSkin = prefs.PremiumSkin, StatBoost = prefs.StatBoost });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Treadstorm: the recording cannot be written to {options.Record}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Plays the game headless or in its window until the run ends; the world is gone after it.</summary>
    private static int Play(Launch launch, StartedGame game, Recorder? recorder)
    {
        var options = launch.Options;
        var world = game.World;
        var session = new SessionInput(recorder, launch.Replay);
        StopSignals.Playing();
        int code;
        using (world)
        {
            try
            {
                code = options.Headless
                    ? HeadlessRunner.Run(world, options, launch.Stats, session)
                    : DesktopWindow.Run(game.Window!, world, options, launch.Stats, game.Prefs, launch.DataDir, session, game.Startup!);
                Treadstorm.Game.GameBoot.LaunchEnding(world);
            }
            finally
            {
                if (recorder is not null) FinishRecording(recorder, world, options.Record!);
            }
        }
        return code;
    }

    private static void FinishRecording(Recorder recorder, World world, string path)
    {
        try { world.Log(recorder.Finish()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Treadstorm: the recording could not be finished in {path}: {ex.Message}");
        }
        finally { recorder.Dispose(); }
    }

    /// <summary>What the run leaves behind it: the stop in the log, the summary, and exceptions turned into a failed exit.</summary>
    private static int Report(Launch launch, StartedGame game, int code)
    {
        var (options, stats) = (launch.Options, launch.Stats);
        if (StopSignals.Received is { } signal) launch.App.Log($"stopped by {signal}: saved and closed as at the end of a run");
        if (options.Summary) Console.WriteLine(stats.SummaryJson(game.World, game.Setup));
        if (!game.World.SavedAtExit) code = Graver(code, ExitNotSaved);
        if (code != ExitFaults && options.Frames is not null && stats.TotalExceptions(game.World) > 0)
        {
            Console.Error.WriteLine($"Treadstorm: {stats.TotalExceptions(game.World)} exception(s) during the run; see the log in {launch.DataDir}");
            code = ExitFaults;
        }
        return code;
    }
}
