using CsCheck;
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Replay;

namespace Treadstorm.Desktop.Tests;

public class RecordingFormatTests
{
    private readonly record struct Seen(float Delta, bool Focus, Vector2 Pointer, bool Down, bool Held, bool Up, string Keys, string Pad, Vector2 Stick, int W, int H, string Typed);

    private static Seen Look(World world, float delta, bool focus)
    {
        var n = world.Input.Next;
        string keys = string.Concat(Enumerable.Range(1, (int)Key.Count - 1).Select(k => (n.KeyPressed((Key)k) ? "p" : "") + (n.KeyHeld((Key)k) ? "h" : "") + ","));
        string pad = string.Concat(Enumerable.Range(1, (int)PadButton.Count - 1).Select(b => (n.PadPressed((PadButton)b) ? "p" : "") + (n.PadIsHeld((PadButton)b) ? "h" : "") + ","));
        return new Seen(delta, focus, n.PointerPosition, n.PointerDown, n.PointerHeld, n.PointerUp, keys, pad, n.LeftStick, world.Screen.Width, world.Screen.Height, new string(n.Typed));
    }

    [Fact]
    public void Every_kind_of_input_comes_back_frame_for_frame_with_the_start_of_the_session()
    {
        var file = Path.Combine(FrontEnd.TempDir("format"), "all.rec");
        var seen = new List<Seen>();
        var start = new RecordedStart(-7, true, false, true, 0.25f, 0.5f, "{\"ints\":{}}"u8.ToArray(), null) { ScreenShake = false, StatBoost = true };
        using (var world = new World())
        using (var rec = Recorder.Create(file, start))
        {
            var next = world.Input.Next;
            for (int f = 0; f < 200; f++)
            {
                next.Clear();
                // Long stretches of nothing changing, broken by presses, holds, drags and resizes.
                if (f is >= 10 and < 40) { next.PointerHeld = true; next.PointerPosition = new Vector2(100 + f * 0.5f, 300.25f); }
                next.PointerDown = f == 10;
                next.PointerUp = f == 40;
                if (f is >= 50 and < 90) next.SetKey(Key.Left, f == 50, true);
                if (f is >= 60 and < 70) next.SetKey(Key.W, f == 60, true);
                if (f == 95) next.SetKey(Key.Escape, true, false); // pressed and let go within one frame
                if (f is >= 100 and < 130) next.SetPad(PadButton.DpadUp, f == 100, true);
                if (f == 131) next.SetPad(PadButton.Start, true, true);
                if (f is >= 140 and < 160) next.LeftStick = new Vector2(0.1f * (f - 140) / 20f, -0.75f);
                if (f >= 170) world.Screen.Resize(1280, 720);
                // Typed text, one character or a burst in a frame, beyond the first plane too.
                if (f == 20) next.Type('A');
                if (f == 21) foreach (var ch in "nn Lé 戦") next.Type(ch);
                float delta = f % 3 == 0 ? 1f / 60f : 0.0171f + f * 1e-6f;
                bool focus = f == 180;
                seen.Add(Look(world, delta, focus));
                rec.Capture(world, delta, focus);
            }
            Assert.EndsWith("written to " + Path.GetFullPath(file), rec.Finish());
        }

        var back = Recording.Load(file);
        Assert.Equal(200, back.FrameCount);
        Assert.Equal(start with { Settings = null }, back.Start with { Settings = null });
        Assert.Equal(start.Settings, back.Start.Settings);
        Assert.Null(back.Start.Services);
        using var replay = new World();
        for (int f = 0; f < 200; f++)
        {
            // Leftovers in the next frame (here: a held key) must not leak into the replayed one.
            replay.Input.Next.SetKey(Key.Z, true, true);
            float delta = back.Apply(f, replay, out bool focus);
            Assert.Equal(seen[f], Look(replay, delta, focus));
        }
    }
}

/// <summary>Recordings from outside the game: whatever the bytes, the reader answers with a
/// recording or a refusal, never anything else and never unbounded memory; a recording whose
/// session was cut short plays up to what was written.</summary>
public class HostileRecordingTests
{
    /// <summary>A recording of <paramref name="frames"/> frames whose every frame went to the file at once.</summary>
    private static (Recorder Recorder, string File) Recording(string name, int frames, bool finish)
    {
        var file = Path.Combine(FrontEnd.TempDir("hostile-rec"), name);
        var rec = Recorder.Create(file, new RecordedStart(3, true, true, false, 1f, 1f, "{}"u8.ToArray(), null), TimeSpan.Zero);
        using var world = new World();
        for (int f = 0; f < frames; f++)
        {
            world.Input.Next.Clear();
            world.Input.Next.SetKey(Key.Left, f % 7 == 0, f % 7 < 3);
            rec.Capture(world, 1f / 60 + f * 1e-5f, false);
        }
        if (finish)
        {
            rec.Finish();
            rec.Dispose();
        }
        return (rec, file);
    }

    private static byte[] Good { get; } = File.ReadAllBytes(Recording("good.rec", 120, finish: true).File);

    /// <summary>Parses bytes the way --replay does; fails the test on anything but a recording or a refusal.</summary>
    private static Recording? Try(byte[] bytes)
    {
        try { return Treadstorm.Replay.Recording.Parse(bytes, "x.rec"); }
        catch (RecordingException) { return null; }
    }

