using Treadstorm.Host;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Session;

/// <summary>
/// The sounds that belong to the run rather than to one thing on the road: the music, the tank's
/// shot loop, the missiles' rocket loop and the sign-in chime, the sliders that set their volumes,
/// and whether the game's sound is paused. It sits beside the session controller on the session's
/// entity and has no hooks of its own: the controller keeps the loops going at its places in the
/// frame, and any component finds it with <see cref="Of"/>.
/// </summary>
public sealed class SessionSounds : Component
{
    // The sources and the sliders, filled in as the game is built.
    public AudioSource? MainTrack;
    public AudioSource? PlayerTankShotSound;
    public AudioSource? RocketSound;
    public AudioSource? SignInChime;
    /// <summary>The tank's own voice: a hit on the hull, the shield taking one, the tank lost. One
    /// source for the three, so the latest says what happened (a fatal hit ends in the death).</summary>
    public AudioSource? TankVoice;
    public UiSlider? MusicVolume;
    public UiSlider? GameSoundVolume;
    public UiSlider? PauseMusicVolume;
    public UiSlider? PauseGameSoundVolume;

    /// <summary>The sounds of <paramref name="world"/>, or null when it has none.</summary>
    public static SessionSounds? Of(World world) => world.Parts.Get<SessionSounds>();

    public override void OnCreate() => World.Parts.Set(this);

    /// <summary>The player paused the game: loops that play on their own hold still meanwhile.</summary>
    public bool SoundPaused { get; private set; }

    // Missiles that flew and that ended in one frame. The controller's tick comes before the
    // missiles' own, so it asks about the frame before, whose ends came after its flights.
    private long _missilesCountedIn = -2;
    private int _missilesFlew, _missilesEnded;

    /// <summary>A missile is in the air this frame.</summary>
    public void MissileFlying()
    {
        CountMissilesOfThisFrame();
        _missilesFlew++;
    }

    /// <summary>A missile has gone, whatever took it.</summary>
    public void MissileEnded()
    {
        CountMissilesOfThisFrame();
        _missilesEnded++;
    }

    private void CountMissilesOfThisFrame()
    {
        long frame = World.Time.FrameCount;
        if (frame == _missilesCountedIn) return;
        _missilesCountedIn = frame;
        _missilesFlew = _missilesEnded = 0;
    }

    /// <summary>A missile flew in the last frame counted and did not end in it, so the rocket loop
    /// plays: unbroken from the first missile to the last, however many are in the air, and it
    /// stops as the last one goes.</summary>
    public bool IsRocketFlying => _missilesCountedIn >= World.Time.FrameCount - 1 && _missilesFlew > _missilesEnded;

    /// <summary>The player is going back to the menu: the explosions that clears sets off stay silent.</summary>
    public bool ExplosionsMuted { get; set; }

    /// <summary>The pause: the music holds and the paused flag goes up.</summary>
    public void Pause()
    {
        SoundPaused = true;
        MainTrack?.Pause();
    }

    /// <summary>The end of a pause: the music goes on and the paused flag comes down.</summary>
    public void Resume()
    {
        MainTrack?.UnPause();
        SoundPaused = false;
    }

    /// <summary>The tank's shot loop holds.</summary>
    public void HoldShotLoop()
    {
        if (PlayerTankShotSound.IsAlive()) PlayerTankShotSound!.Pause();
    }

    /// <summary>The tank's shot loop plays while a run is on and stops otherwise.</summary>
    public void KeepShotLoop(bool runOn)
    {
        if (!PlayerTankShotSound.IsAlive()) return;
        if (runOn) PlayerTankShotSound!.UnPause();
        else PlayerTankShotSound!.Stop();
    }

    /// <summary>The rocket loop plays while missiles fly in a run and stops when none do; a missile
    /// left over on the way home flies on unheard.</summary>
    public void KeepRocketSound(bool runOn)
    {
        if (!RocketSound.IsAlive()) return;
        if (!IsRocketFlying || !runOn) RocketSound!.Stop();
        else if (!RocketSound!.IsPlaying) RocketSound.Play();
    }

    /// <summary>Something got through to the tank's hull.</summary>
    public void PlayTankHit() => Say(Sounds.PlayerHit);

    /// <summary>The shield took a hit in the tank's place.</summary>
    public void PlayShieldHit() => Say(Sounds.ShieldHit);

    /// <summary>The tank is lost, destroyed or pushed out.</summary>
    public void PlayDeath() => Say(Sounds.Death);

    private void Say(string clip)
    {
        if (!TankVoice.IsAlive()) return;
        // Hits come no closer than a frame apart; the death is never cut short by one.
        if (TankVoice!.IsPlaying && TankVoice.Clip == Sounds.Death && clip != Sounds.Death) return;
        TankVoice.Clip = clip;
        TankVoice.Play();
    }

    /// <summary>The chime that greets a finished sign-in.</summary>
    public void PlaySignInChime()
    {
        if (SignInChime.IsAlive()) SignInChime!.Play();
    }
}
