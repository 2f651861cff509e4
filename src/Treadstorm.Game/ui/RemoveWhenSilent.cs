using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>Removes a one-shot sound entity once its sound has finished.</summary>
public sealed class RemoveWhenSilent : Component
{
    private AudioSource? _sound;

    public override void OnCreate() => _sound = GetComponent<AudioSource>();

    public override void OnTick()
    {
        if (!_sound.IsAlive() || !_sound!.IsPlaying) Destroy(Entity);
    }
}
