/*
 * Runs the game's side of the leaderboard, mostly against a server started inside the test.
 * PlayerIdentity is loaded from a folder and handed to a LeaderboardClient, which works from an
 * outbox folder and publishes its results in properties such as NameAnswer and Current. Those fill
 * in some time after the call that asks for them, so the tests poll with an upper limit instead of
 * reading once. Each test that touches the disk has its own temporary folder, deleted in a finally
 * block.
 */
using System.Net;
using System.Net.Sockets;
using Treadstorm.Host;

namespace Treadstorm.Server.Tests;

/// <summary>The game's leaderboard client against the real server: its identity file, runs kept
/// while the server cannot be reached and sent when it can, and the board it brings back.</summary>
public class GameClientTests
{
    [Fact]
    public void TheIdentityIsMadeOnceAndReadableByThePlayerAlone()
    {
        var dir = Directory.CreateTempSubdirectory("treadstorm-who-").FullName;
        try
        {
            var first = PlayerIdentity.LoadOrCreate(dir);
            var again = PlayerIdentity.LoadOrCreate(dir);
            Assert.Equal((first.PlayerId, first.Secret), (again.PlayerId, again.Secret));
            // The text form must leave the secret out, so that printing an identity does not
            // reveal it.
            Assert.DoesNotContain(first.Secret, first.ToString(), StringComparison.Ordinal);
            var path = Path.Combine(dir, PlayerIdentity.FileName);
            // Unix file modes cannot be read on Windows, so the check is left out there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

            // A damaged file is reported and kept: the scores on the server belong to the identity in it.
            File.WriteAllText(path, "{\"player_id\": 12");
            Assert.Throws<PlayerIdentityException>(() => PlayerIdentity.LoadOrCreate(dir));
            // The broken text must still be there: loading may not replace it with a new identity.
            Assert.Equal("{\"player_id\": 12", File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task ANameAskedForInTheGameComesBackWithTheServersAnswer()
    {
        var dir = Directory.CreateTempSubdirectory("treadstorm-name-").FullName;
        try
        {
            await using var server = await RunningServer.Start("sqlite");
            // Each folder has its own identity and outbox, so "ann" and "bo" are two players. The
            // answer is null until it arrives; the wait ends after about 5 seconds (200 times 25
            // ms).
            async Task<NameAnswer> Ask(string folder, string name)
            {
                var who = PlayerIdentity.LoadOrCreate(Path.Combine(dir, folder));
                using var client = new LeaderboardClient(new Uri(server.Http.BaseAddress!, "/"), who, Path.Combine(dir, folder, "outbox"), _ => { });
                client.AskForName(name);
                for (int i = 0; i < 200 && client.NameAnswer is null; i++) await Task.Delay(25);
                return client.NameAnswer ?? throw new Xunit.Sdk.XunitException("no answer");
            }
            Assert.Equal(new NameAnswer("Ann", null, 1), await Ask("ann", "Ann"));
            // Differs from the name already held only in case, and still counts as taken.
            var taken = await Ask("bo", "ANN");
            Assert.Equal("the name ANN is taken; choose another", taken.Refusal);
            // Loading from the same folder again gives the same PlayerId, which is how the test
            // asks about the first player.
            Assert.Equal("Ann", (await server.Get($"/api/players/{PlayerIdentity.LoadOrCreate(Path.Combine(dir, "ann")).PlayerId}")).Body.GetProperty("name").GetString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task RunsWaitWhileTheServerIsAwayAndGoWhenItIsBack()
    {
        var dir = Directory.CreateTempSubdirectory("treadstorm-client-").FullName;
        try
        {
            var who = PlayerIdentity.LoadOrCreate(dir);
            var outbox = Path.Combine(dir, "outbox");
            Directory.CreateDirectory(outbox);
            // Written before any client exists, so the client has to find a run already lying in
            // the outbox.
            File.WriteAllBytes(Path.Combine(outbox, "session-1" + LeaderboardClient.RecordingExtension), ProvenScoreTests.Weave.Value.Bytes);
            // Both clients log here; every access takes the lock because lines may arrive while
            // the test runs on.
            var lines = new List<string>();

            // Nobody listens on this port: the run stays in the outbox, and the game was never held up.
            using (var away = new LeaderboardClient(new Uri($"http://127.0.0.1:{FreePort()}/"), who, outbox, l => { lock (lines) lines.Add(l); }))
            {
                // False means the run was not delivered; it still counts as pending.
                Assert.False(away.Flush(TimeSpan.FromSeconds(5)));
                Assert.Equal(1, away.Pending);
                Assert.Null(away.Current);
            }

            await using var server = await RunningServer.Start("sqlite");
            // Uses the same outbox as the client before it, so the run left there is the one sent.
            using var client = new LeaderboardClient(new Uri(server.Http.BaseAddress!, "/"), who, outbox, l => { lock (lines) lines.Add(l); }, retry: TimeSpan.FromMilliseconds(100));
            Assert.True(client.Flush(TimeSpan.FromSeconds(10)));
            var player = who.PlayerId;
            // Delivery is not yet a score: best stays null until the server has settled the run,
            // so wait up to about 10 seconds.
            for (int i = 0; i < 200 && (await server.Get($"/api/players/{player}")).Body.GetProperty("best").ValueKind == System.Text.Json.JsonValueKind.Null; i++)
                await Task.Delay(50);

            client.Start();
            SharedBoard? board = null;
            for (int i = 0; i < 200 && board?.Me is null; i++)
            {
                await Task.Delay(50);
                board = client.Current;
                client.Nudge();
            }
            Assert.NotNull(board?.Me);
            // The only run on a fresh server, so it ranks first and the top line is the player's
            // own.
            Assert.Equal((1L, ProvenScoreTests.Weave.Value.Score, true), (board!.Me!.Rank, board.Me.Score, board.Top[0].Mine));
            lock (lines) Assert.DoesNotContain(lines, l => l.Contains(who.Secret, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheBoardShowsTheTopAndTheLinesAroundAPlayerBelowIt()
    {
        var top = Enumerable.Range(1, 10).Select(r => new SharedScore(r, $"p{r}", 1000 - r, DateTime.UnixEpoch, false)).ToList();
        var me = new SharedScore(37, "me", 500, DateTime.UnixEpoch, true);
        var around = new List<SharedScore> { new(35, "a", 502, DateTime.UnixEpoch, false), new(36, "b", 501, DateTime.UnixEpoch, false), me, new(38, "c", 499, DateTime.UnixEpoch, false) };
        var lines = Treadstorm.Game.Ui.GameServicesScreens.SharedLines(new SharedBoard(top, me, around, new HashSet<string>(), DateTime.UnixEpoch), 10);
        // Ten lines are allowed and the player is 37th: seven come from the top and three are the
        // player with one neighbour on each side. Rank 35 is given but finds no room.
        Assert.Equal([1L, 2, 3, 4, 5, 6, 7, 36, 37, 38], lines.Select(l => l.Rank));

        // Among the top: the top lines alone, this player's among them.
        var inTop = top.Select(l => l.Rank == 4 ? l with { Mine = true } : l).ToList();
        // The lines around the player are ranks 2 to 6 here, all in the top already, and must not
        // show twice.
        var plain = Treadstorm.Game.Ui.GameServicesScreens.SharedLines(new SharedBoard(inTop, inTop[3], inTop[1..6], new HashSet<string>(), DateTime.UnixEpoch), 10);
        Assert.Equal(Enumerable.Range(1, 10).Select(r => (long)r), plain.Select(l => l.Rank));
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, known only after Start. The listener closes
        // on return, leaving nobody on that port.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
