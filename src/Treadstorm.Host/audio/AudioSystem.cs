namespace Treadstorm.Host;

/// <summary>The clip catalogue (names and lengths) and every audio source of the world.</summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly Dictionary<string, float> _lengths = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _sources = new();
    private bool _holdsDestroyed;

    internal AudioSystem(World world) => _world = world;

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The front end's sound device, when there is one; sources then follow its clock.</summary>
    public IAudioDevice? Device { get; set; }
    public IReadOnlyDictionary<string, float> Clips => _lengths;

    /// <summary>Declares a clip the game uses and how long it lasts; the front end makes the sound.</summary>
    public void RegisterClip(string name, float seconds) => _lengths[name] = MathF.Max(0, seconds);

    /// <summary>The clip's length; an unknown clip counts as a blip of a tenth of a second (and is logged once).</summary>
    public float LengthOf(string name)
    {
        if (_lengths.TryGetValue(name, out var len)) return len;
        if (name.Length > 0)
        {
            _world.Log($"audio clip '{name}' is not registered");
            _lengths[name] = 0.1f;
        }
        return 0.1f;
    }

    internal void Add(AudioSource s) => _sources.Add(s);

    // Sources leave only when destroyed; they are swept out in one pass at the end of the frame.
    internal void Remove(AudioSource s)
    {
        s.Stop();
        _holdsDestroyed = true;
    }

    internal void Compact()
    {
        if (!_holdsDestroyed) return;
        _sources.RemoveAll(static s => s.IsDestroyed);
        _holdsDestroyed = false;
    }

    /// <summary>Moves every playing source on: by the device's clock when there is a device, by
    /// real time otherwise; a held one (<see cref="AudioSource.IsHeld"/>) waits where it is. A sound
    /// started during a frame begins with the next one: it has played nothing yet when the frame
    /// that started it is drawn.</summary>
    internal void Advance(float unscaledDt)
    {
        var device = Device;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.IsPlaying || s.IsDestroyed || s.IsHeld) continue;
            if (device is null) s.Advance(unscaledDt, LengthOf(s.Clip));
            else s.Follow(device.Progress(s), unscaledDt, LengthOf(s.Clip));
        }
    }
}
