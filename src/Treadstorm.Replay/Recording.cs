using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Treadstorm.Host;

namespace Treadstorm.Replay;

/// <summary>What a recorded session started from: everything that shapes a run besides the input.</summary>
internal sealed record RecordedStart(int Seed, bool Autoplay, bool QuickStart, bool Offline, float MusicVolume, float EffectsVolume,
    byte[]? Settings, byte[]? Services)
{
    /// <summary>The screen-shake switch the front end started the game with; null when it had none.</summary>
    public bool? ScreenShake { get; init; }

    /// <summary>A store file larger than this is not the game's (the store refuses it too) and is kept as absent.</summary>
    public const int MaxStoreBytes = 4 * 1024 * 1024;

    /// <summary>The bytes of a store file as the game is about to read them; null when there is none.</summary>
    public static byte[]? ReadStoreFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxStoreBytes) return null;
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>A recording that cannot be played: from another build of the game, or damaged.</summary>
internal sealed class RecordingException(string message) : Exception(message);

/// <summary>
/// Which build of the game this is, down to its code and its content: a recording plays back only
/// in the build that made it, because any change to either can change the run.
/// </summary>
internal static class BuildIdentity
{
    public static string Id { get; } = Compute();

    public static string Describe(string id) => $"{Treadstorm.Game.GameInfo.Version} (build {id})";

    private static string Compute()
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var asm in new[] { typeof(World).Assembly, typeof(Treadstorm.Game.GameBoot).Assembly, typeof(BuildIdentity).Assembly })
            sha.AppendData(asm.ManifestModule.ModuleVersionId.ToByteArray());
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(content))
        {
            foreach (var file in Directory.GetFiles(content, "*.txt", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(content, file).Replace('\\', '/')));
                sha.AppendData(File.ReadAllBytes(file));
            }
        }
        return Convert.ToHexString(sha.GetHashAndReset(), 0, 8).ToLowerInvariant();
    }
}

/// <summary>
/// The file: a plain header (magic, format, build) and then, deflated, the start of the session,
/// one record per frame and a trailer with the frame count and a checksum of all that came before.
/// A frame record is a tag byte saying what changed since the last frame, followed by only that:
/// the time step, the pointer, the keys, the gamepad, the window size, a lost focus.
/// </summary>
internal static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "TSREPLAY"u8;
    public const ushort FormatVersion = 1;

    public const byte Delta = 1, Pointer = 2, Down = 4, Held = 8, Up = 16, Keys = 32, Pad = 64, More = 128;
    public const byte MoreSize = 1, MoreFocusLost = 2, MoreEnd = 128;

    public static int KeyBytes => ((int)Key.Count + 7) / 8;
    public const int PadBits = (int)PadButton.Count;

    /// <summary>FNV-1a over every byte that passes, so a damaged file is told from a good one.</summary>
    public sealed class Checksum
    {
        public ulong Value = 14695981039346656037UL;
        public long Count;

        public void Add(ReadOnlySpan<byte> bytes)
        {
            Count += bytes.Length;
            ulong h = Value;
            foreach (var b in bytes)
            {
                h ^= b;
                h *= 1099511628211UL;
            }
            Value = h;
        }
    }

    /// <summary>Passes writes through while adding them to a checksum.</summary>
    public sealed class SummingStream(Stream inner, Checksum sum) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            sum.Add(buffer);
            inner.Write(buffer);
        }

        public override void WriteByte(byte value)
        {
            Span<byte> one = [value];
            Write(one);
        }
    }
}

/// <summary>Writes a session to a recording as it is played, one frame record per frame.</summary>
internal sealed class Recorder : IDisposable
{
    private readonly FileStream _file;
    private readonly DeflateStream _deflate;
    private readonly BinaryWriter _out;
    private readonly RecordingFormat.Checksum _sum = new();
    private readonly byte[] _keysHeld = new byte[RecordingFormat.KeyBytes];
    private readonly byte[] _keysPressed = new byte[RecordingFormat.KeyBytes];
    private readonly byte[] _lastKeysHeld = new byte[RecordingFormat.KeyBytes];
    private float _lastDelta = float.NaN;
    private Vector2 _lastPointer = new(float.NaN);
    private int _lastPadHeld;
    private Vector2 _lastStick;
    private int _lastWidth = -1, _lastHeight = -1;
    private bool _finished;
    private long _ticks;

