using System.IO.Compression;
using Treadstorm.Replay;

namespace Treadstorm.Server.Tests;

/// <summary>What a hostile client may send, and that nothing stored was lost or changed after it.</summary>
public class HostileTests
{
    private static byte[] Good => ProvenScoreTests.Weave.Value.Bytes;

    /// <summary>Each upload a cheat or a broken client may send, and the status it gets.</summary>
    public static TheoryData<string, string, int, string> Uploads()
    {
        var data = new TheoryData<string, string, int, string>();
        string[] cases = ["flipped byte", "truncated", "huge", "bomb", "other build", "empty", "not a recording", "autoplay", "wrong secret", "no secret"];
        int[] statuses = [422, 422, 413, 422, 422, 400, 422, 422, 401, 401];
        string[] says = ["damaged", "incomplete", "at most", "more input than", "another version", "empty", "not a Treadstorm recording", "played by itself", "does not match", "secret"];
        foreach (var store in RunningServer.Stores)
            for (int i = 0; i < cases.Length; i++) data.Add(store, cases[i], statuses[i], says[i]);
        return data;
    }

    private static byte[] Upload(string kind) => kind switch
    {
        "flipped byte" => Flip(Good, Good.Length - 20),
        "truncated" => Good[..(Good.Length * 2 / 3)],
        "huge" => new byte[2 * 1024 * 1024],
        "bomb" => Bomb(),
        "other build" => OtherBuild(),
        "empty" => [],
        "not a recording" => "<html><script>alert(1)</script></html>"u8.ToArray(),
        "autoplay" => AutoplayRun.Value,
        _ => Good,
    };

    private static readonly Lazy<byte[]> AutoplayRun = new(() => Recordings.Make(5, 120, _ => [], autoplay: true));

