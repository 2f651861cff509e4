using BenchmarkDotNet.Attributes;
using Treadstorm.Desktop.Audio;
using Treadstorm.Game.Names;

namespace Treadstorm.Bench;

/// <summary>One call of the sound device into the mixer (about 10 ms of sound) in a busy moment:
/// the music, the gunfire and a crowd of one-shots, some of them gliding to a new volume. The mixer
/// runs on the device's thread while holding its lock, so this is how long the game thread can be
/// kept waiting, and how much of the device's time the mixing takes.</summary>
[MemoryDiagnoser]
public class SoundMixBenchmarks
{
    private Mixer _mixer = null!;
    private readonly float[] _out = new float[441];
    private int[] _slots = [];
    private int _tick;

    [Params(4, 32)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new Mixer();
        var music = SoundSynth.MakeFloat(Sounds.Music, Sounds.Lengths[Sounds.Music]);
        var shot = SoundSynth.MakeFloat(Sounds.PlayerShot, Sounds.Lengths[Sounds.PlayerShot]);
        var boom = SoundSynth.MakeFloat(Sounds.Explosion, Sounds.Lengths[Sounds.Explosion]);
        _slots = new int[Voices];
        lock (_mixer.Gate)
        {
            _slots[0] = _mixer.Start(music, 0.6f, loop: true, paused: false, requestedAt: 0);
            for (int i = 1; i < Voices; i++)
                _slots[i] = _mixer.Start(i % 2 == 0 ? shot : boom, 0.8f, loop: true, paused: false, requestedAt: 0);
        }
    }

    [Benchmark]
    public float MixOneDeviceCall()
    {
        if (++_tick % 4 == 0)
            lock (_mixer.Gate)
                for (int i = 1; i < _slots.Length; i += 3) _mixer.Set(_slots[i], (_tick / 4) % 2 == 0 ? 0.3f : 0.8f, paused: false);
        _mixer.Mix(_out);
        return _out[0];
    }
}
