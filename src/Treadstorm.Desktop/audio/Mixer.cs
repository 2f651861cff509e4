using System.Diagnostics;

namespace Treadstorm.Desktop.Audio;

/// <summary>
/// Mixes every sounding voice into one mono stream, on whatever thread the sound device asks for
/// samples. The game thread only posts starts, volumes, pauses and stops (under <see cref="Gate"/>),
/// so a long frame never leaves the device without sound, and a voice starts at exactly the volume
/// it was given. Volume changes, pauses and early stops glide over a few milliseconds instead of
/// jumping, and a one-shot ends with its last sample, which the device's clock then reports back.
/// </summary>
internal sealed class Mixer
{
    public const int Rate = SoundSynth.Rate;

    /// <summary>5 ms: long enough that a change of level does not click, short enough to feel instant.</summary>
    public const int RampFrames = Rate / 200;

    private enum State : byte { Free, Playing, Stopping, Done }

    private sealed class Slot
    {
        public State State;
        public bool Owned, Loop, Paused;
        public float[] Samples = [];
        public int Cursor;
        public long Played;
        public float Gain, Target, Hold; // Hold: 1 while running, 0 while paused
        public int Generation;
        public long RequestedAt;
    }

    private readonly Slot[] _slots;
    // How long sounds took from their frame to the device, in quarter milliseconds (the last bin holds the rest).
    private readonly int[] _latency = new int[2001];
    private int _latencyCount;
    private double _latencyLongest;
    private long _callbacks, _callbackFrames, _firstCallbackAt, _lastCallbackAt, _longestCallbackGap, _longestWaitForGame;

    /// <summary>Held by the game thread while it posts a frame's changes, and by the mixing thread while it mixes.</summary>
    public readonly object Gate = new();

    public Mixer(int voices = 96)
    {
        _slots = new Slot[voices];
        for (int i = 0; i < voices; i++) _slots[i] = new Slot();
    }

    /// <summary>When the device was opened, for the log's note of how long it took to ask for sound.</summary>
    public long OpenedAt { get; set; }

    /// <summary>Samples mixed so far: the device's clock.</summary>
    public long FramesMixed { get; private set; }

    public int Sounding
    {
        get
        {
            int n = 0;
            foreach (var s in _slots) if (s.State is State.Playing or State.Stopping) n++;
            return n;
        }
    }

    // ------------------------------------------------------------ the game thread, holding Gate

