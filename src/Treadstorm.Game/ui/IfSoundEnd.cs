using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Removes a one-shot sound entity once its sound has finished.</summary>
public sealed class IfSoundEnd : Component
{
    private AudioSource? sound;

    public override void OnCreate() => sound = GetComponent<AudioSource>();

    public override void OnTick()
    {
        if (!sound.IsAlive() || !sound!.IsPlaying) Destroy(Entity);
    }
}
