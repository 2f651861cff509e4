using System.Diagnostics;
using System.Text.Json;
using Treadstorm.Replay;

namespace Treadstorm.Desktop.Tests;

/// <summary>Record a session, play it back, get the same run; refuse what cannot be played.</summary>
public class RecordReplayTests
{
    /// <summary>The summary without figures that measure the machine rather than the run.</summary>
    internal static string RunFigures(JsonElement summary) =>
        JsonSerializer.Serialize(summary.EnumerateObject().Where(p => !p.Name.EndsWith("_ms", StringComparison.Ordinal))
            .ToDictionary(p => p.Name, p => p.Value));

    internal static FrontEnd.Result Replay(string file, params string[] more)
    {
        var r = FrontEnd.Run(["--headless", "--replay", file, "--summary", .. more], timeoutSeconds: 600);
        Assert.True(r.ExitCode == 0, $"replay exit {r.ExitCode}\n{r.Stderr}");
        return r;
    }

    [Fact]
    public void Ten_minutes_of_autoplay_recorded_headless_replay_to_the_same_summary()
    {
        var dir = FrontEnd.TempDir("record");
        var file = Path.Combine(dir, "ten-minutes.rec");
        var data = Path.Combine(dir, "data");
        // A store with history, so the replay has to bring it along: a best score and the welcome seen.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ints":{"FirstRun":1},"floats":{"SaveScorePP":1234}}""");
        var rec = FrontEnd.Run(["--headless", "--autoplay", "--frames", "36000", "--seed", "23", "--summary", "--data-dir", data, "--record", file], timeoutSeconds: 600);
        Assert.True(rec.ExitCode == 0, $"record exit {rec.ExitCode}\n{rec.Stderr}");
        var recorded = rec.Summary();
        Assert.Equal(36000, recorded.GetProperty("frames").GetInt64());
        Assert.True(recorded.GetProperty("runs").GetInt32() >= 1);

        var replayed = Replay(file).Summary();
        Assert.Equal(RunFigures(recorded), RunFigures(replayed));
        // The replay played on a copy: the player's store is as the recording left it.
        Assert.True(File.Exists(Path.Combine(data, "settings.json")));
    }

