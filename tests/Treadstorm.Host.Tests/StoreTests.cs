using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Treadstorm.Host.Tests;

public class StoreTests(ITestOutputHelper output)
{
    [Fact]
    public void Sixty_saves_in_one_frame_are_one_write_and_the_values_come_back()
    {
        using var dir = new TempDir();
        using (var world = TestWorlds.New(dataDir: dir.Path))
        {
            for (int i = 0; i < 60; i++)
            {
                world.Settings.SetInt("BestScore", i);
                world.Settings.SetFloat("Volume", i / 100f);
                world.Settings.Save();
            }
            Assert.Equal(0, world.Settings.WriteCount);
            Assert.False(File.Exists(dir.File("settings.json")));
            world.RunFrame(1f / 60);
            world.WaitForSaves();
            Assert.Equal(1, world.Settings.WriteCount);
            world.Frames(5);
            world.WaitForSaves();
            Assert.Equal(1, world.Settings.WriteCount);

            world.Settings.SetInt("FirstRun", 1); // changed without a save: written at exit
            world.Settings.Save();
        }
        using var again = TestWorlds.New(dataDir: dir.Path);
        Assert.Equal(59, again.Settings.GetInt("BestScore"));
        Assert.Equal(0.59f, again.Settings.GetFloat("Volume"));
        Assert.Equal(1, again.Settings.GetInt("FirstRun"));
        Assert.Equal(0, again.Settings.GetInt("Absent"));
        Assert.False(again.Settings.HasKey("Absent"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\": {\"BestScore\": 12")]
    [InlineData("\u0000\u0001garbage\u00ff")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"BestScore\": \"lots\"}}")]
    [InlineData("{\"ints\": {\"BestScore\": 1.5}}")]
    [InlineData("{\"floats\": []}")]
    public void An_unreadable_settings_file_is_kept_aside_logged_and_never_overwritten(string contents)
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        File.WriteAllText(path, contents);
        var app = new HeadlessAppServices();
        using (var world = TestWorlds.New(dataDir: dir.Path, app: app))
        {
            Assert.Equal(0, world.Settings.GetInt("BestScore"));
            world.Settings.SetInt("BestScore", 5);
            world.Settings.Save();
            world.RunFrame(1f / 60);
        }
        var aside = Directory.GetFiles(dir.Path, "settings.json.unreadable-*");
        var kept = Assert.Single(aside);
        Assert.Equal(contents, File.ReadAllText(kept));
        Assert.Contains(app.Lines, l => l.Contains("could not be read") && l.Contains(Path.GetFileName(kept)));
        using var again = TestWorlds.New(dataDir: dir.Path);
        Assert.Equal(5, again.Settings.GetInt("BestScore"));
    }

    [Fact]
    public void A_number_the_file_cannot_hold_is_refused_and_the_save_still_works()
    {
        using var dir = new TempDir();
        using (var world = TestWorlds.New(dataDir: dir.Path))
        {
            world.Settings.SetFloat("Volume", 0.5f);
            world.Settings.SetFloat("Volume", float.NaN);
            world.Settings.Save();
            world.RunFrame(1f / 60);
        }
        using var again = TestWorlds.New(dataDir: dir.Path);
        Assert.Equal(0.5f, again.Settings.GetFloat("Volume"));
    }

    /// <summary>A save storm in a process of its own, killed at random moments: every time, the file on
    /// disk must read back whole, holding the last round the probe finished or the one it was writing.</summary>
    [Fact]
    public void A_process_killed_in_the_middle_of_a_save_storm_leaves_the_old_or_the_new_contents()
    {
        using var dir = new TempDir();
        var probe = Path.Combine(AppContext.BaseDirectory, "Treadstorm.StoreProbe.dll");
        Assert.True(File.Exists(probe), $"probe not built next to the tests: {probe}");
        var rng = new Random(20261223);
        int lastFinished = 0, killedMidWrite = 0, renamedUnannounced = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            using var p = StartProbe(probe, dir.Path);
            try
            {
                var first = ReadLine(p);
                int resumed = int.Parse(first["resumed ".Length..]);
                Assert.InRange(resumed, lastFinished, lastFinished + 1);
                int stopAfter = resumed + rng.Next(1, 4);
                int round = resumed;
                while (round < stopAfter) round = int.Parse(ReadLine(p));
                // Spread the kill over the rounds that follow (setting, encoding, writing, flushing,
                // renaming) by spinning a random number of turns: a count, not a clock.
                Thread.SpinWait(rng.Next(0, 400_000));
                p.Kill();
                p.WaitForExit();
                // Whatever the probe printed before it died is on disk; the round after may be too.
                // (Only whole lines: the kill may have cut the last one short.)
                var rest = p.StandardOutput.ReadToEnd();
                rest = rest[..(rest.LastIndexOf('\n') + 1)];
                foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                    round = int.Parse(line);
                lastFinished = round;
            }
            finally
            {
                if (!p.HasExited) p.Kill();
            }

            int onDisk = ReadRound(dir.File("settings.json"));
            Assert.InRange(onDisk, lastFinished, lastFinished + 1);
            if (onDisk == lastFinished + 1) renamedUnannounced++;
            lastFinished = onDisk;
            Assert.Empty(Directory.GetFiles(dir.Path, "*.unreadable-*"));
            // A killed save may leave its half-written copy; the next start clears it away.
            int temps = Directory.GetFiles(dir.Path, ".settings.json.*.tmp").Length;
            Assert.InRange(temps, 0, 1);
            killedMidWrite += temps;
        }
        // How the kills fell, for the record: in the middle of writing the copy, between the rename and
        // the probe's report, or elsewhere in the round. Every file read back whole.
        output.WriteLine($"{Kills} kills: {killedMidWrite} mid-write, {renamedUnannounced} after the rename, 0 corrupt, 0 lost");
    }

    /// <summary>A second game started on a folder a running one is saving into is refused, and the
    /// first game's progress stays whole; then the first one is killed mid-save and the next start
    /// picks up exactly where it was.</summary>
    [Fact]
    public void A_second_game_on_a_folder_in_use_is_refused_and_the_first_one_loses_nothing()
    {
        using var dir = new TempDir();
        var probe = Path.Combine(AppContext.BaseDirectory, "Treadstorm.StoreProbe.dll");
        int lastFinished = 0;
        for (int round = 0; round < Rounds; round++)
        {
            using var first = StartProbe(probe, dir.Path);
            try
            {
                int resumed = int.Parse(ReadLine(first)["resumed ".Length..]);
                Assert.InRange(resumed, lastFinished, lastFinished + 1);
                int seen = int.Parse(ReadLine(first));

                using var second = StartProbe(probe, dir.Path);
                var answer = ReadLine(second);
                Assert.True(second.WaitForExit(60_000), "the second game did not stop");
                Assert.Equal(2, second.ExitCode);
                Assert.StartsWith("refused: ", answer);
                Assert.Contains("in use by another Treadstorm", answer);

                // The first one saves on, undisturbed.
                int after = int.Parse(ReadLine(first));
                Assert.Equal(seen + 1, after);
                first.Kill();
                first.WaitForExit();
                var rest = first.StandardOutput.ReadToEnd();
                rest = rest[..(rest.LastIndexOf('\n') + 1)];
                foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)) after = int.Parse(line);
                lastFinished = after;
            }
            finally
            {
                if (!first.HasExited) first.Kill();
            }
            int onDisk = ReadRound(dir.File("settings.json"));
            Assert.InRange(onDisk, lastFinished, lastFinished + 1);
            lastFinished = onDisk;
            Assert.Empty(Directory.GetFiles(dir.Path, "*.unreadable-*"));
        }
        output.WriteLine($"{Rounds} rounds: {Rounds} second games refused, {lastFinished} saves of the first ones kept, 0 corrupt, 0 lost");
    }

    private const int Rounds = 50;
    private const int Kills = 50;
    private const int ProbeKeys = 8_000;

    private static Process StartProbe(string probe, string dataDir)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(dataDir);
        psi.ArgumentList.Add(ProbeKeys.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(psi)!;
    }

    private static string ReadLine(Process p)
    {
        // Read on a pool thread: a stuck probe fails the test instead of hanging it.
        var read = Task.Run(p.StandardOutput.ReadLine);
        Assert.True(read.Wait(TimeSpan.FromSeconds(60)), "the probe went silent");
        var line = read.Result;
        if (line is null) Assert.Fail("the probe stopped: " + p.StandardError.ReadToEnd());
        return line;
    }

    // Every key of one round holds the round's number: a mix of two rounds would show here.
    private static int ReadRound(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var ints = doc.RootElement.GetProperty("ints");
        int round = ints.GetProperty("round").GetInt32();
        int keys = 0;
        foreach (var p in ints.EnumerateObject())
        {
            Assert.Equal(round, p.Value.GetInt32());
            keys++;
        }
        Assert.Equal(ProbeKeys + 1, keys);
        return round;
    }
}
