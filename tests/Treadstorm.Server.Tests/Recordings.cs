using Treadstorm.Game;
using Treadstorm.Host;
using Treadstorm.Replay;

namespace Treadstorm.Server.Tests;

/// <summary>Short recordings made here, in-process, the way the game makes them: a player holding keys.</summary>
internal static class Recordings
{
    private const float Step = 1f / 60;

    /// <summary>A run of <paramref name="frames"/> frames started at once, steered by the keys
    /// <paramref name="keysAt"/> gives for each frame (held while returned, pressed on the first).</summary>
    public static byte[] Make(int seed, int frames, Func<int, Key[]> keysAt, bool autoplay = false) => MakeScored(seed, frames, keysAt, autoplay).Bytes;

    /// <summary>The recording and the score the session reached while it was recorded.</summary>
    public static (byte[] Bytes, long Score) MakeScored(int seed, int frames, Func<int, Key[]> keysAt, bool autoplay = false)
    {
        var dir = Directory.CreateTempSubdirectory("treadstorm-rec-").FullName;
        try
        {
            var path = Path.Combine(dir, "run.tsreplay");
            long score;
            using (var app = new HeadlessAppServices())
            using (var world = new World(new WorldOptions { Seed = seed, DataDirectory = Path.Combine(dir, "data"), App = app }))
            {
                GameBoot.Build(world, new BootOptions { Autoplay = autoplay, QuickStart = true, MusicVolume = 0.5f, EffectsVolume = 0.5f });
                using var recorder = Recorder.Create(path, new RecordedStart(seed, autoplay, true, false, 0.5f, 0.5f, null, null));
                var held = new HashSet<Key>();
                for (int f = 0; f < frames && !app.QuitRequested; f++)
                {
                    var next = world.Input.Next;
                    next.Clear();
                    var now = keysAt(f);
                    foreach (var k in now) next.SetKey(k, !held.Contains(k), true);
                    held.Clear();
                    held.UnionWith(now);
                    recorder.Capture(world, Step, false);
                    world.RunFrame(Step);
                }
                recorder.Finish();
                GameBoot.LaunchEnding(world);
                score = Convert.ToInt64(GameBoot.Summary(world).First(p => p.Key == "max_score").Value, System.Globalization.CultureInfo.InvariantCulture);
            }
            return (File.ReadAllBytes(path), score);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Forward with the gun held, weaving left and right each second.</summary>
    public static byte[] Weaving(int seed, int frames) => WeavingScored(seed, frames).Bytes;

    public static (byte[] Bytes, long Score) WeavingScored(int seed, int frames) =>
        MakeScored(seed, frames, f => (f / 60 % 2 == 0) ? [Key.Up, Key.Space, Key.Left] : [Key.Up, Key.Space, Key.Right]);

    /// <summary>The same recording with its body (the start and the frames) changed by
    /// <paramref name="edit"/> and written again as one sound chunk: what a cheat would send.</summary>
    public static byte[] Rewrite(byte[] recording, Action<byte[]> edit)
    {
        var input = new MemoryStream(recording);
        var header = new BinaryReader(input, System.Text.Encoding.UTF8);
        header.ReadBytes(8);
        header.ReadUInt16();
        header.ReadString();
        header.ReadString();
        int headerLength = (int)input.Position;
        var body = new MemoryStream();
        int pos = headerLength;
        while (pos < recording.Length)
        {
            byte kind = recording[pos];
            int packed = BitConverter.ToInt32(recording, pos + 1);
            using (var inflate = new System.IO.Compression.DeflateStream(
                new MemoryStream(recording, pos + RecordingFormat.ChunkHeadBytes, packed), System.IO.Compression.CompressionMode.Decompress))
                inflate.CopyTo(body);
            pos += RecordingFormat.ChunkHeadBytes + packed;
            if (kind == RecordingFormat.ChunkLast) break;
        }
        var bytes = body.ToArray();
        edit(bytes);
        var sum = new RecordingFormat.Checksum();
        sum.Add(bytes);
        var deflated = new MemoryStream();
        using (var deflate = new System.IO.Compression.DeflateStream(deflated, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(bytes);
        var output = new MemoryStream();
        output.Write(recording, 0, headerLength);
        output.WriteByte(RecordingFormat.ChunkLast);
        output.Write(BitConverter.GetBytes((uint)deflated.Length));
        output.Write(BitConverter.GetBytes((uint)bytes.Length));
        output.Write(BitConverter.GetBytes(sum.Value));
        output.Write(deflated.GetBuffer(), 0, (int)deflated.Length);
        return output.ToArray();
    }
}
