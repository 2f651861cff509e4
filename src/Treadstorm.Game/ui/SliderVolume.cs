using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>Keeps the audio source on its entity at one settings slider's volume. It follows the
/// slider from the moment it is created, so a copy's very first sample already sounds at that
/// level.</summary>
public abstract class SliderVolume : Component
{
    private AudioSource? _thisAudio;

    /// <summary>The slider this source follows, or null while the session has none.</summary>
    protected abstract UiSlider? SliderOf(SessionSounds? sounds);

    public override void OnCreate()
    {
        _thisAudio = GetComponent<AudioSource>();
        Follow();
    }

    public override void OnTick() => Follow();

    private void Follow()
    {
        var slider = SliderOf(SessionSounds.Of(World));
        if (_thisAudio.IsAlive() && slider.IsAlive()) _thisAudio!.Volume = slider!.Value;
    }
}
