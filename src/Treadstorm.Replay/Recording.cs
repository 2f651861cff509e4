using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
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

    /// <summary>The player's premium skin and stat boost switches as the session started: the boost
    /// changes the tank's figures, so a replay must start with the same ones.</summary>
    public bool PremiumSkin { get; init; }
    public bool StatBoost { get; init; }

    /// <summary>A store file larger than this is not the game's (the store refuses it too) and is kept as absent.</summary>
    public const int MaxStoreBytes = StoreFile.MaxBytes;

    /// <summary>The bytes of a store file as the game is about to read them; null when there is none.</summary>
    public static byte[]? ReadStoreFile(string path)
    {
        try
        {
            return BoundedFile.Read(path, MaxStoreBytes);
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
/// in a build made from the same sources and content, because any change to either can change the
/// run. The code's part is the hash of each assembly's own sources, written into it when it is
/// built, so a build for playing and a trimmed release build of one commit agree.
/// </summary>
internal static class BuildIdentity
{
    public static string Id { get; } = Compute();

    public static string Describe(string version, string id) => $"{Treadstorm.Game.GameInfo.Title} {version} (build {id})";

    /// <summary>This game's version and build, as --version and the refusals say them.</summary>
    public static string Describe() => Describe(Treadstorm.Game.GameInfo.Version, Id);

    private static string Compute()
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var asm in new[] { typeof(World).Assembly, typeof(Treadstorm.Game.GameBoot).Assembly, typeof(BuildIdentity).Assembly })
        {
            // A build without the sources' hash (none is made so) falls back to the assembly's own id.
            var sources = asm.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "SourceHash")?.Value
                ?? asm.ManifestModule.ModuleVersionId.ToString();
            sha.AppendData(Encoding.UTF8.GetBytes($"{asm.GetName().Name}={sources}\n"));
        }
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(content))
        {
            foreach (var file in Directory.GetFiles(content, "*.txt", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(content, file).Replace('\\', '/')));
                try { sha.AppendData(BoundedFile.Read(file, Treadstorm.Game.Content.ContentText.MaxFileBytes)); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The game refuses to start on such a file; the id only has to differ from a good one.
                    sha.AppendData(Encoding.UTF8.GetBytes("unreadable"));
                }
            }
        }
        return Convert.ToHexString(sha.GetHashAndReset(), 0, 8).ToLowerInvariant();
    }
}

/// <summary>
/// The file: a plain header (magic, format, build, version), then chunks, each written whole and
/// flushed to the system at least once a second while the session runs, so a session cut short by
/// a crash or a kill keeps all but its last second. A chunk is a kind byte (1 for the last), the
/// deflated length, the length it inflates to, the checksum of everything inflated so far, and the
/// deflated bytes. Inflated and put end to end they are the start of the session, one record per
/// frame and (in the last chunk) an end mark with the frame count. A frame record is a tag byte
/// saying what changed since the last frame, followed by only that: the time step, the pointer,
/// the keys, the gamepad, the window size, a lost focus, the characters typed.
/// </summary>
internal static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "TSREPLAY"u8;
    public const ushort FormatVersion = 3;

    public const byte Delta = 1, Pointer = 2, Down = 4, Held = 8, Up = 16, Keys = 32, Pad = 64, More = 128;
    public const byte MoreSize = 1, MoreFocusLost = 2, MoreText = 4, MoreEnd = 128;

    /// <summary>A chunk's kind byte, its two lengths and its checksum.</summary>
    public const int ChunkHeadBytes = 17;
    public const byte ChunkFrames = 0, ChunkLast = 1;

    /// <summary>The largest recording file read: an hour in a window is under a megabyte.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>The most input a recording may inflate to (a window's hour is about a megabyte).</summary>
    public const int MaxBodyBytes = 64 * 1024 * 1024;

    /// <summary>The most one chunk may inflate to: the first carries the two store files.</summary>
    public const int MaxChunkBytes = 2 * RecordedStart.MaxStoreBytes + 64 * 1024;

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
}

