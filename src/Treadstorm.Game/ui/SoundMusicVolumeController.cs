using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Keeps the music source on its entity at the music slider's volume.</summary>
public sealed class SoundMusicVolumeController : Component
{
    private AudioSource? thisAudio;

    public override void OnCreate()
    {
        thisAudio = GetComponent<AudioSource>();
        Follow();
    }

    public override void OnTick() => Follow();

    private void Follow()
    {
        var slider = SuperviserClass.Instance().superviserMonobeh?.MusicVolume;
        if (thisAudio.IsAlive() && slider.IsAlive()) thisAudio!.Volume = slider!.Value;
    }
}
