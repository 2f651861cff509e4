using System.Globalization;

namespace Treadstorm.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
internal sealed record LaunchOptions
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// The default is also written out in the Usage text, so change both together.
    /// </summary>
    public int Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    public bool Offline { get; init; }
    public string? Screenshot { get; init; }
    public bool Summary { get; init; }
    public bool Autoplay { get; init; }
    public bool QuickStart { get; init; }

    /// <summary>Write everything a replay needs to this file.</summary>
    public string? Record { get; init; }

    /// <summary>Play this recording back instead of taking input.</summary>
    public string? Replay { get; init; }

    /// <summary>The leaderboard server finished sessions go to, and whose board the screens show; none by default.</summary>
    public string? Services { get; init; }

    /// <summary>The name to show on the server's board (the server checks it and may refuse it).</summary>
    public string? PlayerName { get; init; }

    /// <summary>True when --seed was given (a replay takes its seed from the recording).</summary>
    public bool SeedGiven { get; init; }

    /// <summary>Hidden: draws a fixed, lopsided scene instead of the game, so a test can tell left from right.</summary>
    public bool TestScene { get; init; }

    /// <summary>Hidden: times the draw pass over a crowded scene and prints the figures.</summary>
    public bool DrawBench { get; init; }

    /// <summary>Hidden: holds the game thread up for this many milliseconds every 2 s, to hear what long frames do to the sound.</summary>
    public int StallMs { get; init; }

    /// <summary>Hidden: writes the game's icon as a PNG and exits (the release build uses it for the menu entry).</summary>
    public string? WriteIcon { get; init; }
}

/// <summary>The outcome of reading the arguments: options, or a message saying what was wrong.</summary>
internal readonly record struct ParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two fields, so testing Options is enough to know that Error
    /// is null.
    /// </summary>
    public bool Ok => Options is not null;
}