/// <summary>Writes a session to a recording as it is played, one frame record per frame, a chunk
/// to the file at least once a second. A file that can no longer be written (a full disk, a
/// removed folder) stops the recording with one line; the session goes on.</summary>
internal sealed class Recorder : IDisposable
{
    private readonly FileStream _file;
    private readonly MemoryStream _raw = new();
    private readonly MemoryStream _packed = new();
    private readonly BinaryWriter _out;
    private readonly RecordingFormat.Checksum _sum = new();
    private readonly long _chunkTicks;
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
    private long _chunkStartedAt;

    public string Path { get; }
    public long Frames { get; private set; }

    /// <summary>Frames that are in the file (in whole chunks) so far.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Why the recording stopped before the session ended; null while it is whole.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once the file holds the whole session with its end mark.</summary>
    public bool Complete { get; private set; }

    private Recorder(string path, FileStream file, TimeSpan chunkEvery)
    {
        Path = path;
        _file = file;
        _chunkTicks = (long)(chunkEvery.TotalSeconds * Stopwatch.Frequency);
        _out = new BinaryWriter(_raw, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>Starts a recording at <paramref name="path"/>; an existing file there is replaced. The
    /// header and the start of the session are in the file when this returns. <paramref name="chunkEvery"/>
    /// is how often what was recorded goes to the file (a second unless a test asks otherwise).</summary>
    public static Recorder Create(string path, RecordedStart start, TimeSpan? chunkEvery = null)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1);
        try
        {
            var header = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true);
            header.Write(RecordingFormat.Magic);
            header.Write(RecordingFormat.FormatVersion);
            header.Write(BuildIdentity.Id);
            header.Write(Treadstorm.Game.GameInfo.Version);
            header.Flush();
            var r = new Recorder(full, file, chunkEvery ?? TimeSpan.FromSeconds(1));
            r.WriteStart(start);
            r.WriteChunk(last: false);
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
            | (s.ScreenShake is not null ? 8 : 0) | (s.ScreenShake == true ? 16 : 0)
            | (s.PremiumSkin ? 32 : 0) | (s.StatBoost ? 64 : 0)));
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
        if (_finished || Failure is not null) return;
        long start = Stopwatch.GetTimestamp();
        var next = world.Input.Next;
        bool keysChanged = ReadKeys(next);
        var (padHeld, padPressed) = ReadPad(next);
        var frame = new CapturedFrame(delta, next.PointerPosition, padHeld, padPressed, next.LeftStick, world.Screen.Width, world.Screen.Height);
        byte more = MoreOf(frame, focusLost);
        if (next.TypedCount > 0) more |= RecordingFormat.MoreText;
        byte tag = TagOf(frame, next, keysChanged, more);
        Write(frame, tag, more);
        if ((more & RecordingFormat.MoreText) != 0) WriteTyped(next.Typed);
        _lastDelta = delta;
        _lastPointer = frame.Pointer;
        _lastPadHeld = padHeld;
        _lastStick = frame.Stick;
        _lastWidth = frame.Width;
        _lastHeight = frame.Height;
        Frames++;
        if (start - _chunkStartedAt >= _chunkTicks) WriteChunkOrStop(world);
        _ticks += Stopwatch.GetTimestamp() - start;
    }

    private void WriteChunkOrStop(World world)
    {
        try
        {
            WriteChunk(last: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Stop(ex);
            world.Log($"recording stopped: {Path} cannot be written ({ex.Message}); the session goes on, and the recording holds its first {FramesWritten} frames");
        }
    }

    private void Stop(Exception ex)
    {
        Failure = ex.Message;
        _raw.SetLength(0);
        try { _file.Dispose(); }
        catch (Exception closing) when (closing is IOException or UnauthorizedAccessException) { /* the first failure is the one told */ }
    }

    /// <summary>Deflates what was recorded since the last chunk and hands it to the system, so a
    /// crash from here on loses nothing before it.</summary>
    private void WriteChunk(bool last)
    {
        _chunkStartedAt = Stopwatch.GetTimestamp();
        int rawLength = (int)_raw.Length;
        if (rawLength == 0 && !last) return;
        var raw = _raw.GetBuffer().AsSpan(0, rawLength);
        _sum.Add(raw);
        _packed.SetLength(0);
        using (var deflate = new DeflateStream(_packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(raw);
        Span<byte> head = stackalloc byte[RecordingFormat.ChunkHeadBytes];
        head[0] = last ? RecordingFormat.ChunkLast : RecordingFormat.ChunkFrames;
        BinaryPrimitives.WriteUInt32LittleEndian(head[1..], (uint)_packed.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(head[5..], (uint)rawLength);
        BinaryPrimitives.WriteUInt64LittleEndian(head[9..], _sum.Value);
        _file.Write(head);
        _file.Write(_packed.GetBuffer(), 0, (int)_packed.Length);
        _file.Flush();
        _raw.SetLength(0);
        FramesWritten = Frames;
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

    // The characters typed in a frame, after everything else it holds: a count, then each as UTF-16.
    private void WriteTyped(ReadOnlySpan<char> typed)
    {
        _out.Write((byte)typed.Length);
        foreach (var ch in typed) _out.Write((ushort)ch);
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>Closes the recording with its end mark; returns a line for the log with its cost. A
    /// recording that had stopped says so instead. Throws when the last chunk cannot be written.</summary>
    public string Finish()
    {
        if (_finished) return "";
        _finished = true;
        if (Failure is not null) return $"recording: {Path} stopped early ({Failure}); it holds {FramesWritten} of the session's {Frames} frames";
        long start = Stopwatch.GetTimestamp();
        _out.Write(RecordingFormat.More);
        _out.Write(RecordingFormat.MoreEnd);
        _out.Write(Frames);
        try
        {
            WriteChunk(last: true);
            _file.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Stop(ex);
            throw;
        }
        Complete = true;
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
            try { _file.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* as above */ }
        }
    }
}

/// <summary>
/// A recording read back and checked whole before it plays (every chunk's checksum, every frame
/// record and the end mark), then fed to a world one frame after another. A recording whose end is
/// missing (its session was cut short by a crash or a kill) plays up to its last whole chunk, and
/// <see cref="CutShort"/> says so. Only the inflated records are kept (a few bytes a frame) and
/// decoded as they play, so an hours-long recording costs little memory.
/// </summary>
internal sealed class Recording
{
    private Cursor _cursor;
    private int _next;

    public RecordedStart Start { get; }
    public int FrameCount { get; }

    /// <summary>True when the recording has no end: it plays its first <see cref="FrameCount"/> frames.</summary>
    public bool CutShort { get; }

    /// <summary>The real time its frames took, in seconds.</summary>
    public double Seconds { get; }

    /// <summary>The size of the window in the first frame, for a replay in a window.</summary>
    public (int Width, int Height) FirstSize { get; }

    private Recording(byte[] body, int length, int framesAt, RecordedStart start, int frames, (int, int) firstSize, bool cutShort, double seconds)
    {
        Start = start;
        FrameCount = frames;
        FirstSize = firstSize;
        CutShort = cutShort;
        Seconds = seconds;
        _cursor = new Cursor(body, length, framesAt);
        if (frames > 0) _cursor.Read();
    }

    public static Recording Load(string path)
    {
        byte[] bytes;
        try { bytes = BoundedFile.Read(path, RecordingFormat.MaxFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"{path} cannot be read: {ex.Message.TrimEnd('.')}");
        }
        return Parse(bytes, path);
    }

    /// <summary>Reads a recording from its bytes; <paramref name="maxBodyBytes"/> bounds what its
    /// chunks may inflate to, for callers that take recordings from strangers.</summary>
    public static Recording Parse(byte[] bytes, string name, int maxBodyBytes = RecordingFormat.MaxBodyBytes)
    {
        int pos = CheckHeader(bytes, name);
        var body = new MemoryStream();
        var sum = new RecordingFormat.Checksum();
        bool ended = false;
        while (pos < bytes.Length)
        {
            // A chunk that is not all there is where a crash or a kill stopped the writing.
            if (bytes.Length - pos < RecordingFormat.ChunkHeadBytes) break;
            var head = bytes.AsSpan(pos, RecordingFormat.ChunkHeadBytes);
            byte kind = head[0];
            uint packed = BinaryPrimitives.ReadUInt32LittleEndian(head[1..]);
            uint raw = BinaryPrimitives.ReadUInt32LittleEndian(head[5..]);
            ulong expected = BinaryPrimitives.ReadUInt64LittleEndian(head[9..]);
            if (kind > RecordingFormat.ChunkLast || raw > RecordingFormat.MaxChunkBytes || packed > RecordingFormat.MaxFileBytes) throw Damaged(name);
            if (bytes.Length - pos - RecordingFormat.ChunkHeadBytes < packed) break;
            if (body.Length + raw > maxBodyBytes)
                throw new RecordingException($"{name} holds more input than the {maxBodyBytes} bytes a recording may; it cannot be replayed");
            int at = (int)body.Length;
            body.SetLength(at + raw);
            if (!Inflate(bytes, pos + RecordingFormat.ChunkHeadBytes, (int)packed, body.GetBuffer().AsSpan(at, (int)raw))) throw Damaged(name);
            sum.Add(body.GetBuffer().AsSpan(at, (int)raw));
            if (sum.Value != expected) throw Damaged(name);
            pos += RecordingFormat.ChunkHeadBytes + (int)packed;
            if (kind == RecordingFormat.ChunkLast)
            {
                if (pos != bytes.Length) throw Damaged(name);
                ended = true;
                break;
            }
        }
        return Check(body.GetBuffer(), (int)body.Length, name, ended);
    }

    /// <summary>Checks the magic, the format and the build; returns where the chunks start.</summary>
    private static int CheckHeader(byte[] bytes, string name)
    {
        var magic = RecordingFormat.Magic;
        if (bytes.Length < magic.Length || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new RecordingException($"{name} is not a Treadstorm recording");
        int pos = magic.Length;
        if (bytes.Length < pos + 2) throw new RecordingException($"{name} is not a Treadstorm recording (it ends inside its header)");
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(pos));
        pos += 2;
        var build = ShortText(bytes, ref pos);
        var version = ShortText(bytes, ref pos);
        if (format == RecordingFormat.FormatVersion && build == BuildIdentity.Id && version is not null) return pos;
        if (format == RecordingFormat.FormatVersion && (build is null || version is null))
            throw new RecordingException($"{name} is not a Treadstorm recording (it ends inside its header)");
        throw new RecordingException($"{name} was recorded by another version of the game, {BuildIdentity.Describe(version ?? "?", build ?? "?")} " +
            $"in recording format {format}; this is {BuildIdentity.Describe()} in format {RecordingFormat.FormatVersion}, which plays only its own recordings");
    }

    /// <summary>A short printable string as the header holds them (a length byte, then UTF-8); null when it is not one.</summary>
    private static string? ShortText(byte[] bytes, ref int pos)
    {
        if (pos >= bytes.Length) return null;
        int n = bytes[pos];
        if (n >= 128 || pos + 1 + n > bytes.Length) return null;
        var span = bytes.AsSpan(pos + 1, n);
        foreach (var b in span)
            if (b < 0x20 || b >= 0x7F) return null;
        pos += 1 + n;
        return Encoding.ASCII.GetString(span);
    }

    /// <summary>Inflates a chunk into exactly <paramref name="into"/>; false when it inflates to more, less or nothing sound.</summary>
    private static bool Inflate(byte[] bytes, int at, int length, Span<byte> into)
    {
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes, at, length, writable: false), CompressionMode.Decompress);
            int got = 0;
            while (got < into.Length)
            {
                int n = deflate.Read(into[got..]);
                if (n == 0) return false;
                got += n;
            }
            Span<byte> past = stackalloc byte[1];
            return deflate.Read(past) == 0;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static RecordingException Damaged(string name) =>
        new($"{name} is damaged (a changed file, not one cut short); it cannot be replayed");

    private static Recording Check(byte[] body, int length, string name, bool ended)
    {
        var s = new BinaryReader(new MemoryStream(body, 0, length, writable: false));
        try
        {
            int seed = s.ReadInt32();
            byte flags = s.ReadByte();
            if ((flags & 128) != 0) throw Damaged(name);
            float music = s.ReadSingle(), effects = s.ReadSingle();
            var settings = ReadBlob(s);
            var services = ReadBlob(s);
            var start = new RecordedStart(seed, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, music, effects, settings, services)
            {
                ScreenShake = (flags & 8) != 0 ? (flags & 16) != 0 : null,
                PremiumSkin = (flags & 32) != 0,
                StatBoost = (flags & 64) != 0,
            };
            int framesAt = (int)s.BaseStream.Position;

            // Every frame is read once now, so a replay never stops half-way on a bad record.
            var cursor = new Cursor(body, length, framesAt);
            int frames = 0;
            double seconds = 0;
            (int, int) first = (ReplayWindow.DefaultWidth, ReplayWindow.DefaultHeight);
            while ((ended || cursor.Position < length) && cursor.Read())
            {
                if (!float.IsFinite(cursor.Delta) || cursor.Delta < 0 || cursor.Width < 1 || cursor.Height < 1) throw Damaged(name);
                if (frames == 0) first = (cursor.Width, cursor.Height);
                frames++;
                seconds += cursor.Delta;
            }
            if (ended ? cursor.Trailer != frames || cursor.Position != length : cursor.Trailer >= 0) throw Damaged(name);
            if (!ended && frames == 0)
                throw new RecordingException($"{name} is incomplete: its session was cut short before a second of it was written; there is nothing to replay");
            return new Recording(body, length, framesAt, start, frames, first, !ended, seconds);
        }
        catch (EndOfStreamException)
        {
            // The start is written whole in the first chunk, and chunks end between frames.
            throw ended || length > 0 ? Damaged(name) : new RecordingException($"{name} is incomplete: it ends inside its start; there is nothing to replay");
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
        for (int t = 0; t < c.TypedCount; t++) next.Type(c.Typed[t]);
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
        private readonly int _length;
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
        public readonly char[] Typed;
        public int TypedCount;

        public Cursor(byte[] data, int length, int position)
        {
            _data = data;
            _length = length;
            Position = position;
            KeysHeld = new byte[RecordingFormat.KeyBytes];
            KeysPressed = new byte[RecordingFormat.KeyBytes];
            Typed = new char[InputFrame.MaxTyped];
            Trailer = -1;
        }

        /// <summary>Reads the next frame; false at the end mark (then <see cref="Trailer"/> holds the frame count written).</summary>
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
            TypedCount = 0;
            if ((more & RecordingFormat.MoreText) != 0)
            {
                // A count the game never writes, or a character it never types, is a changed file.
                int n = Byte();
                if (n < 1 || n > Typed.Length) throw new EndOfStreamException();
                for (int t = 0; t < n; t++)
                {
                    char ch = (char)BitConverter.ToUInt16(Take(2));
                    if (ch < ' ' || ch == (char)0x7F) throw new EndOfStreamException();
                    Typed[t] = ch;
                }
                TypedCount = n;
            }
            return true;
        }

        private byte Byte() => Take(1)[0];

        private float Single() => BitConverter.ToSingle(Take(4));

        private ReadOnlySpan<byte> Take(int n)
        {
            if (Position + n > _length) throw new EndOfStreamException();
            var span = _data.AsSpan(Position, n);
            Position += n;
            return span;
        }
    }
}
