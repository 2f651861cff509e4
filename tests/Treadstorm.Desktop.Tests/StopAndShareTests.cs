/*
 * Drives a headless game process from outside: StartRunning launches it and waits for its sign-in
 * line, then a test sends it a Linux signal or starts a second game on the same data folder. The
 * game gets no frame limit, so a signal has to end it. The output tasks that StartRunning returns
 * are awaited after the process has exited, when both streams are complete.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Treadstorm.Desktop.Tests;

/// <summary>A game left running without a frame limit, as a player or a script leaves it, then told to stop.</summary>
public class StopAndShareTests
{
    /// <summary>
    /// Returns 0 when the signal was sent and -1 on failure, so the callers assert on 0.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// Linux numbers; SIGUSR1 differs on some other systems, and the tests return early outside
    /// Linux.
    /// </summary>
    private const int SIGHUP = 1, SIGINT = 2, SIGQUIT = 3, SIGUSR1 = 10, SIGTERM = 15;

    /// <summary>Starts the game and returns once it has logged that sign-in finished, a few frames in.</summary>
    private static async Task<(Process Game, Task<string> Stdout, Task<string> Stderr)> StartRunning(string data)
    {
        var psi = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { FrontEnd.Dll, "--headless", "--autoplay", "--summary", "--data-dir", data }) psi.ArgumentList.Add(a);
        var game = Process.Start(psi)!;
        var seen = new System.Text.StringBuilder();
        // Reading on a pool thread lets the wait below time out even when the game prints nothing.
        // The result is false when stderr closes before the sign-in line, meaning that the game
        // ended early.
        var ready = Task.Run(() =>
        {
            string? line;
            while ((line = game.StandardError.ReadLine()) is not null)
            {
                seen.AppendLine(line);
                if (line.Contains("connect GPS")) return true;
            }
            return false;
        });
        bool up = await ready.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(up, "the game stopped before it was running:\n" + seen);
        // Starts only after the reader above has finished, since a stream takes one reader at a
        // time, and puts the lines already consumed back in front. Both pipes are drained while
        // the game runs, as a full one would block it.
        var stderr = game.StandardError.ReadToEndAsync().ContinueWith(t => seen + t.Result);
        return (game, game.StandardOutput.ReadToEndAsync(), stderr);
    }

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGHUP, "SIGHUP")]
    [InlineData(SIGINT, "SIGINT")]
    [InlineData(SIGQUIT, "SIGQUIT")]
    [InlineData(SIGUSR1, "SIGUSR1")]
    public async Task A_stop_signal_saves_prints_the_summary_and_exits_0(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = FrontEnd.TempDir("signal");
        var (game, stdout, stderr) = await StartRunning(data);
        using (game)
        {
            Assert.Equal(0, Kill(game.Id, signal));
            // A game that ignores the signal fails here with a timeout instead of hanging the test
            // run.
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var err = await stderr;
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{err}");
            Assert.Contains($"stopped by {name}", err);
            // Stdout is complete by now, so the summary can be parsed from it; the exit code 0 was
            // asserted above.
            var summary = new FrontEnd.Result(0, await stdout, err).Summary();
            Assert.True(summary.GetProperty("frames").GetInt64() > 0);
            Assert.Equal(0, summary.GetProperty("exceptions").GetInt32());
        }
    }

    [Fact]
    public async Task A_second_game_on_the_data_folder_of_a_running_one_is_refused_with_code_2()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = FrontEnd.TempDir("shared");
        var (first, stdout, stderr) = await StartRunning(data);
        using (first)
        {
            // The frame limit makes this process end by itself even if it is wrongly let in.
            var second = FrontEnd.Run(["--headless", "--autoplay", "--frames", "600", "--data-dir", data]);
            Assert.True(second.ExitCode == 2, $"exit {second.ExitCode}\n{second.Stderr}");
            // The refusal must be the sole line on stderr, naming both the cause and the option
            // that avoids it.
            var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("is in use by another Treadstorm that is running", line);
            Assert.Contains("--data-dir", line);

            Assert.Equal(0, Kill(first.Id, SIGTERM));
            await first.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(first.ExitCode == 0, await stderr);
            await stdout;
        }
        // Once the first one is gone the folder is free again.
        var third = FrontEnd.Run(["--headless", "--frames", "60", "--data-dir", data]);
        Assert.True(third.ExitCode == 0, third.Stderr);
    }
}
