using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>Keeps the music source on its entity at the music slider's volume.</summary>
public sealed class MusicVolume : Component
{
    private AudioSource? _thisAudio;

    public override void OnCreate()
    {
        _thisAudio = GetComponent<AudioSource>();
        Follow();
    }

    public override void OnTick() => Follow();

    private void Follow()
    {
        var slider = SessionSounds.Of(World)?.MusicVolume;
        if (_thisAudio.IsAlive() && slider.IsAlive()) _thisAudio!.Volume = slider!.Value;
    }
}
