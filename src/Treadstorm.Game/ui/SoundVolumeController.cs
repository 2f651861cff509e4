using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Keeps the effect source on its entity at the effects slider's volume. A copy takes the
/// slider's volume as it is created, so its very first sample already sounds at that level (with
/// effects at 0 an explosion is silent from the start).</summary>
public sealed class SoundVolumeController : Component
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
        var slider = SuperviserClass.Instance().superviserMonobeh?.GameSoundVolume;
        if (thisAudio.IsAlive() && slider.IsAlive()) thisAudio!.Volume = slider!.Value;
    }
}