internal static class CommandLine
{
    /// <summary>The player's keys as the preferences file keeps them, for --help.</summary>
    public static string KeysText(Treadstorm.Game.Ui.ControlBindings bindings, string from)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("Your keys and pad buttons (the settings' controls panel changes them; kept in ").Append(from).AppendLine("):");
        foreach (var d in Treadstorm.Game.Ui.ControlBindings.Defaults)
            sb.Append("  ").Append(d.Label.ToLowerInvariant().PadRight(13)).AppendLine(bindings.Describe(d.Action));
        return sb.ToString().TrimEnd();
    }

    public const string Usage =
        """
        Usage: Treadstorm [options]

          --help             show this text and exit
          --version          show the game's version and build and exit
          --headless         no window and no sound; fixed 1/60 s frames
          --frames N         stop after N frames (N >= 1)
          --seed N           seed of the game's random numbers (default 1)
          --data-dir DIR     keep settings, scores and the log in DIR
                             (default: the platform's data folder)
          --offline          the game-services backend cannot be reached
          --screenshot FILE  save a PNG of the last frame before exit (needs a window)
          --summary          print one JSON line with the run's figures at exit
          --autoplay         the game plays itself, through the pointer and the buttons
          --quick-start      start a run at launch, as the start button would
          --record FILE      write the session to FILE so that --replay can play it again
          --replay FILE      play a recorded session again, headless or in the window; the
                             seed, options, store and input all come from the recording
          --services URL     send finished sessions to the leaderboard server at URL, which
                             proves their scores by replaying them, and show its board
          --player-name NAME with --services: the name to show on the server's board

        Keys: arrows or W A S D steer, Escape or P pauses, Enter or Space presses the main
        button, F11 toggles fullscreen; a gamepad's stick and d-pad steer, A confirms, B goes
        back, Start pauses. Exit codes: 0 fine (Ctrl+C, SIGTERM, SIGHUP, SIGQUIT and SIGUSR1
        save and end the game cleanly), 1 exceptions during a --frames run, the game refused to start or
        a screenshot could not be written, 2 bad arguments, a data folder that cannot be
        used (or is in use by another running game), a recording that cannot be replayed or
        a --record or --screenshot file inside the data folder or over a file of another kind,
        3 no window could be opened, 4 progress could not be saved at exit (a full or stuck
        disk; the summary says "saved": false), 5 the recording could not be written whole (a full disk:
        it holds the session up to where writing stopped). Of two failures the lower code is given.
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var reader = new ArgumentReader(args);
        while (reader.MoveNext())
        {
            var read = Read(reader, o);
            if (!read.Ok) return read;
            o = read.Options!;
        }
        return Check(o) is { } error ? Fail(error) : Ok(o);
    }

    /// <summary>The options with the argument under <paramref name="r"/> (and its value) taken in.</summary>
    private static ParseResult Read(ArgumentReader r, LaunchOptions o) => r.Name switch
    {
        "--help" or "-h" => r.Flag(o with { Help = true }),
        "--version" => r.Flag(o with { Version = true }),
        "--headless" => r.Flag(o with { Headless = true }),
        "--offline" => r.Flag(o with { Offline = true }),
        "--summary" => r.Flag(o with { Summary = true }),
        "--autoplay" => r.Flag(o with { Autoplay = true }),
        "--quick-start" => r.Flag(o with { QuickStart = true }),
        "--test-scene" => r.Flag(o with { TestScene = true }),
        "--draw-bench" => r.Flag(o with { DrawBench = true }),
        "--frames" => r.Value(v => WholeNumber(v, NumberStyles.None) is int n && n >= 1
            ? Ok(o with { Frames = n })
            : Fail($"--frames wants a whole number of at least 1, not '{v}'")),
        "--seed" => r.Value(v => WholeNumber(v, NumberStyles.AllowLeadingSign) is int n
            ? Ok(o with { Seed = n, SeedGiven = true })
            : Fail($"--seed wants a whole number, not '{v}'")),
        "--data-dir" => r.Value(v => IsPath(v) ? Ok(o with { DataDir = v }) : Fail("--data-dir wants a folder")),
        "--screenshot" => r.Value(v => IsFileName(v) ? Ok(o with { Screenshot = v }) : Fail("--screenshot wants a file name")),
        "--stall" => r.Value(v => WholeNumber(v, NumberStyles.None) is int n && n >= 1 && n <= 1000
            ? Ok(o with { StallMs = n })
            : Fail($"--stall wants milliseconds from 1 to 1000, not '{v}'")),
        "--record" => r.Value(v => IsFileName(v) ? Ok(o with { Record = v }) : Fail("--record wants a file name")),
        "--replay" => r.Value(v => IsFileName(v) ? Ok(o with { Replay = v }) : Fail("--replay wants a file name")),
        "--services" => r.Value(v => Preferences.IsServerAddress(v)
            ? Ok(o with { Services = v })
            : Fail($"--services wants an http or https address, not '{v}'")),
        "--player-name" => r.Value(v => Ok(o with { PlayerName = v })),
        "--write-icon" => r.Value(v => IsPath(v) ? Ok(o with { WriteIcon = v }) : Fail("--write-icon wants a file name")),
        _ => Fail($"unknown option '{r.Argument}'"),
    };

    /// <summary>What is wrong with the options taken together, or null when they go together.</summary>
    private static string? Check(LaunchOptions o)
    {
        if (o.Help || o.Version || o.WriteIcon is not null) return null;
        if (o.Headless && o.Screenshot is not null)
            return "--screenshot needs a window; it cannot be combined with --headless";
        if (o.Headless && o.DrawBench)
            return "--draw-bench needs a window; it cannot be combined with --headless";
        if (o.TestScene && (o.Autoplay || o.QuickStart))
            return "--test-scene draws a fixed scene; --autoplay and --quick-start do not apply";
        if ((o.Record is not null || o.Replay is not null) && (o.TestScene || o.DrawBench))
            return "--record and --replay are for the game; --test-scene and --draw-bench do not apply";
        if (o.Record is not null && o.Replay is not null)
            return "--record and --replay cannot be combined";
        if (o.PlayerName is not null && o.Services is null)
            return "--player-name names the player on a leaderboard server; it needs --services";
        return o.Replay is not null ? CheckReplay(o) : null;
    }

    /// <summary>Everything that shapes the run comes from the recording, and a replay keeps nothing.</summary>
    private static string? CheckReplay(LaunchOptions o)
    {
        var given = new List<string>();
        if (o.SeedGiven) given.Add("--seed");
        if (o.Autoplay) given.Add("--autoplay");
        if (o.QuickStart) given.Add("--quick-start");
        if (o.Offline) given.Add("--offline");
        if (o.Services is not null) given.Add("--services");
        if (o.DataDir is not null) given.Add("--data-dir");
        return given.Count > 0
            ? $"--replay takes the seed, the options and the store from the recording; {string.Join(", ", given)} cannot be given with it"
            : null;
    }

    private static ParseResult Ok(LaunchOptions o) => new(o, null);

    private static ParseResult Fail(string error) => new(null, error);

    private static int? WholeNumber(string v, NumberStyles styles) =>
        int.TryParse(v, styles, CultureInfo.InvariantCulture, out int n) ? n : null;

    private static bool IsPath(string v) => !string.IsNullOrWhiteSpace(v) && v.IndexOf('\0') < 0;

    private static bool IsFileName(string v) => IsPath(v) && !v.EndsWith('/') && !v.EndsWith(Path.DirectorySeparatorChar);

    /// <summary>
    /// Walks the arguments one option at a time; an option's value is either written into it
    /// (<c>--seed=5</c>) or the next argument (<c>--seed 5</c>), never another option.
    /// </summary>
    private sealed class ArgumentReader(IReadOnlyList<string> args)
    {
        private int _index = -1;
        private string? _inlineValue;

        /// <summary>The option's name, without a value written into it.</summary>
        public string Name { get; private set; } = "";

        /// <summary>The argument as it was given.</summary>
        public string Argument => args[_index];

        public bool MoveNext()
        {
            if (++_index >= args.Count) return false;
            string a = args[_index];
            int eq = a.IndexOf('=');
            bool inline = a.StartsWith("--", StringComparison.Ordinal) && eq > 2;
            _inlineValue = inline ? a[(eq + 1)..] : null;
            Name = inline ? a[..eq] : a;
            return true;
        }

        /// <summary>An option that stands on its own: <paramref name="set"/>, unless a value was written into it.</summary>
        public ParseResult Flag(LaunchOptions set) =>
            _inlineValue is null ? new(set, null) : new(null, $"{Name} takes no value");

        /// <summary>Takes the option's value and hands it to <paramref name="use"/>, or says the value is missing.</summary>
        public ParseResult Value(Func<string, ParseResult> use)
        {
            if (_inlineValue is not null)
                return _inlineValue.Length == 0 ? new(null, $"{Name} needs a value") : use(_inlineValue);
            if (_index + 1 >= args.Count || args[_index + 1].StartsWith("--", StringComparison.Ordinal))
                return new(null, $"{Name} needs a value");
            return use(args[++_index]);
        }
    }
}
