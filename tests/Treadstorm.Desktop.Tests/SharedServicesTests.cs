/*
 * Launches the game headless with a local server address where nothing listens, then judges each
 * launch by its exit code, its output and the files in its data directory. FreePort supplies the
 * address. Launches get separate data directories so that identity, outbox and log do not mix,
 * except where a later launch must find the outbox an earlier one left.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Treadstorm.Desktop.Tests;

/// <summary>--services with no server listening: the run plays as it would alone, and waits to be sent.</summary>
public class SharedServicesTests
{
    [Fact]
    public void A_run_played_while_the_server_is_away_plays_the_same_and_waits_in_the_outbox()
    {
        int port = FreePort();
        // Both runs share the seed and the frame count, so a difference in their summaries could
        // come only from --services or the data directory.
        string[] run = ["--headless", "--quick-start", "--frames", "600", "--seed", "3", "--summary"];
        var alone = FrontEnd.Run([.. run, "--data-dir", FrontEnd.TempDir("alone")]);
        var data = FrontEnd.TempDir("shared");
        var shared = FrontEnd.Run([.. run, "--data-dir", data, "--services", $"http://127.0.0.1:{port}"]);
        Assert.Equal((0, 0), (alone.ExitCode, shared.ExitCode));
        Assert.Equal(alone.Summary().GetRawText(), shared.Summary().GetRawText());

        var outbox = Path.Combine(data, "outbox");
        Assert.Single(Directory.GetFiles(outbox, "*.tsreplay"));
        Assert.Empty(Directory.GetFiles(outbox, "*.part"));
        var identity = Path.Combine(data, "player.json");
        // GetUnixFileMode throws on Windows, so the owner-only mode is checked on other systems.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(identity));
        var secret = JsonDocument.Parse(File.ReadAllText(identity)).RootElement.GetProperty("secret").GetString()!;
        Assert.DoesNotContain(secret, shared.Stdout + shared.Stderr + File.ReadAllText(Path.Combine(data, "treadstorm.log")), StringComparison.Ordinal);

        // A launch that plays no run has nothing to send; one told --offline does not talk to a server at all.
        Assert.Equal(0, FrontEnd.Run(["--headless", "--frames", "120", "--data-dir", data, "--services", $"http://127.0.0.1:{port}"]).ExitCode);
        // The data directory is the one used before, so the count stays at one only if this
        // launch, which lacks --quick-start, added no replay.
        Assert.Single(Directory.GetFiles(outbox, "*.tsreplay"));
        var offline = FrontEnd.TempDir("offline");
        Assert.Equal(0, FrontEnd.Run([.. run, "--offline", "--data-dir", offline, "--services", $"http://127.0.0.1:{port}"]).ExitCode);
        Assert.False(File.Exists(Path.Combine(offline, "player.json")));
        Assert.False(Directory.Exists(Path.Combine(offline, "outbox")));
    }

    [Fact]
    public void The_server_the_settings_name_is_used_unless_the_command_line_names_another()
    {
        int kept = FreePort(), given = FreePort();
        // Returns the log when the launch left a player.json, the mark that it took up a server,
        // and "alone" otherwise. One result thus tells both whether a server was used and which.
        string Launch(string prefs, params string[] more)
        {
            var data = FrontEnd.TempDir("server-pref");
            File.WriteAllText(Path.Combine(data, Preferences.FileName), prefs);
            var r = FrontEnd.Run(["--headless", "--frames", "60", "--data-dir", data, .. more]);
            Assert.True(r.ExitCode == 0, r.Stderr);
            var log = File.ReadAllText(Path.Combine(data, "treadstorm.log"));
            return File.Exists(Path.Combine(data, "player.json")) ? log : "alone";
        }
        var named = $$"""{ "version": 2, "server": "http://127.0.0.1:{{kept}}" }""";
        Assert.Contains($"shared leaderboard: http://127.0.0.1:{kept}/ as", Launch(named));
        var overridden = Launch(named, "--services", $"http://127.0.0.1:{given}");
        Assert.Contains($"shared leaderboard: http://127.0.0.1:{given}/ as", overridden);
        Assert.DoesNotContain($":{kept}", overridden);
        // A value that is not a usable address is dropped on its own: the game plays alone.
        Assert.Equal("alone", Launch("""{ "version": 2, "server": "file:///etc/passwd" }"""));
        Assert.Equal("alone", Launch(named, "--offline"));
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener closes on return, so a
        // connection to that port finds nobody listening.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
