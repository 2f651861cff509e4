using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Keeps the effect source on its entity at the effects slider's volume, from its first frame on.</summary>
public sealed class SoundVolumeController : Component
{
    private AudioSource? thisAudio;

    public override void OnCreate() => thisAudio = GetComponent<AudioSource>();

    public override void OnTick()
    {
        var slider = SuperviserClass.Instance().superviserMonobeh?.GameSoundVolume;
        if (thisAudio.IsAlive() && slider.IsAlive()) thisAudio!.Volume = slider!.Value;
    }
}