    public string Path { get; }
    public long Frames { get; private set; }

    private Recorder(string path, FileStream file)
    {
        Path = path;
        _file = file;
        _deflate = new DeflateStream(file, CompressionLevel.Fastest, leaveOpen: true);
        _out = new BinaryWriter(new RecordingFormat.SummingStream(_deflate, _sum), Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>Starts a recording at <paramref name="path"/>; an existing file there is replaced.</summary>
    public static Recorder Create(string path, RecordedStart start)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        try
        {
            var header = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true);
            header.Write(RecordingFormat.Magic);
            header.Write(RecordingFormat.FormatVersion);
            header.Write(BuildIdentity.Id);
            header.Write(Treadstorm.Game.GameInfo.Version);
            header.Flush();
            var r = new Recorder(full, file);
            r.WriteStart(start);
            return r;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private void WriteStart(RecordedStart s)
    {
        _out.Write(s.Seed);
        _out.Write((byte)((s.Autoplay ? 1 : 0) | (s.QuickStart ? 2 : 0) | (s.Offline ? 4 : 0)
            | (s.ScreenShake is not null ? 8 : 0) | (s.ScreenShake == true ? 16 : 0)));
        _out.Write(s.MusicVolume);
        _out.Write(s.EffectsVolume);
        WriteBlob(s.Settings);
        WriteBlob(s.Services);
    }

    private void WriteBlob(byte[]? bytes)
    {
        _out.Write(bytes?.Length ?? -1);
        if (bytes is not null) _out.Write(bytes);
    }

    /// <summary>Records the frame about to run: its time step, the input the world will read, the
    /// window size and whether the window lost focus just before it.</summary>
    public void Capture(World world, float delta, bool focusLost)
    {
        long start = Stopwatch.GetTimestamp();
        var next = world.Input.Next;
        bool keysChanged = ReadKeys(next);
        var (padHeld, padPressed) = ReadPad(next);
        var frame = new CapturedFrame(delta, next.PointerPosition, padHeld, padPressed, next.LeftStick, world.Screen.Width, world.Screen.Height);
        byte more = MoreOf(frame, focusLost);
        byte tag = TagOf(frame, next, keysChanged, more);
        Write(frame, tag, more);
        _lastDelta = delta;
        _lastPointer = frame.Pointer;
        _lastPadHeld = padHeld;
        _lastStick = frame.Stick;
        _lastWidth = frame.Width;
        _lastHeight = frame.Height;
        Frames++;
        _ticks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>What a frame carries besides its buttons and keys.</summary>
    private readonly record struct CapturedFrame(float Delta, Vector2 Pointer, int PadHeld, int PadPressed, Vector2 Stick, int Width, int Height);

    /// <summary>Fills the held and pressed key bits; true when they are to be written (a key pressed,
    /// or the held ones changed).</summary>
    private bool ReadKeys(InputFrame next)
    {
        Array.Clear(_keysHeld);
        Array.Clear(_keysPressed);
        bool anyPressed = false;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (next.KeyHeld((Key)k)) _keysHeld[k >> 3] |= (byte)(1 << (k & 7));
            if (next.KeyPressed((Key)k))
            {
                _keysPressed[k >> 3] |= (byte)(1 << (k & 7));
                anyPressed = true;
            }
        }
        return anyPressed || !_keysHeld.AsSpan().SequenceEqual(_lastKeysHeld);
    }

    private static (int Held, int Pressed) ReadPad(InputFrame next)
    {
        int padHeld = 0, padPressed = 0;
        for (int b = 1; b < RecordingFormat.PadBits; b++)
        {
            if (next.PadIsHeld((PadButton)b)) padHeld |= 1 << b;
            if (next.PadPressed((PadButton)b)) padPressed |= 1 << b;
        }
        return (padHeld, padPressed);
    }

    private byte MoreOf(in CapturedFrame frame, bool focusLost)
    {
        byte more = 0;
        if (frame.Width != _lastWidth || frame.Height != _lastHeight) more |= RecordingFormat.MoreSize;
        if (focusLost) more |= RecordingFormat.MoreFocusLost;
        return more;
    }

    /// <summary>The frame's tag: which of its parts changed since the last frame and are written.</summary>
    private byte TagOf(in CapturedFrame frame, InputFrame next, bool keysChanged, byte more)
    {
        byte tag = 0;
        if (BitConverter.SingleToInt32Bits(frame.Delta) != BitConverter.SingleToInt32Bits(_lastDelta)) tag |= RecordingFormat.Delta;
        if (!SameBits(frame.Pointer, _lastPointer)) tag |= RecordingFormat.Pointer;
        if (next.PointerDown) tag |= RecordingFormat.Down;
        if (next.PointerHeld) tag |= RecordingFormat.Held;
        if (next.PointerUp) tag |= RecordingFormat.Up;
        if (keysChanged) tag |= RecordingFormat.Keys;
        if (frame.PadPressed != 0 || frame.PadHeld != _lastPadHeld || !SameBits(frame.Stick, _lastStick)) tag |= RecordingFormat.Pad;
        if (more != 0) tag |= RecordingFormat.More;
        return tag;
    }

    private void Write(in CapturedFrame frame, byte tag, byte more)
    {
        _out.Write(tag);
        if (more != 0) _out.Write(more);
        if ((tag & RecordingFormat.Delta) != 0) _out.Write(frame.Delta);
        if ((tag & RecordingFormat.Pointer) != 0)
        {
            _out.Write(frame.Pointer.X);
            _out.Write(frame.Pointer.Y);
        }
        if ((tag & RecordingFormat.Keys) != 0)
        {
            _out.Write(_keysHeld);
            _out.Write(_keysPressed);
            _keysHeld.CopyTo(_lastKeysHeld, 0);
        }
        if ((tag & RecordingFormat.Pad) != 0)
        {
            _out.Write((ushort)frame.PadHeld);
            _out.Write((ushort)frame.PadPressed);
            _out.Write(frame.Stick.X);
            _out.Write(frame.Stick.Y);
        }
        if ((more & RecordingFormat.MoreSize) != 0)
        {
            _out.Write(frame.Width);
            _out.Write(frame.Height);
        }
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>Closes the recording with its trailer; returns a line for the log with its cost.</summary>
    public string Finish()
    {
        if (_finished) return "";
        _finished = true;
        long start = Stopwatch.GetTimestamp();
        _out.Write(RecordingFormat.More);
        _out.Write(RecordingFormat.MoreEnd);
        _out.Write(Frames);
        _out.Flush();
        // The checksum covers everything before it; it is written past the summing stream.
        var sum = BitConverter.GetBytes(_sum.Value);
        _deflate.Write(sum);
        _deflate.Dispose();
        _file.Flush(flushToDisk: true);
        long bytes = _file.Length;
        _file.Dispose();
        _ticks += Stopwatch.GetTimestamp() - start;
        double us = Frames > 0 ? Stopwatch.GetElapsedTime(0, _ticks).TotalMicroseconds / Frames : 0;
        double perFrame = Frames > 0 ? (double)bytes / Frames : 0, rawPerFrame = Frames > 0 ? (double)_sum.Count / Frames : 0;
        return $"recording: {Frames} frames in {bytes} bytes ({perFrame:0.00} bytes a frame, {rawPerFrame:0.00} before compression; " +
            $"{us:0.00} µs a frame to record) written to {Path}";
    }

    public void Dispose()
    {
        try
        {
            if (!_finished) Finish();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* the caller reported what failed */ }
        finally
        {
            // Closing twice is harmless; a finish that failed half-way must not leave the file open.
            _deflate.Dispose();
            _file.Dispose();
        }
    }
}

/// <summary>
/// A recording read back and checked whole before it plays (its checksum, every frame record and
/// the trailer), then fed to a world one frame after another. Only the decompressed records are
/// kept (about a byte a frame) and decoded as they play, so an hours-long recording costs little
/// memory.
/// </summary>
internal sealed class Recording
{
    private Cursor _cursor;
    private int _next;

    public RecordedStart Start { get; }
    public int FrameCount { get; }

    /// <summary>The size of the window in the first frame, for a replay in a window.</summary>
    public (int Width, int Height) FirstSize { get; }

    private Recording(byte[] body, int framesAt, RecordedStart start, int frames, (int, int) firstSize)
    {
        Start = start;
        FrameCount = frames;
        FirstSize = firstSize;
        _cursor = new Cursor(body, framesAt);
        if (frames > 0) _cursor.Read();
    }

    public static Recording Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"{path} cannot be read: {ex.Message}");
        }
        return Parse(bytes, path);
    }