    /// <summary>Starts a voice; -1 when every voice is busy (the sound is then skipped).</summary>
    public int Start(float[] samples, float volume, bool loop, bool paused, long requestedAt)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (s.State != State.Free) continue;
            s.State = State.Playing;
            s.Owned = true;
            s.Samples = samples;
            s.Loop = loop;
            s.Paused = paused;
            s.Hold = paused ? 0 : 1;
            s.Cursor = 0;
            s.Played = 0;
            s.Gain = s.Target = Math.Clamp(volume, 0f, 1f);
            s.Generation++;
            s.RequestedAt = paused ? 0 : requestedAt;
            return i;
        }
        return -1;
    }

    public int GenerationOf(int slot) => _slots[slot].Generation;

    public void Set(int slot, float volume, bool paused)
    {
        var s = _slots[slot];
        if (s.State != State.Playing) return;
        s.Target = Math.Clamp(volume, 0f, 1f);
        s.Paused = paused;
        // Held before it was heard: the wait is the game's pause, not the way to the device.
        if (paused && s.Played == 0) s.RequestedAt = 0;
    }

    /// <summary>Fades the voice out and lets it go.</summary>
    public void Stop(int slot)
    {
        var s = _slots[slot];
        s.Owned = false;
        if (s.State == State.Playing)
        {
            s.State = State.Stopping;
            // A paused voice is already silent; there is nothing to fade.
            if (s.Hold == 0) s.State = State.Done;
        }
        if (s.State == State.Done) Free(s);
    }

    /// <summary>Lets the voice go but lets it play to its end (a loop is faded out, it has no end).</summary>
    public void Release(int slot)
    {
        var s = _slots[slot];
        if (s.Loop || s.Paused) Stop(slot);
        else
        {
            s.Owned = false;
            if (s.State == State.Done) Free(s);
        }
    }

    /// <summary>What the device has played of the voice, if it is still the voice of that generation.
    /// Safe without <see cref="Gate"/> from the game thread, which alone starts and frees owned voices.</summary>
    public bool TryProgress(int slot, int generation, out long played, out bool ended)
    {
        var s = _slots[slot];
        ended = s.State == State.Done;
        played = Volatile.Read(ref s.Played);
        return s.Generation == generation && s.State != State.Free;
    }

    /// <summary>Frees the finished voices nobody holds any more.</summary>
    public void Collect()
    {
        foreach (var s in _slots)
            if (s.State == State.Done && !s.Owned) Free(s);
    }

    private static void Free(Slot s)
    {
        s.State = State.Free;
        s.Samples = [];
    }

    // ------------------------------------------------------------ the mixing thread

    /// <summary>Fills <paramref name="output"/> with the next samples of every voice.</summary>
    public void Mix(Span<float> output)
    {
        long asked = Stopwatch.GetTimestamp();
        lock (Gate) MixLocked(output, asked);
    }

    private void MixLocked(Span<float> output, long asked)
    {
        long now = Stopwatch.GetTimestamp();
        CountCallback(output.Length, asked, now);
        output.Clear();
        foreach (var s in _slots)
        {
            if (s.State is not (State.Playing or State.Stopping)) continue;
            float hold = s.Paused ? 0 : 1;
            if (s.Hold == 0 && hold == 0) continue; // paused and silent: the cursor waits
            if (s.Played == 0 && s.RequestedAt != 0 && s.Hold > 0) CountLatency(s, now);
            MixVoice(s, output, hold);
            if (s.State == State.Done && !s.Owned) Free(s);
        }
        FramesMixed += output.Length;
        HoldUnderCeiling(output);
    }

    /// <summary>How long the device waited for the game's lock, and the gaps between its calls.</summary>
    private void CountCallback(int frames, long asked, long now)
    {
        _longestWaitForGame = Math.Max(_longestWaitForGame, now - asked);
        if (_callbacks > 0) _longestCallbackGap = Math.Max(_longestCallbackGap, now - _lastCallbackAt);
        else _firstCallbackAt = now;
        _lastCallbackAt = now;
        _callbacks++;
        _callbackFrames += frames;
    }

    /// <summary>A voice heard for the first time: how long after the game asked for it.</summary>
    private void CountLatency(Slot s, long now)
    {
        double ms = (now - s.RequestedAt) * 1000.0 / Stopwatch.Frequency;
        _latency[Math.Clamp((int)(ms * 4), 0, _latency.Length - 1)]++;
        _latencyCount++;
        _latencyLongest = Math.Max(_latencyLongest, ms);
        s.RequestedAt = 0;
    }

    /// <summary>Adds one voice's next samples to <paramref name="output"/>, ramping its gain toward its
    /// target and its hold toward <paramref name="hold"/> (0 paused, 1 playing); marks it done at its end.</summary>
    private static void MixVoice(Slot s, Span<float> output, float hold)
    {
        const float step = 1f / RampFrames;
        float target = s.State == State.Stopping ? 0 : s.Target;
        var samples = s.Samples;
        int cursor = s.Cursor;
        float gain = s.Gain, h = s.Hold;
        int i = 0;
        for (; i < output.Length; i++)
        {
            if (gain != target) gain = gain < target ? MathF.Min(target, gain + step) : MathF.Max(target, gain - step);
            if (h != hold)
            {
                h = h < hold ? MathF.Min(hold, h + step) : MathF.Max(hold, h - step);
                if (h == 0) break; // faded into the pause: hold the place
            }
            output[i] += samples[cursor] * gain * h;
            if (++cursor >= samples.Length)
            {
                if (!s.Loop)
                {
                    i++;
                    s.State = State.Done;
                    break;
                }
                cursor = 0;
            }
            if (gain == 0 && s.State == State.Stopping)
            {
                i++;
                s.State = State.Done;
                break;
            }
        }
        s.Played += i;
        s.Cursor = cursor;
        s.Gain = gain;
        s.Hold = h;
    }

    /// <summary>The highest the mix may reach: 1 dB under full scale, and only ever approached.</summary>
    public const float Ceiling = 0.89f;

    // Where turning the mix down begins, and where the last gentle bend toward the ceiling begins.
    private const float Threshold = 0.7f, Knee = 0.75f;

    // The bus level follows the mix's peaks within a tenth of a millisecond and lets go over about
    // 120 ms: quick enough to catch a blast's first swing, slow enough not to pump on a run of shots.
    private static readonly float LevelRise = 1 - MathF.Exp(-1f / (0.0001f * Rate));
    private static readonly float LevelFall = 1 - MathF.Exp(-1f / (0.12f * Rate));
    private float _level;

    /// <summary>
    /// Many loud sounds at once: the whole mix is turned down smoothly while it would pass the
    /// threshold, and what still gets past in the first instant of a blast bends into the ceiling
    /// (never reaching it), so a barrage stays clear instead of flattening into a square wave; what
    /// plays under it, the music too, dips with it for a moment. A mix below the threshold passes
    /// untouched.
    /// </summary>
    private void HoldUnderCeiling(Span<float> output)
    {
        float level = _level;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i], a = MathF.Abs(x);
            level += (a - level) * (a > level ? LevelRise : LevelFall);
            if (level > Threshold) x *= Threshold / level;
            output[i] = Bend(x);
        }
        _level = level;
    }

    /// <summary>Leaves a sample under the knee as it is and bends what is above it toward the
    /// ceiling, which it never reaches: always rising with its input (a curve that does not run
    /// out of precision as a hyperbolic tangent does), so louder samples never come out as one.</summary>
    internal static float Bend(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        const float room = Ceiling - Knee;
        float over = (a - Knee) / room;
        float bent = Knee + room * over / (1 + over);
        return x < 0 ? -bent : bent;
    }

    /// <summary>One line on how quickly sounds reached the device and how steadily it asked for more.</summary>
    public string Describe()
    {
        lock (Gate)
        {
            if (_callbacks == 0) return "sound: the device never asked for samples";
            double Percentile(double p)
            {
                long want = (long)Math.Ceiling(_latencyCount * p), seen = 0;
                for (int i = 0; i < _latency.Length - 1; i++)
                    if ((seen += _latency[i]) >= want) return (i + 0.5) / 4;
                return _latencyLongest;
            }
            double span = (_lastCallbackAt - _firstCallbackAt) * 1000.0 / Stopwatch.Frequency;
            string lat = _latencyCount == 0 ? "no sound started" :
                $"from its frame's start to its first mixed sample median {Percentile(0.5):0.0} ms, 95th percentile {Percentile(0.95):0.0} ms, " +
                $"longest {_latencyLongest:0.0} ms over {_latencyCount} sounds";
            string first = OpenedAt == 0 ? "" : $"its first call came {(_firstCallbackAt - OpenedAt) * 1000.0 / Stopwatch.Frequency:0} ms after it opened, ";
            return $"sound: {lat}; {first}the device took {_callbackFrames / (double)_callbacks:0} samples a call, " +
                $"a call every {span / Math.Max(1, _callbacks - 1):0.0} ms on average, {_longestCallbackGap * 1000.0 / Stopwatch.Frequency:0.0} ms at the longest; " +
                $"a call waited for the game thread {_longestWaitForGame * 1000.0 / Stopwatch.Frequency:0.00} ms at the longest";
        }
    }
}