    private static byte[] Header(string build, string version, ushort format = RecordingFormat.FormatVersion)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(RecordingFormat.Magic);
        w.Write(format);
        w.Write(build);
        w.Write(version);
        return ms.ToArray();
    }

    /// <summary>A chunk as the writer makes it, from any bytes, with any lengths it claims.</summary>
    private static byte[] Chunk(byte[] packed, uint raw, ulong sum, byte kind = RecordingFormat.ChunkLast)
    {
        var head = new byte[RecordingFormat.ChunkHeadBytes];
        head[0] = kind;
        BitConverter.TryWriteBytes(head.AsSpan(1), (uint)packed.Length);
        BitConverter.TryWriteBytes(head.AsSpan(5), raw);
        BitConverter.TryWriteBytes(head.AsSpan(9), sum);
        return [.. head, .. packed];
    }

    private static byte[] Deflated(long zeros)
    {
        var ms = new MemoryStream();
        using (var d = new System.IO.Compression.DeflateStream(ms, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var block = new byte[1 << 20];
            for (long left = zeros; left > 0; left -= block.Length) d.Write(block, 0, (int)Math.Min(block.Length, left));
        }
        return ms.ToArray();
    }

    [Fact]
    public void Random_cut_flipped_and_inflated_bytes_are_refused_or_read_never_thrown()
    {
        var header = Header(BuildIdentity.Id, Treadstorm.Game.GameInfo.Version);
        // Noise, noise behind a good header, a good file cut anywhere, and a good file with bits flipped.
        Gen.Byte.Array[0, 2048].Sample(b => { Try(b); });
        Gen.Byte.Array[0, 2048].Sample(b => { Try([.. header, .. b]); });
        Gen.Int[0, Good.Length].Sample(n =>
        {
            var r = Try(Good[..n]);
            // A cut keeps whole chunks only: never more frames than were written, and never a refusal
            // past the first chunk of frames.
            if (r is not null) Assert.True(r.FrameCount <= 120);
        });
        Gen.Select(Gen.Int[0, Good.Length * 8 - 1], Gen.Int[1, 3]).Sample((bit, count) =>
        {
            var b = (byte[])Good.Clone();
            for (int i = 0; i < count; i++) b[(bit / 8 + i * 37) % b.Length] ^= (byte)(1 << ((bit + i) & 7));
            Try(b);
        });

        // Bombs and lies about lengths: each is refused before it costs more than its bound.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bomb = Deflated(1L << 30);
        Assert.Null(Try([.. header, .. Chunk(bomb, 1000, 0)]));
        Assert.Null(Try([.. header, .. Chunk(bomb, RecordingFormat.MaxChunkBytes, 0)]));
        Assert.Null(Try([.. header, .. Chunk(bomb, uint.MaxValue, 0)]));
        Assert.Null(Try([.. header, .. Chunk([1, 2, 3], 8, 0)[..(RecordingFormat.ChunkHeadBytes + 3)], .. new byte[] { 0xFF, 0xFF }]));
        // Chunks each within the bound, with good checksums, that add up to more than a recording may hold.
        var ms = new MemoryStream();
        var zeros = Deflated(RecordingFormat.MaxChunkBytes);
        var sum = new RecordingFormat.Checksum();
        for (int i = 0; i < 12; i++)
        {
            sum.Add(new byte[RecordingFormat.MaxChunkBytes]);
            ms.Write(Chunk(zeros, RecordingFormat.MaxChunkBytes, sum.Value, RecordingFormat.ChunkFrames));
        }
        var tooMuch = Assert.Throws<RecordingException>(() => Treadstorm.Replay.Recording.Parse([.. header, .. ms.ToArray()], "long.rec"));
        Assert.Contains("more input than", tooMuch.Message);
        var headerLie = Header(BuildIdentity.Id, Treadstorm.Game.GameInfo.Version);
        headerLie[RecordingFormat.Magic.Length + 2] = 0xFF; // a build "string" of 2^31 bytes
        Assert.Null(Try(headerLie));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 512L << 20, "a bomb was inflated past its bound");
    }

    [Fact]
    public void A_refused_recording_names_its_own_version_and_build_and_this_one()
    {
        var ex = Assert.Throws<RecordingException>(() => Treadstorm.Replay.Recording.Parse(Header("0123456789abcdef", "0.4.9"), "old.rec"));
        Assert.Contains("Treadstorm 0.4.9 (build 0123456789abcdef)", ex.Message);
        Assert.Contains($"this is {BuildIdentity.Describe()}", ex.Message);
        Assert.NotEqual("0.4.9", Treadstorm.Game.GameInfo.Version);
    }

    [Fact]
    public void A_recording_whose_session_was_cut_short_plays_its_whole_chunks()
    {
        var (rec, file) = Recording("open.rec", 90, finish: false);
        byte[] cut;
        using (rec)
        {
            // The game is still recording (or was killed here): the file is read as it stands.
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            cut = new byte[fs.Length];
            fs.ReadExactly(cut);
        }
        var whole = Treadstorm.Replay.Recording.Parse(Good, "good.rec");
        Assert.False(whole.CutShort);
        var open = Treadstorm.Replay.Recording.Parse(cut, "open.rec");
        Assert.True(open.CutShort);
        Assert.Equal(90, open.FrameCount);
        // Cut inside its last chunk, it keeps the chunks before.
        var inside = Treadstorm.Replay.Recording.Parse(cut[..^3], "inside.rec");
        Assert.Equal(89, inside.FrameCount);

        using var a = new World();
        using var b = new World();
        var good = Treadstorm.Replay.Recording.Parse(Good, "good.rec");
        for (int f = 0; f < inside.FrameCount; f++)
        {
            Assert.Equal(good.Apply(f, a, out _), inside.Apply(f, b, out _));
            Assert.Equal(a.Input.Next.KeyHeld(Key.Left), b.Input.Next.KeyHeld(Key.Left));
        }
    }
}
