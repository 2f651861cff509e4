using Treadstorm.Host;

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

        var dataDir = DataFolder.Resolve(options.DataDir);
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

        World world;
        GameSetup setup;
        Preferences prefs;
        try
        {
            world = new World(new WorldOptions
            {
                Seed = options.Seed,
                DataDirectory = dataDir,
                FolderLock = folderLock,
                Offline = options.Offline,
                App = app,
            });
            prefs = Preferences.Load(dataDir, app.Log);
            setup = GameSetup.Build(world, options, prefs);
        }
        catch (Exception ex)
        {
            // The game refuses to start on broken content; it says why, one problem a line, once.
            // The stack of anything else goes to the log file, not over the player's screen.
            Console.Error.WriteLine($"Treadstorm cannot start: {ex.Message}");
            app.LogToFileOnly(ex is Treadstorm.Game.ContentException ? $"start-up failed: {ex.Message}" : $"start-up failed: {ex}");
            return ExitFaults;
        }

        int code;
        using (world)
        {
            if (options.Headless)
            {
                code = HeadlessRunner.Run(world, options, stats);
            }
            else
            {
                try
                {
                    code = DesktopWindow.Run(world, options, stats, prefs, dataDir);
                }
                catch (WindowUnavailableException ex)
                {
                    Console.Error.WriteLine(WindowProbe.Explain(ex.Message));
                    return ExitNoWindow;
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