    [Theory]
    [MemberData(nameof(Uploads))]
    public async Task HostileUploadsAreRefusedAndChangeNothing(string store, string kind, int status, string says)
    {
        await using var server = await RunningServer.Start(store);
        var owner = Player.New();
        var (_, first) = await server.Submit(owner, ProvenScoreTests.Idle.Value.Bytes);
        await server.Settled(first.GetProperty("run_id").GetString()!);
        var before = await server.Snapshot();

        var secret = kind switch { "wrong secret" => "x" + owner.Secret[1..], "no secret" => "", _ => null };
        var (got, body) = await server.Submit(kind.EndsWith("secret", StringComparison.Ordinal) ? owner : Player.New(), Upload(kind), secret);

        Assert.Equal(status, got);
        Assert.Contains(says, body.GetProperty("error").GetString(), StringComparison.Ordinal);
        // Nothing was added, not even the stranger who sent it; nothing was lost or changed.
        Assert.Equal(before, await server.Snapshot());
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task AnEditedRunIsStoredWithTheScoreItsReplayMakes(string store)
    {
        await using var server = await RunningServer.Start(store);
        // A cheat changes the seed (to a kinder road) and mends the checksum: the file is sound, so
        // the server replays it and keeps the score that replay makes, never one the client states.
        var edited = Recordings.Rewrite(Good, body => BitConverter.GetBytes(99).CopyTo(body, 0));
        var truth = HeadlessReplay.Run(Recording.Parse(edited, "edited"), new ReplayLimits()).Score;
        var (status, run) = await server.Submit(Player.New(), edited);
        Assert.Equal(202, status);
        var proven = await server.Settled(run.GetProperty("run_id").GetString()!);
        Assert.Equal(truth, proven.GetProperty("score").GetInt64());
    }

    /// <summary>A replay stopped by its bounds: a run that plays on too long (as one that never
    /// ended would) or keeps growing, and a recording with more frames than a replay may play.</summary>
    public static TheoryData<string, string, string, string> Limits()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var store in RunningServer.Stores)
        {
            data.Add(store, "ReplaySeconds", "0.01", "longer than");
            data.Add(store, "ReplayMemoryMiB", "0", "used more than");
            data.Add(store, "MaxFrames", "5000", "at most 5000 are replayed");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Limits))]
    public async Task AReplayPastItsBoundsIsRefusedWithoutAScore(string store, string setting, string value, string says)
    {
        await using var server = await RunningServer.Start(store, new() { [setting] = value });
        var player = Player.New();
        var (status, run) = await server.Submit(player, LongRun.Value);
        string message;
        if (status == 202)
        {
            var settled = await server.Settled(run.GetProperty("run_id").GetString()!);
            Assert.Equal("refused", settled.GetProperty("status").GetString());
            message = settled.GetProperty("message").GetString()!;
            var (_, me) = await server.Get($"/api/players/{player.Id}");
            Assert.Equal(System.Text.Json.JsonValueKind.Null, me.GetProperty("best").ValueKind);
        }
        else
        {
            Assert.Equal(413, status);
            message = run.GetProperty("error").GetString()!;
            Assert.Equal(0, server.RunStore.Counts().Runs);
        }
        Assert.Contains(says, message, StringComparison.Ordinal);
        Assert.Equal(0, server.RunStore.Counts().Achievements);
        var (_, board) = await server.Get("/api/leaderboard");
        Assert.Equal(0, board.GetProperty("entries").GetArrayLength());
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task AFloodIsHeldBackPerPlayerAndByTheQueue(string store)
    {
        await using var server = await RunningServer.Start(store, new() { ["SubmissionsPerMinute"] = "3", ["QueueCapacity"] = "1", ["Workers"] = "1" });
        var flooder = Player.New();
        var statuses = new List<int>();
        for (int i = 0; i < 5; i++) statuses.Add((await server.Submit(flooder, Recordings.Weaving(100 + i, 30))).Status);
        Assert.Equal(3, statuses.Count(s => s is 202 or 503));
        Assert.Equal([429, 429], statuses[3..]);

        // The queue holds one run: while a long replay holds it, another player's run waits outside.
        await server.Settled((await server.Submit(Player.New(), Recordings.Weaving(200, 30))).Body.GetProperty("run_id").GetString()!);
        var (longStatus, longRun) = await server.Submit(Player.New(), LongRun.Value);
        var (fullStatus, full) = await server.Submit(Player.New(), Recordings.Weaving(201, 30));
        Assert.Equal((202, 503), (longStatus, fullStatus));
        Assert.Contains("too many runs waiting", full.GetProperty("error").GetString(), StringComparison.Ordinal);
        await server.Settled(longRun.GetProperty("run_id").GetString()!);
    }

    /// <summary>Ten thousand frames: long enough to replay for a good part of a second.</summary>
    private static readonly Lazy<byte[]> LongRun = new(() => Recordings.Weaving(7, 10_000));

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5a;
        return copy;
    }

    /// <summary>A small file that unpacks to gigabytes: the right header, then deflated zeros.</summary>
    private static byte[] Bomb()
    {
        // Chunks of zeros that each inflate to the most a chunk may: a few kilobytes on the wire,
        // far more input than a run of the server's length holds.
        var ms = new MemoryStream();
        ms.Write(Good, 0, HeaderLength(Good));
        var zeros = new byte[RecordingFormat.MaxChunkBytes];
        var sum = new RecordingFormat.Checksum();
        for (int i = 0; i < 4; i++)
        {
            var packed = new MemoryStream();
            using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(zeros);
            sum.Add(zeros);
            ms.WriteByte(i == 3 ? RecordingFormat.ChunkLast : RecordingFormat.ChunkFrames);
            ms.Write(BitConverter.GetBytes((uint)packed.Length));
            ms.Write(BitConverter.GetBytes((uint)zeros.Length));
            ms.Write(BitConverter.GetBytes(sum.Value));
            ms.Write(packed.GetBuffer(), 0, (int)packed.Length);
        }
        return ms.ToArray();
    }

    private static byte[] OtherBuild()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("TSREPLAY"u8);
        w.Write(RecordingFormat.FormatVersion);
        w.Write("0123456789abcdef");
        w.Write("0.1.0");
        ms.Write(Good, HeaderLength(Good), Good.Length - HeaderLength(Good));
        return ms.ToArray();
    }

    private static int HeaderLength(byte[] recording)
    {
        var r = new BinaryReader(new MemoryStream(recording));
        r.ReadBytes(8);
        r.ReadUInt16();
        r.ReadString();
        r.ReadString();
        return (int)r.BaseStream.Position;
    }
}