    public static Recording Parse(byte[] bytes, string name)
    {
        var input = new MemoryStream(bytes, writable: false);
        var header = new BinaryReader(input, Encoding.UTF8);
        try
        {
            var magic = header.ReadBytes(RecordingFormat.Magic.Length);
            if (!magic.AsSpan().SequenceEqual(RecordingFormat.Magic)) throw new RecordingException($"{name} is not a Treadstorm recording");
            ushort format = header.ReadUInt16();
            string build = header.ReadString();
            header.ReadString(); // the version as players see it, for people reading the file
            if (format != RecordingFormat.FormatVersion || build != BuildIdentity.Id)
                throw new RecordingException($"{name} was recorded by another version of the game, {BuildIdentity.Describe(build.Length <= 32 ? build : "?")} " +
                    $"in a format {format}; this is {BuildIdentity.Describe(BuildIdentity.Id)}, which plays only its own recordings");
        }
        catch (EndOfStreamException)
        {
            throw new RecordingException($"{name} is not a Treadstorm recording (it ends inside its header)");
        }

        byte[] body;
        try
        {
            using var deflate = new DeflateStream(input, CompressionMode.Decompress);
            var ms = new MemoryStream();
            deflate.CopyTo(ms);
            body = ms.ToArray();
        }
        catch (InvalidDataException)
        {
            throw Damaged(name);
        }
        return Check(body, name);
    }

