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
    public bool Ok => Options is not null;
}

internal static class CommandLine
{
    public const string Usage =
        """
        Usage: Treadstorm [options]

          --help             show this text and exit
          --version          show the game's version and exit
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

        Keys: arrows or W A S D steer, Escape or P pauses, Enter or Space presses the main
        button, F11 toggles fullscreen; a gamepad's stick and d-pad steer, A confirms, B goes
        back, Start pauses. Exit codes: 0 fine (Ctrl+C, SIGTERM and SIGHUP save and end
        the game cleanly), 1 exceptions during a --frames run, the game refused to start or
        a screenshot could not be written, 2 bad arguments, a data folder that cannot be
        used (or is in use by another running game) or a recording that cannot be replayed,
        3 no window could be opened.
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inlineValue = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = a[(eq + 1)..];
                a = a[..eq];
            }

            string? Value(out string? error)
            {
                error = null;
                if (inlineValue is not null)
                {
                    if (inlineValue.Length == 0) error = $"{a} needs a value";
                    return inlineValue;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{a} needs a value";
                    return null;
                }
                return args[++i];
            }

            bool Flag(out string? error)
            {
                error = inlineValue is null ? null : $"{a} takes no value";
                return true;
            }

            string? err;
            switch (a)
            {
                case "--help":
                case "-h":
                    o = o with { Help = Flag(out err) };
                    break;
                case "--version": o = o with { Version = Flag(out err) }; break;
                case "--headless": o = o with { Headless = Flag(out err) }; break;
                case "--offline": o = o with { Offline = Flag(out err) }; break;
                case "--summary": o = o with { Summary = Flag(out err) }; break;
                case "--autoplay": o = o with { Autoplay = Flag(out err) }; break;
                case "--quick-start": o = o with { QuickStart = Flag(out err) }; break;
                case "--test-scene": o = o with { TestScene = Flag(out err) }; break;
                case "--draw-bench": o = o with { DrawBench = Flag(out err) }; break;
                case "--frames":
                    {
                        var v = Value(out err);
                        if (err is null)
                        {
                            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                                err = $"--frames wants a whole number of at least 1, not '{v}'";
                            else o = o with { Frames = n };
                        }
                        break;
                    }
                case "--seed":
                    {
                        var v = Value(out err);
                        if (err is null)
                        {
                            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                                err = $"--seed wants a whole number, not '{v}'";
                            else o = o with { Seed = n, SeedGiven = true };
                        }
                        break;
                    }
                case "--data-dir":
                    {
                        var v = Value(out err);
                        if (err is null)
                        {
                            if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0) err = "--data-dir wants a folder";
                            else o = o with { DataDir = v };
                        }
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value(out err);
                        if (err is null)
                        {
                            if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0 || v.EndsWith('/') || v.EndsWith(Path.DirectorySeparatorChar))
                                err = "--screenshot wants a file name";
                            else o = o with { Screenshot = v };
                        }
                        break;
                    }
                case "--stall":
                    {
                        var v = Value(out err);
                        if (err is null)
                        {
                            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1000)
                                err = $"--stall wants milliseconds from 1 to 1000, not '{v}'";
                            else o = o with { StallMs = n };
                        }
                        break;
                    }
                case "--record":
                case "--replay":
                    {
                        var v = Value(out err);
                        if (err is null)
                        {
                            if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0 || v.EndsWith('/') || v.EndsWith(Path.DirectorySeparatorChar))
                                err = $"{a} wants a file name";
                            else o = a == "--record" ? o with { Record = v } : o with { Replay = v };
                        }
                        break;
                    }
                case "--write-icon":
                    {
                        var v = Value(out err);
                        if (err is null)
                        {
                            if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0) err = "--write-icon wants a file name";
                            else o = o with { WriteIcon = v };
                        }
                        break;
                    }
                default:
                    err = $"unknown option '{args[i]}'";
                    break;
            }
            if (err is not null) return new ParseResult(null, err);
        }

        if (o.Help || o.Version || o.WriteIcon is not null) return new ParseResult(o, null);
        if (o.Headless && o.Screenshot is not null)
            return new ParseResult(null, "--screenshot needs a window; it cannot be combined with --headless");
        if (o.Headless && o.DrawBench)
            return new ParseResult(null, "--draw-bench needs a window; it cannot be combined with --headless");
        if (o.TestScene && (o.Autoplay || o.QuickStart))
            return new ParseResult(null, "--test-scene draws a fixed scene; --autoplay and --quick-start do not apply");
        if ((o.Record is not null || o.Replay is not null) && (o.TestScene || o.DrawBench))
            return new ParseResult(null, "--record and --replay are for the game; --test-scene and --draw-bench do not apply");
        if (o.Record is not null && o.Replay is not null)
            return new ParseResult(null, "--record and --replay cannot be combined");
        if (o.Replay is not null)
        {
            // Everything that shapes the run comes from the recording, and a replay keeps nothing.
            var given = new List<string>();
            if (o.SeedGiven) given.Add("--seed");
            if (o.Autoplay) given.Add("--autoplay");
            if (o.QuickStart) given.Add("--quick-start");
            if (o.Offline) given.Add("--offline");
            if (o.DataDir is not null) given.Add("--data-dir");
            if (given.Count > 0)
                return new ParseResult(null, $"--replay takes the seed, the options and the store from the recording; {string.Join(", ", given)} cannot be given with it");
        }
        return new ParseResult(o, null);
    }
}
