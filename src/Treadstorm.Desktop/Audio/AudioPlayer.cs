/*
 * Keeps raylib's voices in step with the audio sources of the game world. Open checks for a device
 * and has the registered clips synthesised; Update then compares each source with its Voice every
 * frame and starts, pauses, re-volumes or releases the raylib handle to match. Released handles go
 * back to free stacks on their Clip, and idle Voice objects to _spareVoices, so repeated sounds
 * need no new loading. Dispose returns the handles in use to those stacks first and then unloads,
 * in an order that respects what shares memory with what.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Treadstorm.Host;

namespace Treadstorm.Desktop.Audio;

/// <summary>
/// Plays the world's audio sources through raylib: each source that plays gets its own voice, so
/// volume, pause and stop are per source. One-shots are aliases of one loaded sound; looping
/// sources stream from memory so their loops join without a gap.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private sealed class Clip
    {
        public Sound Sound;
        /// <summary>
        /// Native memory, so the garbage collector cannot move it while a stream decodes from it.
        /// The clip owns it and Dispose frees it after the streams are unloaded.
        /// </summary>
        public byte* Wav;
        public int WavBytes;
        /// <summary>
        /// Stopped handles ready for reuse. The stacks grow to the largest number of voices that
        /// played this clip at once.
        /// </summary>
        public readonly Stack<Sound> FreeAliases = new();
        public readonly Stack<Music> FreeStreams = new();
    }

    private sealed class Voice
    {
        public AudioSource Source = null!;
        public Clip Clip = null!;
        public string ClipName = "";
        /// <summary>
        /// The source's PlayVersion at the last start; a difference tells Update that the source
        /// was played again, even if it never appeared silent in between.
        /// </summary>
        public int PlayVersion = -1;
        public bool Looping, Active, Paused;
        public float Volume = -1;
        public Sound Alias;
        public Music Stream;
    }

    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by object identity, so two sources with equal settings still get a voice each.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The active looping voices only. Start adds to it and Release removes from it, and Update
    /// feeds what is in it.
    /// </summary>
    private readonly List<Voice> _streaming = new();
    private readonly List<AudioSource> _gone = new();
    private readonly Stack<Voice> _spareVoices = new();
    private readonly Action<string> _log;

    public double SynthMilliseconds { get; private set; }
    public int ClipCount => _clips.Count;

    private AudioPlayer(Action<string> log) => _log = log;

    /// <summary>Opens the audio device and makes every registered clip; null (and one log line) when there is no device.</summary>
    public static AudioPlayer? Open(World world, Action<string> log)
    {
        if (!AnyAudioOutput())
        {
            log("no audio device (no sound card and no sound server); the game runs silent");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library, or one without the expected function, is treated like a
            // missing device; other exceptions reach the caller.
            log($"no audio device ({ex.GetType().Name}); the game runs silent");
            return null;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log("no audio device could be opened; the game runs silent");
            return null;
        }
        var p = new AudioPlayer(log);
        p.MakeClips(world.Audio.Clips);
        return p;
    }

    /// <summary>On Linux, a sound card or a sound server's socket; elsewhere we let the device try.
    /// Asking the audio library with neither present only fills the terminal with its complaints.</summary>
    internal static bool AnyAudioOutput()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private void MakeClips(IReadOnlyDictionary<string, float> clips)
    {
        var sw = Stopwatch.StartNew();
        var names = clips.Keys.ToArray();
        var pcm = new short[names.Length][];
        // Synthesis is pure computation and runs in parallel, each pass filling its own slot.
        // Loading into raylib and filling the dictionary follow on the calling thread, and the
        // time reported includes both.
        Parallel.For(0, names.Length, i => pcm[i] = SoundSynth.Make(names[i], clips[names[i]]));
        for (int i = 0; i < names.Length; i++) _clips[names[i]] = Load(pcm[i]);
        SynthMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    private static Clip Load(short[] pcm)
    {
        var clip = new Clip();
        fixed (short* p = pcm)
        {
            // With one channel a sample is also a frame, so the array length serves as the count.
            // raylib makes its own copy, so the pin can end right after the load.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.Rate, SampleSize = 16, Channels = 1, Data = p };
            clip.Sound = Raylib.LoadSoundFromWave(wave);
        }
        // A streamed copy for looping voices reads a WAV image that must outlive the stream.
        int dataBytes = pcm.Length * 2;
        clip.WavBytes = 44 + dataBytes;
        clip.Wav = (byte*)NativeMemory.Alloc((nuint)clip.WavBytes);
        var span = new Span<byte>(clip.Wav, clip.WavBytes);
        WriteWavHeader(span, dataBytes);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(span[44..]);
        return clip;
    }

    /// <summary>
    /// Writes the 44 byte header that must sit directly before the samples. One second of sound has
    /// 44100 * 2 = 88200 data bytes, so the size at offset 4 is 88236: the whole image less its
    /// first 8 bytes.
    /// </summary>
    internal static void WriteWavHeader(Span<byte> h, int dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);   // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);   // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SoundSynth.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SoundSynth.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }

    private Clip? ClipFor(World world, string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        if (name.Length == 0) return null;
        // Registered after start-up, or never: make it now from the length the host knows.
        c = Load(SoundSynth.Make(name, world.Audio.LengthOf(name)));
        _clips[name] = c;
        return c;
    }

    /// <summary>Brings every voice in line with its source; call once per frame after the world ran.</summary>
    public void Update(World world)
    {
        var sources = world.Audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            bool sounding = s.IsPlaying || s.IsPaused;
            if (!_voices.TryGetValue(s, out var v))
            {
                // A source that is paused before it ever had a voice waits until it plays, so
                // silent sources cost no voice.
                if (!s.IsPlaying) continue;
                v = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
                v.Source = s;
                // Clears the number left by the previous owner of a reused voice, so that it
                // cannot pass for this source's current one.
                v.PlayVersion = -1;
                _voices[s] = v;
            }

            // Starts afresh on a replay, a changed clip name or a voice that is idle. The source
            // alone decides when a sound is over; raylib is not asked whether it finished.
            if (sounding && (v.PlayVersion != s.PlayVersion || !v.Active || v.ClipName != s.Clip))
            {
                Start(world, v, s);
            }
            else if (!sounding && v.Active)
            {
                Release(v);
            }
            if (!v.Active) continue;

            if (s.IsPaused != v.Paused)
            {
                v.Paused = s.IsPaused;
                if (v.Looping) { if (v.Paused) Raylib.PauseMusicStream(v.Stream); else Raylib.ResumeMusicStream(v.Stream); }
                else if (v.Paused) Raylib.PauseSound(v.Alias); else Raylib.ResumeSound(v.Alias);
            }
            float vol = Math.Clamp(s.Volume, 0f, 1f);
            // Calls raylib only on a change. Start already stores the clamped volume, so a voice
            // begun in this pass is not set twice.
            if (vol != v.Volume)
            {
                v.Volume = vol;
                if (v.Looping) Raylib.SetMusicVolume(v.Stream, vol); else Raylib.SetSoundVolume(v.Alias, vol);
            }
        }

        // Sources that left the world stop with it.
        if (_voices.Count > sources.Count || world.Time.FrameCount % 30 == 0)
        {
            // Reached when voices outnumber sources, which means some voice has lost its source,
            // and on every 30th frame for those the count does not reveal: with 5 sources and 3
            // voices, one voice may still be stale.
            _gone.Clear();
            foreach (var (src, v) in _voices)
                if (src.IsDestroyed || (!v.Active && !src.IsPlaying)) _gone.Add(src);
            // Removal waits for a second pass so that the dictionary is not changed while it is
            // being enumerated.
            foreach (var src in _gone)
            {
                var v = _voices[src];
                Release(v);
                _voices.Remove(src);
                // A pooled voice must not keep a departed source alive.
                v.Source = null!;
                _spareVoices.Push(v);
            }
        }

        // Streams hold only a short buffer and fall silent unless refilled each frame. Coming
        // last, this also feeds the ones started above.
        for (int i = 0; i < _streaming.Count; i++) Raylib.UpdateMusicStream(_streaming[i].Stream);
    }

    private void Start(World world, Voice v, AudioSource s)
    {
        // Hands back the old handle while v.Looping and v.Clip still describe it; after they are
        // overwritten it would land on the wrong stack.
        Release(v);
        var clip = ClipFor(world, s.Clip);
        v.PlayVersion = s.PlayVersion;
        v.ClipName = s.Clip;
        // An empty clip name leaves the voice inactive, so nothing sounds.
        if (clip is null) return;
        v.Clip = clip;
        // Loop is read at the start only, because it decides which kind of handle the voice holds;
        // a change takes effect at the next start.
        v.Looping = s.Loop;
        v.Volume = Math.Clamp(s.Volume, 0f, 1f);
        v.Paused = false;
        if (v.Looping)
        {
            v.Stream = clip.FreeStreams.Count > 0 ? clip.FreeStreams.Pop() : Raylib.LoadMusicStreamFromMemory((sbyte*)Ascii(".wav"), clip.Wav, clip.WavBytes);
            v.Stream.Looping = true;
            Raylib.SetMusicVolume(v.Stream, v.Volume);
            Raylib.PlayMusicStream(v.Stream);
            _streaming.Add(v);
        }
        else
        {
            v.Alias = clip.FreeAliases.Count > 0 ? clip.FreeAliases.Pop() : Raylib.LoadSoundAlias(clip.Sound);
            Raylib.SetSoundVolume(v.Alias, v.Volume);
            Raylib.PlaySound(v.Alias);
        }
        v.Active = true;
        // A source that is already paused is started and paused at once, so that a later resume
        // has something to continue.
        if (s.IsPaused)
        {
            v.Paused = true;
            if (v.Looping) Raylib.PauseMusicStream(v.Stream); else Raylib.PauseSound(v.Alias);
        }
    }

    private void Release(Voice v)
    {
        // Makes a second call harmless; otherwise the same handle would be pushed twice and two
        // voices would share it.
        if (!v.Active) return;
        v.Active = false;
        if (v.Looping)
        {
            Raylib.StopMusicStream(v.Stream);
            _streaming.Remove(v);
            v.Clip.FreeStreams.Push(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            v.Clip.FreeAliases.Push(v.Alias);
        }
    }

    private static byte* _wavExt;

    /// <summary>
    /// Makes a zero-terminated copy on the first call and returns that same copy afterwards,
    /// whatever is passed, so it serves one string only: the type tag for streams.
    /// </summary>
    private static byte* Ascii(string s)
    {
        if (_wavExt is null)
        {
            _wavExt = (byte*)NativeMemory.Alloc((nuint)s.Length + 1);
            for (int i = 0; i < s.Length; i++) _wavExt[i] = (byte)s[i];
            _wavExt[s.Length] = 0;
        }
        return _wavExt;
    }

    public void Dispose()
    {
        // Puts the handles in use on their clips' free stacks, so the loops below reach them too.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            while (c.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(c.FreeAliases.Pop());
            while (c.FreeStreams.Count > 0) Raylib.UnloadMusicStream(c.FreeStreams.Pop());
            // Aliases share this sound's samples and streams read the WAV image, so both had to go
            // first; the device closes last because unloading still needs it.
            Raylib.UnloadSound(c.Sound);
            NativeMemory.Free(c.Wav);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