    private static RecordingException Damaged(string name) =>
        new($"{name} is damaged or incomplete (a session cut short before the game ended it, or a changed file); it cannot be replayed");

    private static Recording Check(byte[] body, string name)
    {
        if (body.Length < 8) throw Damaged(name);
        int length = body.Length - 8;
        var sum = new RecordingFormat.Checksum();
        sum.Add(body.AsSpan(0, length));
        if (sum.Value != BitConverter.ToUInt64(body, length)) throw Damaged(name);

        var s = new BinaryReader(new MemoryStream(body, 0, length, writable: false));
        try
        {
            int seed = s.ReadInt32();
            byte flags = s.ReadByte();
            float music = s.ReadSingle(), effects = s.ReadSingle();
            var settings = ReadBlob(s);
            var services = ReadBlob(s);
            var start = new RecordedStart(seed, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, music, effects, settings, services)
            {
                ScreenShake = (flags & 8) != 0 ? (flags & 16) != 0 : null,
            };
            int framesAt = (int)s.BaseStream.Position;

            // Every frame is read once now, so a replay never stops half-way on a bad record.
            var cursor = new Cursor(body, framesAt);
            int frames = 0;
            (int, int) first = (ReplayWindow.DefaultWidth, ReplayWindow.DefaultHeight);
            while (cursor.Read())
            {
                if (!float.IsFinite(cursor.Delta) || cursor.Delta < 0 || cursor.Width < 1 || cursor.Height < 1) throw Damaged(name);
                if (frames == 0) first = (cursor.Width, cursor.Height);
                frames++;
            }
            if (cursor.Trailer != frames || cursor.Position != length) throw Damaged(name);
            return new Recording(body, framesAt, start, frames, first);
        }
        catch (EndOfStreamException)
        {
            throw Damaged(name);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw Damaged(name);
        }
    }

    private static byte[]? ReadBlob(BinaryReader s)
    {
        int n = s.ReadInt32();
        if (n < 0) return null;
        if (n > RecordedStart.MaxStoreBytes) throw new EndOfStreamException();
        var b = s.ReadBytes(n);
        if (b.Length != n) throw new EndOfStreamException();
        return b;
    }

