using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Treadstorm.Host;

namespace Treadstorm.Desktop.Audio;

/// <summary>
/// Plays the world's audio sources through one raylib stream that the <see cref="Mixer"/> fills
/// from the sound device's own thread. Each source that plays gets a voice of its own, so volume,
/// pause and stop are per source; the world's sources follow the device's clock through
/// <see cref="IAudioDevice"/>, so a sound counts as playing until the device has played its end.
/// </summary>
internal sealed unsafe partial class AudioPlayer : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public AudioSource Source = null!;
        public string ClipName = "";
        public int PlayVersion = -1;
        public int Slot = -1, Generation;
        public bool Loop;
        public long SeenFrame;
    }

    private readonly Dictionary<string, float[]> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _live = new();
    private readonly Stack<Voice> _spareVoices = new();
    private readonly Mixer _mixer = new();
    private readonly World _world;
    private AudioStream _stream;
    private bool _streamOpen;
    private long _frame;

    // The device's thread reaches the mixer through this; one player is open at a time.
    private static Mixer? _deviceMixer;

    public double SynthMilliseconds { get; private set; }
    public int ClipCount => _clips.Count;
    internal Mixer Mixer => _mixer;

    private AudioPlayer(World world) => _world = world;

    /// <summary>
    /// Starts opening the audio device and making every registered clip on a thread of their own, so
    /// the window's first frame never waits for a sound server. Until the device is ready the
    /// world's sounds wait for it at their start, as sounds the device has not taken up yet do;
    /// call <see cref="Opening.Ready"/> on the game thread each frame to attach it when it is.
    /// </summary>
    public static Opening OpenInBackground(World world, Action<string> log)
    {
        var clips = new Dictionary<string, float>(world.Audio.Clips, StringComparer.Ordinal);
        world.Audio.Device = Opening.Awaited;
        return new Opening(world, Task.Run(() => Open(world, clips, log)));
    }

    /// <summary>The device on its way: the player once it is open, null when there is none.</summary>
    internal sealed class Opening(World world, Task<AudioPlayer?> task)
    {
        private AudioPlayer? _player;
        private bool _settled;

        /// <summary>Stands in for the device while it opens: it has taken nothing up yet.</summary>
        internal static readonly IAudioDevice Awaited = new AwaitedDevice();

        /// <summary>How long after the start of opening the device was ready (or found missing).</summary>
        public double ReadyMilliseconds { get; private set; } = -1;
        private readonly Stopwatch _since = Stopwatch.StartNew();

        /// <summary>The player once the device is open (attached to the world on this call, on the
        /// game thread), null while it opens and when there is no device.</summary>
        public AudioPlayer? Ready()
        {
            if (_settled || !task.IsCompleted) return _player;
            _settled = true;
            ReadyMilliseconds = _since.Elapsed.TotalMilliseconds;
            _player = task.IsCompletedSuccessfully ? task.Result : null;
            if (world.Audio.Device == Awaited) world.Audio.Device = _player;
            return _player;
        }

        /// <summary>Lets go of the device; one still opening is closed when it is ready, unwaited.</summary>
        public void Release()
        {
            if (Ready() is { } player) player.Dispose();
            else if (!_settled) task.ContinueWith(static t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            if (world.Audio.Device == Awaited) world.Audio.Device = null;
        }

        private sealed class AwaitedDevice : IAudioDevice
        {
            public AudioProgress? Progress(AudioSource source) => null;
        }
    }

    /// <summary>Opens the audio device and makes every clip; null (and one log line) when there is no device.</summary>
    private static AudioPlayer? Open(World world, IReadOnlyDictionary<string, float> clips, Action<string> log)
    {
        if (!AnyAudioOutput())
        {
            log("no audio device (no sound card and no sound server); the game runs silent");
            return null;
        }
        try
        {
            // The audio library and the system's sound layers under it explain at length on the
            // terminal why they found no device; the game's own line says what matters.
            NativeOutput.WhileMuted(Raylib.InitAudioDevice);
            if (!Raylib.IsAudioDeviceReady())
            {
                log("no audio device could be opened; the game runs silent");
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log($"no audio device ({ex.GetType().Name}); the game runs silent");
            return null;
        }
        var p = new AudioPlayer(world);
        p.MakeClips(clips);
        p.OpenStream();
        return p;
    }

    /// <summary>On Linux, a sound card or a sound server that answers; elsewhere we let the device try.
    /// Asking the audio library with neither present only fills the terminal with its complaints.</summary>
    internal static bool AnyAudioOutput()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        var server = Environment.GetEnvironmentVariable("PULSE_SERVER");
        if (!string.IsNullOrEmpty(server))
            return !server.StartsWith("unix:", StringComparison.Ordinal) || Answers(server["unix:".Length..]);
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (Answers(Path.Combine(runtime, "pulse", "native")) || Answers(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>A sound server's socket that a server is listening on (a socket left behind by one that has gone does not).</summary>
    internal static bool Answers(string socketPath)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>A player with its clips and mixer but no device: whoever holds it calls
    /// <see cref="Mixer.Mix"/> as the device would (tests, benchmarks).</summary>
    internal static AudioPlayer Detached(World world)
    {
        var p = new AudioPlayer(world);
        p.MakeClips(world.Audio.Clips);
        world.Audio.Device = p;
        return p;
    }

    private void MakeClips(IReadOnlyDictionary<string, float> clips)
    {
        var sw = Stopwatch.StartNew();
        var names = clips.Keys.ToArray();
        var pcm = new float[names.Length][];
        Parallel.For(0, names.Length, i => pcm[i] = SoundSynth.MakeFloat(names[i], clips[names[i]]));
        for (int i = 0; i < names.Length; i++) _clips[names[i]] = pcm[i];
        SynthMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    private void OpenStream()
    {
        _deviceMixer = _mixer;
        _mixer.OpenedAt = Stopwatch.GetTimestamp();
        _stream = Raylib.LoadAudioStream(Mixer.Rate, 32, 1);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _streamOpen = true;
    }

    private static int _threadRaised;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (_threadRaised == 0) RaiseThisThread();
            var m = _deviceMixer;
            if (m is null) output.Clear();
            else m.Mix(output);
        }
        catch
        {
            // Nothing may escape into the device's thread; a failed mix is a moment of silence.
            output.Clear();
        }
    }

    /// <summary>The device's thread must never wait behind the rest of the machine: it asks for a
    /// better place in the queue for the processor where the system allows it (on Linux: the
    /// process may lower its nice value), and carries on as it is where not.</summary>
    private static void RaiseThisThread()
    {
        _threadRaised = 1;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int tid = gettid();
            if (tid > 0) setpriority(0 /* PRIO_PROCESS: here, one thread */, tid, -10);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int gettid();

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int prio);

    private float[]? ClipFor(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        if (name.Length == 0) return null;
        // Registered after start-up, or never: make it now from the length the host knows.
        c = SoundSynth.MakeFloat(name, _world.Audio.LengthOf(name));
        _clips[name] = c;
        return c;
    }

    /// <summary>Brings every voice in line with its source; call once per frame after the world ran,
    /// with the time the frame began (so the log can say how long a sound took to be heard).</summary>
    public void Update(World world, long frameStartedAt = 0)
    {
        _frame++;
        var sources = world.Audio.Sources;
        lock (_mixer.Gate)
        {
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                if (!s.IsDestroyed) Follow(s, frameStartedAt);
            }
            LetGoOfLeftSources();
            _mixer.Collect();
        }
    }

    /// <summary>Brings the voice of one source in line with it, giving it a voice when it starts to sound.</summary>
    private void Follow(AudioSource s, long frameStartedAt)
    {
        bool sounding = s.IsPlaying || s.IsPaused;
        if (!_voices.TryGetValue(s, out var v))
        {
            if (!sounding) return;
            v = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
            v.Source = s;
            v.PlayVersion = -1;
            v.Slot = -1;
            _voices[s] = v;
            _live.Add(v);
        }
        v.SeenFrame = _frame;

        if (!sounding)
        {
            // Stopped by the game (a finished sound is already over in the mixer).
            LetGo(v, fade: true);
            return;
        }
        float volume = Math.Clamp(s.Volume, 0f, 1f);
        // Paused by the game or held by the world's stopped clock: either way it waits, silent.
        bool waits = s.IsPaused || s.IsHeld;
        if (v.PlayVersion != s.PlayVersion || v.ClipName != s.Clip)
        {
            // Played again: the sound still going fades out under the new one.
            LetGo(v, fade: true);
            v.PlayVersion = s.PlayVersion;
            v.ClipName = s.Clip;
            v.Loop = s.Loop;
            var clip = ClipFor(s.Clip);
            if (clip is null) return;
            v.Slot = _mixer.Start(clip, volume, s.Loop, waits, frameStartedAt);
            if (v.Slot >= 0) v.Generation = _mixer.GenerationOf(v.Slot);
        }
        else if (v.Slot >= 0)
        {
            _mixer.Set(v.Slot, volume, waits);
        }
    }

    /// <summary>Sources that left the world: a one-shot plays out, a loop fades away.</summary>
    private void LetGoOfLeftSources()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var v = _live[i];
            if (v.SeenFrame == _frame) continue;
            LetGo(v, fade: v.Loop);
            _voices.Remove(v.Source);
            v.Source = null!;
            _live[i] = _live[^1];
            _live.RemoveAt(_live.Count - 1);
            _spareVoices.Push(v);
        }
    }

    private void LetGo(Voice v, bool fade)
    {
        if (v.Slot < 0) return;
        if (_mixer.TryProgress(v.Slot, v.Generation, out _, out _))
        {
            if (fade) _mixer.Stop(v.Slot);
            else _mixer.Release(v.Slot);
        }
        v.Slot = -1;
    }

    /// <summary>How far the device has got with the source's current sound.</summary>
    public AudioProgress? Progress(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v) || v.PlayVersion != source.PlayVersion) return null;
        // Every voice was busy, or there was no clip: the sound was skipped, so it is over.
        if (v.Slot < 0) return new AudioProgress(v.PlayVersion, 0, Ended: true);
        // No lock: only this thread hands voices out and takes them back, and what is read are
        // single words the device's thread writes; at worst they are one call old.
        if (!_mixer.TryProgress(v.Slot, v.Generation, out long played, out bool ended)) return null;
        return new AudioProgress(v.PlayVersion, played / (double)Mixer.Rate, ended);
    }

    public string Describe() => _mixer.Describe();

    /// <summary>How long the game waits at exit for the sound device to close: a sound server can
    /// keep the close waiting a second or more for a stream it had not started yet.</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromMilliseconds(100);

    public void Dispose()
    {
        if (_world.Audio.Device == this) _world.Audio.Device = null;
        if (_streamOpen)
        {
            // From here the device's thread mixes silence; the close goes on without us past the wait,
            // and the process ending takes the rest.
            _deviceMixer = null;
            _streamOpen = false;
            var stream = _stream;
            var closing = Task.Run(() =>
            {
                Raylib.StopAudioStream(stream);
                Raylib.UnloadAudioStream(stream);
                Raylib.CloseAudioDevice();
            });
            closing.Wait(CloseWait);
        }
        _voices.Clear();
        _live.Clear();
        _clips.Clear();
    }
}