    [Fact]
    public void A_run_with_the_stat_boost_on_replays_with_it_on_in_the_game_and_on_the_server()
    {
        var dir = FrontEnd.TempDir("boost");
        FrontEnd.Result Play(string name, string prefs)
        {
            var data = Path.Combine(dir, name);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, Preferences.FileName), prefs);
            var r = FrontEnd.Run(["--headless", "--autoplay", "--frames", "4000", "--seed", "5", "--summary", "--data-dir", data,
                "--record", Path.Combine(dir, name + ".rec")]);
            Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.Stderr}");
            return r;
        }
        var boosted = Play("on", """{ "version": 2, "stat_boost": true, "premium_skin": true }""").Summary();
        var plain = Play("off", """{ "version": 2 }""").Summary();
        // The boost moves this run, so a replay that started without it could not match.
        Assert.NotEqual(RunFigures(plain), RunFigures(boosted));

        var file = Path.Combine(dir, "on.rec");
        Assert.Equal(RunFigures(boosted), RunFigures(Replay(file).Summary()));
        var recording = Recording.Parse(File.ReadAllBytes(file), "on.rec");
        Assert.True(recording.Start is { StatBoost: true, PremiumSkin: true });
        var proven = HeadlessReplay.Run(recording, new ReplayLimits());
        Assert.Equal(boosted.GetProperty("max_score").GetInt64(), proven.Score);
        Assert.Equal(boosted.GetProperty("frames").GetInt64(), proven.Frames);
        foreach (var (key, value) in proven.Figures)
            if (value is int or long && boosted.TryGetProperty(key, out var seen)) Assert.Equal(seen.GetInt64(), Convert.ToInt64(value));
    }

    [Fact]
    public void A_recording_is_played_only_by_the_build_that_made_it_and_only_when_whole()
    {
        var dir = FrontEnd.TempDir("refuse");
        var file = Path.Combine(dir, "short.rec");
        var rec = FrontEnd.Run(["--headless", "--autoplay", "--frames", "300", "--data-dir", Path.Combine(dir, "data"), "--record", file]);
        Assert.True(rec.ExitCode == 0, rec.Stderr);
        var good = File.ReadAllBytes(file);
        Replay(file);

        void Refused(string name, byte[] bytes, string expected)
        {
            var bad = Path.Combine(dir, name);
            File.WriteAllBytes(bad, bytes);
            var r = FrontEnd.Run(["--headless", "--replay", bad, "--summary"]);
            Assert.True(r.ExitCode == 2, $"{name}: exit {r.ExitCode}\n{r.Stderr}");
            Assert.Contains(expected, r.Stderr);
            Assert.DoesNotContain("   at ", r.Stderr); // a sentence, not a stack
            Assert.DoesNotContain('{', r.Stdout);
        }

        // The build id follows the magic (8), the format (2) and its length byte (1).
        var otherBuild = (byte[])good.Clone();
        otherBuild[11] = (byte)(otherBuild[11] == (byte)'0' ? '1' : '0');
        Refused("other-build.rec", otherBuild, "recorded by another version of the game");
        var otherFormat = (byte[])good.Clone();
        otherFormat[8] = 99;
        Refused("other-format.rec", otherFormat, "recorded by another version of the game");
        var flipped = (byte[])good.Clone();
        flipped[good.Length - 12] ^= 0x5A;
        Refused("flipped.rec", flipped, "is damaged");
        Refused("not-one.rec", "hello, this is a text file"u8.ToArray(), "is not a Treadstorm recording");
        Refused("empty.rec", [], "is not a Treadstorm recording");
        Refused("header-only.rec", good[..40], "there is nothing to replay");

        var missing = FrontEnd.Run(["--headless", "--replay", Path.Combine(dir, "nowhere.rec")]);
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("cannot be read", missing.Stderr);

        // What is not a plain file of a sane size is refused before a byte of it is read.
        var fifo = Path.Combine(dir, "fifo.rec");
        Process.Start("mkfifo", [fifo]).WaitForExit();
        var sparse = Path.Combine(dir, "sparse.rec");
        using (var fs = File.Create(sparse)) fs.SetLength(2L << 30);
        foreach (var (path, reason) in new[] { ("/dev/zero", "a device"), ("/dev/urandom", "a device"), (fifo, "a pipe"), (sparse, "more than the"), (dir, "a folder") })
        {
            var r = FrontEnd.Run(["--headless", "--replay", path], timeoutSeconds: 30);
            Assert.True(r.ExitCode == 2, $"{path}: exit {r.ExitCode}\n{r.Stderr}");
            Assert.Contains(reason, r.Stderr);
            Assert.DoesNotContain("   at ", r.Stderr);
        }
    }

    [Fact]
    public void A_session_killed_while_recording_replays_up_to_its_last_whole_second()
    {
        var dir = FrontEnd.TempDir("killed");
        var file = Path.Combine(dir, "killed.rec");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { FrontEnd.Dll, "--headless", "--autoplay", "--data-dir", Path.Combine(dir, "data"), "--record", file }) psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            // Wait until a couple of seconds of frames are in the file, then kill it as a crash would.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && (!File.Exists(file) || new FileInfo(file).Length < 2000)) Thread.Sleep(100);
            Thread.Sleep(1500);
            p.Kill();
            p.WaitForExit();
        }
        var r = Replay(file);
        Assert.Contains("was cut short", r.Stderr);
        Assert.True(r.Summary().GetProperty("frames").GetInt64() > 600, r.Stdout);
    }

    [Fact]
    public void The_scratch_folder_of_a_killed_replay_is_cleared_at_the_next_start()
    {
        // Process ids: one that cannot be running, and this test's own, which is.
        var dead = Path.Combine(Path.GetTempPath(), $"treadstorm-replay-{int.MaxValue - 7}-{Guid.NewGuid():N}");
        var alive = Path.Combine(Path.GetTempPath(), $"treadstorm-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        foreach (var d in new[] { dead, alive })
        {
            Directory.CreateDirectory(d);
            File.WriteAllText(Path.Combine(d, "settings.json"), "{}");
        }
        try
        {
            var r = FrontEnd.Run(["--headless", "--frames", "5", "--data-dir", FrontEnd.TempDir("scratch-clear")]);
            Assert.Equal(0, r.ExitCode);
            Assert.False(Directory.Exists(dead));
            Assert.True(Directory.Exists(alive));
        }
        finally
        {
            foreach (var d in new[] { dead, alive })
                if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
        }
    }

    [Theory]
    [InlineData("settings.json")]
    [InlineData("services.json")]
    [InlineData("sub/new.rec")]
    public void A_recording_is_never_written_into_the_data_folder(string name)
    {
        var data = FrontEnd.TempDir("record-into");
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ints":{"FirstRun":1},"floats":{"SaveScorePP":1234}}""");
        var before = File.ReadAllBytes(Path.Combine(data, "settings.json"));
        var r = FrontEnd.Run(["--headless", "--autoplay", "--frames", "600", "--data-dir", data, "--record", Path.Combine(data, name)]);
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("inside the data folder", r.Stderr);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "settings.json")));
        Assert.False(File.Exists(Path.Combine(data, "sub", "new.rec")));

        // Nor over a file that is not a recording, wherever it is.
        var elsewhere = Path.Combine(FrontEnd.TempDir("record-over"), "notes.txt");
        File.WriteAllText(elsewhere, "mine");
        var over = FrontEnd.Run(["--headless", "--frames", "10", "--data-dir", Path.Combine(data, "..", "other-data"), "--record", elsewhere]);
        Assert.Equal(2, over.ExitCode);
        Assert.Contains("not a recording", over.Stderr);
        Assert.Equal("mine", File.ReadAllText(elsewhere));
    }

    [Theory]
    [InlineData("--seed", "4")]
    [InlineData("--autoplay")]
    [InlineData("--data-dir", "/tmp")]
    [InlineData("--record", "again.rec")]
    public void What_the_recording_decides_cannot_be_given_to_a_replay(params string[] extra)
    {
        var r = FrontEnd.Run(["--headless", "--replay", "some.rec", .. extra]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--replay", r.Stderr);
    }
}

