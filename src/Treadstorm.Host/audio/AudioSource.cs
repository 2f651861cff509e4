namespace Treadstorm.Host;

/// <summary>
/// Plays a named clip. With no sound device the host keeps the playing state with the clip's
/// length, in real time, so <see cref="IsPlaying"/> turns false when a clip ends in tests too. With
/// a device (<see cref="AudioSystem.Device"/>) the state follows what the device has played.
/// A sound belongs to the game's time unless it is <see cref="RealTime"/>: while the clock stands
/// still it is held where it is (<see cref="IsHeld"/>), and it goes on when the clock does.
/// </summary>
public sealed class AudioSource : Component
{
    public string Clip = "";

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;
    public bool Loop;

    /// <summary>Plays on while the game's clock stands still: the menus' clicks, the countdown's
    /// beeps, the jingles of the screens shown over a stopped game, and the music, which the game
    /// holds and resumes itself. Every other sound is part of what happens on the road, so it holds
    /// when the road does.</summary>
    public bool RealTime;

    /// <summary>Starts playing as soon as the source is enabled for the first time.</summary>
    public bool PlayOnCreate;

    /// <summary>How much longer than its clip a one-shot may take on a device before it counts as
    /// over anyway: a device that has stopped taking sound must not keep sounds alive for ever. It
    /// is generous, because a device that has only just opened on a busy machine can take a second
    /// or more to ask for its first samples, and the sounds waiting for it must not be lost.</summary>
    public const float DeviceGraceSeconds = 5f;

    private bool _playing, _paused, _autoPlayed;
    private double _position; // summed in double so a clip ends on the frame its length says
    private double _wall;     // real time this play has been running (not paused)

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _playing && _paused;

    /// <summary>Playing, but held by the world: the game's clock stands still (time scale 0), or
    /// the entity of a loop is inactive. A held sound is silent and does not move on, yet it still
    /// counts as playing, so nothing that waits for it to end starts it again from its head.</summary>
    public bool IsHeld => _playing && !_paused && !RealTime && Entity is { } e
        && (e.World.Time.TimeScale == 0 || (Loop && !e.ActiveInWorld));

    /// <summary>What a listener hears: playing and not held.</summary>
    public bool IsAudible => IsPlaying && !IsHeld;

    /// <summary>Seconds into the clip.</summary>
    public float Position => (float)_position;

    /// <summary>Bumps at every <see cref="Play"/>, so the front end can restart its sound.</summary>
    public int PlayVersion { get; private set; }

    public void Play()
    {
        _playing = true;
        _paused = false;
        _position = 0;
        _wall = 0;
        PlayVersion++;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _wall = 0;
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    /// <summary>Carries on from where <see cref="Pause"/> left it.</summary>
    public void UnPause() => _paused = false;

    public override void OnEnabled()
    {
        if (PlayOnCreate && !_autoPlayed)
        {
            _autoPlayed = true;
            Play();
        }
    }

    internal void Advance(float dt, float length)
    {
        if (!_playing || _paused) return;
        _position += dt;
        // A hair of tolerance: thirty frames of 1/60 s end a half-second clip, whatever the rounding.
        if (_position < length - 1e-5) return;
        if (Loop && length > 0) _position %= length;
        else Stop();
    }

    /// <summary>Takes the device's word for where the sound is. Until the device has taken the
    /// current play up, the sound waits at its start, still playing.</summary>
    internal void Follow(AudioProgress? progress, float dt, float length)
    {
        if (!_playing || _paused) return;
        _wall += dt;
        if (progress is { } p && p.PlayVersion == PlayVersion)
        {
            if (p.Ended && !Loop)
            {
                Stop();
                return;
            }
            _position = Loop && length > 0 ? p.Played % length : Math.Min(p.Played, length);
        }
        if (!Loop && _wall > length + DeviceGraceSeconds) Stop();
    }

    internal override void AttachToWorld(World world) => world.Audio.Add(this);
    internal override void DetachFromWorld(World world) => world.Audio.Remove(this);
}
