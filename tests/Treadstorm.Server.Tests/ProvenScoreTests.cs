using System.Text.Json;
using Treadstorm.Host;
using Treadstorm.Replay;

namespace Treadstorm.Server.Tests;

/// <summary>The main path, on each store: runs sent, replayed, ranked and read back.</summary>
public class ProvenScoreTests
{
    internal static readonly Lazy<(byte[] Bytes, long Score)> Weave = new(() => Recordings.WeavingScored(5, 1800));
    internal static readonly Lazy<(byte[] Bytes, long Score)> Idle = new(() => Recordings.MakeScored(5, 1800, _ => []));

    [Fact]
    public void TheRecordingsScoreDifferently()
    {
        // The suite below tells the two runs apart by their scores.
        Assert.True(Weave.Value.Score > 0 && Idle.Value.Score > 0);
        Assert.NotEqual(Weave.Value.Score, Idle.Value.Score);
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task RunsAreProvenRankedAndReadBack(string store)
    {
        var server = await RunningServer.Start(store);
        await using var _ = server;
        var (ann, bo) = (Player.New(), Player.New());
        Assert.Equal(200, (await server.SetName(ann, "Ann")).Status);

        var (s1, r1) = await server.Submit(ann, Weave.Value.Bytes);
        var (s2, r2) = await server.Submit(bo, Idle.Value.Bytes);
        Assert.Equal((202, 202), (s1, s2));
        var a = await server.Settled(r1.GetProperty("run_id").GetString()!);
        var b = await server.Settled(r2.GetProperty("run_id").GetString()!);
        // The score is the one the session made while it was recorded: nothing else was sent.
        Assert.Equal(("proven", Weave.Value.Score), (a.GetProperty("status").GetString(), a.GetProperty("score").GetInt64()));
        Assert.Equal(("proven", Idle.Value.Score), (b.GetProperty("status").GetString(), b.GetProperty("score").GetInt64()));
        Assert.Equal(1800, a.GetProperty("frames").GetInt64());

        var (high, low) = Weave.Value.Score > Idle.Value.Score ? (ann, bo) : (bo, ann);
        var (_, board) = await server.Get("/api/leaderboard?top=10");
        var entries = board.GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal([high.Id, low.Id], entries.Select(e => e.GetProperty("player_id").GetString()));
        Assert.Equal([1L, 2L], entries.Select(e => e.GetProperty("rank").GetInt64()));
        Assert.Contains(entries, e => e.GetProperty("name").GetString() == "Ann");

        var (_, me) = await server.Get($"/api/players/{low.Id}");
        Assert.Equal(2, me.GetProperty("rank").GetInt64());
        var (_, around) = await server.Get($"/api/leaderboard/around?player={low.Id}&span=1");
        Assert.Equal(2, around.GetProperty("entries").GetArrayLength());
        var (_, page2) = await server.Get("/api/leaderboard?top=1&offset=1");
        Assert.Equal(low.Id, page2.GetProperty("entries")[0].GetProperty("player_id").GetString());

        // The same recording again, from anyone, is the same run: stored once.
        var before = await server.Snapshot();
        var (again, r3) = await server.Submit(bo, Weave.Value.Bytes);
        Assert.Equal((200, r1.GetProperty("run_id").GetString()), (again, r3.GetProperty("run_id").GetString()));
        Assert.Equal(before, await server.Snapshot());

        // The secrets never reach the log.
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains(ann.Secret, StringComparison.Ordinal) || l.Contains(bo.Secret, StringComparison.Ordinal));

        // What was stored is there after a restart, over the same store.
        await server.Stop();
        var restarted = await RunningServer.Start(store, reuse: server);
        var (_, boardAfter) = await restarted.Get("/api/leaderboard?top=10");
        Assert.Equal(board.GetRawText(), boardAfter.GetRawText());
        await restarted.Stop();
    }

    [Fact]
    public void TheServersReplayMatchesTheRecordedSession()
    {
        var r = HeadlessReplay.Run(Recording.Parse(Weave.Value.Bytes, "weave"), new ReplayLimits());
        Assert.Equal((1800L, Weave.Value.Score), (r.Frames, r.Score));
    }
}

/// <summary>Ranks as a table shows them: ties share a rank, the next rank skips, pages keep the ranks.</summary>
public class RankTests
{
    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task TiesShareARankOnEveryPage(string store)
    {
        await using var server = await RunningServer.Start(store);
        var runStore = server.RunStore;
        long[] scores = [50, 40, 40, 30, 30, 10];
        var ids = new List<string>();
        for (int i = 0; i < scores.Length; i++)
        {
            var id = Guid.NewGuid().ToString("N");
            var salt = Secrets.NewSalt();
            runStore.AddPlayer(new PlayerRow(id, null, salt, Secrets.Hash(salt, "s")), i);
            var run = Guid.NewGuid().ToString("N");
            runStore.AddRun(run, id, run, [], i);
            runStore.Prove(new ProvenRun(run, scores[i], 1, "{}", [], i));
            ids.Add(id);
        }
        long[] ranks = [1, 2, 2, 4, 4, 6];
        for (int offset = 0; offset < scores.Length; offset++)
        {
            var (_, page) = await server.Get($"/api/leaderboard?top=2&offset={offset}");
            var got = page.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("rank").GetInt64());
            Assert.Equal(ranks.Skip(offset).Take(2), got);
        }
        // The earlier of two equal scores is listed first; a player's own rank agrees with the table.
        var (_, top) = await server.Get("/api/leaderboard?top=3");
        Assert.Equal(ids[1], top.GetProperty("entries")[1].GetProperty("player_id").GetString());
        var (_, fifth) = await server.Get($"/api/players/{ids[4]}");
        Assert.Equal(4, fifth.GetProperty("rank").GetInt64());
    }
}

/// <summary>Runs accepted but not yet replayed when the server stopped are replayed when it starts again.</summary>
public class RestartTests
{
    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task QueuedRunsAreProvenAfterARestart(string store)
    {
        var first = await RunningServer.Start(store);
        var player = Player.New();
        // Stored as a submission leaves it just before a worker takes it.
        var salt = Secrets.NewSalt();
        first.RunStore.AddPlayer(new PlayerRow(player.Id, null, salt, Secrets.Hash(salt, player.Secret)), 1);
        first.RunStore.AddRun("queuedbeforestop", player.Id, "hash-of-it", ProvenScoreTests.Idle.Value.Bytes, 1);
        await first.Stop();

        await using var second = await RunningServer.Start(store, reuse: first);
        var run = await second.Settled("queuedbeforestop");
        Assert.Equal(("proven", ProvenScoreTests.Idle.Value.Score), (run.GetProperty("status").GetString(), run.GetProperty("score").GetInt64()));
    }
}