/// <summary>A session played in a real window with a real mouse and keyboard, replayed headless.</summary>
[Collection("display")]
public class WindowReplayTests(XvfbFixture display)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 700)]
    public void A_session_recorded_in_the_window_with_the_mouse_and_keys_replays_headless_to_the_same_summary(int width, int height)
    {
        var dir = FrontEnd.TempDir("window-record");
        var file = Path.Combine(dir, "window.rec");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        new Preferences { WindowWidth = width, WindowHeight = height }.Save(data, _ => { });
        string At(float x, float y) => $"mousemove --window %1 {(int)(x * width)} {(int)(y * height)}";
        // xdotool moves the X pointer and presses its button and keys, as a player's hand would: a
        // drag to the right, Escape to pause and Enter to resume (then the countdown), a held Left
        // key and a drag to the left. It waits for the window to appear and paces its gestures
        // itself; the test only waits for both processes to end and compares what the game wrote.
        var script = string.Join(' ',
            "search --sync --name ^Treadstorm$ sleep 3.5",
            At(0.5f, 0.8f), "mousedown 1 sleep 0.2", At(0.6f, 0.8f), "sleep 0.2", At(0.7f, 0.78f), "sleep 0.6", At(0.68f, 0.74f), "sleep 0.4 mouseup 1 sleep 0.4",
            "key --window %1 Escape sleep 0.6 key --window %1 Return sleep 3.6",
            "keydown --window %1 Left sleep 0.5 keyup --window %1 Left sleep 0.2",
            At(0.4f, 0.85f), "mousedown 1 sleep 0.3", At(0.25f, 0.85f), "sleep 0.5 mouseup 1");
        var psi = new ProcessStartInfo { FileName = "xdotool", UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var word in script.Split(' ')) psi.ArgumentList.Add(word);
        psi.Environment["DISPLAY"] = display.Display;
        Process hand;
        try
        {
            hand = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("this test needs xdotool to move the mouse (Debian: apt-get install xdotool); .ci/run installs it", ex);
        }
        using (hand)
        {
            var rec = FrontEnd.Run(["--quick-start", "--frames", "960", "--summary", "--data-dir", data, "--record", file],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
            if (!hand.WaitForExit(60_000)) hand.Kill();
            Assert.True(rec.ExitCode == 0, $"record exit {rec.ExitCode}\n{rec.Stderr}");
            var recorded = rec.Summary();
            // The hand really reached the game: the recording holds drags and held keys (how far the
            // tank went depends on how quickly the window came up, so that is not asked).
            var recording = Recording.Load(file);
            using var probe = new Treadstorm.Host.World();
            int dragged = 0, keyed = 0;
            for (int f = 0; f < recording.FrameCount; f++)
            {
                recording.Apply(f, probe, out _);
                if (probe.Input.Next.PointerHeld) dragged++;
                if (probe.Input.Next.KeyHeld(Treadstorm.Host.Key.Left) || probe.Input.Next.KeyPressed(Treadstorm.Host.Key.Escape)) keyed++;
            }
            Assert.True(dragged > 30 && keyed > 5, $"the hand hardly reached the game: {dragged} frames dragged, {keyed} with keys\n{recorded}");

            var replayed = RecordReplayTests.Replay(file).Summary();
            Assert.Equal(RecordReplayTests.RunFigures(recorded), RecordReplayTests.RunFigures(replayed));
        }
    }
}