    /// <summary>Gives the world frame <paramref name="index"/>'s input and window size; returns its
    /// time step, and whether the window lost focus just before it. Frames are played in order.</summary>
    public float Apply(int index, World world, out bool focusLost)
    {
        if (index != _next || index >= FrameCount) throw new InvalidOperationException($"frame {index} asked for, frame {_next} is next");
        ref var c = ref _cursor;
        var next = world.Input.Next;
        next.Clear();
        next.PointerPosition = c.Pointer;
        next.PointerDown = (c.Flags & RecordingFormat.Down) != 0;
        next.PointerHeld = (c.Flags & RecordingFormat.Held) != 0;
        next.PointerUp = (c.Flags & RecordingFormat.Up) != 0;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            int bit = 1 << (k & 7);
            next.SetKey((Key)k, (c.KeysPressed[k >> 3] & bit) != 0, (c.KeysHeld[k >> 3] & bit) != 0);
        }
        for (int b = 1; b < RecordingFormat.PadBits; b++)
            next.SetPad((PadButton)b, (c.PadPressed & (1 << b)) != 0, (c.PadHeld & (1 << b)) != 0);
        next.LeftStick = c.Stick;
        world.Screen.Resize(c.Width, c.Height);
        focusLost = c.FocusLost;
        float delta = c.Delta;
        _next++;
        if (_next < FrameCount) c.Read();
        return delta;
    }

    /// <summary>The window size of frame <paramref name="index"/>, the one about to be played.</summary>
    public (int Width, int Height) SizeAt(int index) =>
        index == _next && index < FrameCount ? (_cursor.Width, _cursor.Height) : throw new InvalidOperationException($"frame {index} is not next");

    /// <summary>Reads the frame records one after another, carrying what a record leaves unsaid
    /// (unchanged since the last frame) over from the one before.</summary>
    private struct Cursor
    {
        private readonly byte[] _data;
        public int Position;
        public float Delta;
        public Vector2 Pointer;
        public byte Flags;
        public bool FocusLost;
        public readonly byte[] KeysHeld, KeysPressed;
        public int PadHeld, PadPressed;
        public Vector2 Stick;
        public int Width, Height;
        public long Trailer;

        public Cursor(byte[] data, int position)
        {
            _data = data;
            Position = position;
            KeysHeld = new byte[RecordingFormat.KeyBytes];
            KeysPressed = new byte[RecordingFormat.KeyBytes];
            Trailer = -1;
        }

        /// <summary>Reads the next frame; false at the end marker (then <see cref="Trailer"/> holds the frame count written).</summary>
        public bool Read()
        {
            byte tag = Byte();
            byte more = (tag & RecordingFormat.More) != 0 ? Byte() : (byte)0;
            if ((more & RecordingFormat.MoreEnd) != 0)
            {
                Trailer = BitConverter.ToInt64(Take(8));
                return false;
            }
            if ((tag & RecordingFormat.Delta) != 0) Delta = Single();
            if ((tag & RecordingFormat.Pointer) != 0) Pointer = new Vector2(Single(), Single());
            if ((tag & RecordingFormat.Keys) != 0)
            {
                Take(KeysHeld.Length).CopyTo(KeysHeld);
                Take(KeysPressed.Length).CopyTo(KeysPressed);
            }
            else Array.Clear(KeysPressed); // a press lasts one frame; the keys stay held
            if ((tag & RecordingFormat.Pad) != 0)
            {
                PadHeld = BitConverter.ToUInt16(Take(2));
                PadPressed = BitConverter.ToUInt16(Take(2));
                Stick = new Vector2(Single(), Single());
            }
            else PadPressed = 0;
            if ((more & RecordingFormat.MoreSize) != 0)
            {
                Width = BitConverter.ToInt32(Take(4));
                Height = BitConverter.ToInt32(Take(4));
            }
            Flags = (byte)(tag & (RecordingFormat.Down | RecordingFormat.Held | RecordingFormat.Up));
            FocusLost = (more & RecordingFormat.MoreFocusLost) != 0;
            return true;
        }

        private byte Byte() => Take(1)[0];

        private float Single() => BitConverter.ToSingle(Take(4));

        private ReadOnlySpan<byte> Take(int n)
        {
            if (Position + n > _data.Length - 8) throw new EndOfStreamException();
            var span = _data.AsSpan(Position, n);
            Position += n;
            return span;
        }
    }
}
