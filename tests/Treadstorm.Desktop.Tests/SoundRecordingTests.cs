namespace Treadstorm.Desktop.Tests;

/// <summary>The game's real sound, recorded from a null sink while it runs in a window.</summary>
[Collection("display")]
public class SoundRecordingTests(XvfbFixture display)
{
    [RecordingFact]
    public void The_music_never_drops_out_when_frames_run_long_and_the_launch_chime_plays_whole()
    {
        short[] samples;
        Heard heard;
        // A starving stream gaps at every 100 ms stall, so it fails every try; a machine busy with
        // other work can stall the sound server or the recorder now and then, or have the server
        // start taking sound late (its first call well over a second after the device opened), so
        // a clean try of three is enough.
        var tries = new List<string>();
        for (int attempt = 1; ; attempt++)
        {
            var dir = FrontEnd.TempDir("sound");
            using var sink = NullSink.Start(Path.Combine(dir, "pulse"));
            sink.Record(Path.Combine(dir, "heard.raw"));
            var env = new Dictionary<string, string?>(sink.Environment) { ["DISPLAY"] = display.Display };
            // About 6 s at the menu with the music on, the game thread held up for 100 ms every 2 s.
            var r = FrontEnd.Run(["--frames", "330", "--stall", "100", "--data-dir", Path.Combine(dir, "data")], env);
            samples = sink.StopRecording();
            heard = Heard.Of(samples);

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            Assert.DoesNotContain("runs silent", r.Stderr);
            bool whole = heard.Seconds > 4;
            if (whole && heard.Gaps.Count == 0)
                break;
            tries.Add(whole
                ? string.Join(", ", heard.Gaps.Select(g => $"{g.Ms:0.0} ms at {g.At:0.00} s"))
                : $"only {heard.Seconds:0.0} s of sound were recorded\n{r.Stderr}");
            Assert.True(attempt < 3, $"the sound dropped out or came short in every try: {string.Join("; ", tries)}");
        }
        // The music is there at a sensible level and nothing clips.
        Assert.InRange(heard.Rms, 1000, 12000);
        Assert.True(heard.Peak < 32767, "the output clips");

        // The sign-in chime (0.45 s at 1320 Hz, a note the music never plays) comes in the first
        // frames, while they run long; it is heard to its end, not cut short by the frame clock.
        int chime = Heard.LongestTone(samples, 1320, seconds: 3);
        Assert.True(chime >= 400, $"the sign-in chime sounded for {chime} ms of its 450");
    }

    [RecordingFact]
    public void With_both_sliders_at_zero_a_played_run_is_silent_from_the_first_sample_of_every_sound()
    {
        var dir = FrontEnd.TempDir("muted");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        Assert.True(new Preferences { MusicVolume = 0f, EffectsVolume = 0f }.Save(data, _ => { }));
        using var sink = NullSink.Start(Path.Combine(dir, "pulse"));
        sink.Record(Path.Combine(dir, "heard.raw"));
        var env = new Dictionary<string, string?>(sink.Environment) { ["DISPLAY"] = display.Display };
        // 15 s of a run the game plays itself: the launch chime, gunfire, pickups and breaking
        // obstacles, whose one-shot copies are made mid-frame from templates at their own volume.
        var r = FrontEnd.Run(["--autoplay", "--quick-start", "--frames", "900", "--data-dir", data], env);
        var samples = sink.StopRecording();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var log = File.ReadAllText(Path.Combine(data, "treadstorm.log"));
        var started = System.Text.RegularExpressions.Regex.Match(log, @"over (\d+) sounds");
        Assert.True(started.Success && int.Parse(started.Groups[1].Value) >= 10, $"too few sounds reached the device:\n{log}");
        Assert.True(samples.Length > 8 * Heard.Rate, $"only {samples.Length / (double)Heard.Rate:0.0} s were recorded");
        int loud = samples.Count(s => s != 0);
        Assert.True(loud == 0, $"{loud} samples sounded with both volumes at 0 (peak {samples.Max(s => Math.Abs((int)s))})");
    }

    [Fact]
    public void Without_a_sound_server_the_terminal_gets_one_line_not_the_sound_systems_complaints()
    {
        var dir = FrontEnd.TempDir("nosound");
        // A server address where nobody listens: the audio library tries every way it knows and fails.
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display,
            ["PULSE_SERVER"] = "tcp:127.0.0.1:9",
            ["XDG_RUNTIME_DIR"] = dir,
        };
        var r = FrontEnd.Run(["--frames", "5", "--data-dir", Path.Combine(dir, "data")], env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("the game runs silent", r.Stderr);
        // The game's log lines start with the time; the audio library writes to both streams.
        var foreign = r.Stderr.Split('\n').Where(l => l.Length > 0 && !char.IsDigit(l[0]))
            .Concat(r.Stdout.Split('\n').Where(l => l.Trim().Length > 0)).ToList();
        Assert.True(foreign.Count == 0, $"{foreign.Count} lines that are not the game's own:\n{string.Join('\n', foreign.Take(5))}");
    }
}
