using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>
/// Plays a one-shot sound when its entity appears (an explosion's bang), except during the clean-up
/// after the player went back to the main menu, when removed objects should vanish quietly.
/// </summary>
public sealed class SoundOnAppear : Component
{
    /// <summary>The sound to play; a copy of it is made and played.</summary>
    public AudioSource? Sound;
    private AudioSource? _playing;

    public override void OnCreate()
    {
        if (SessionSounds.Of(World)?.ExplosionsMuted == true) return;
        if (!Sound.IsAlive()) return;
        _playing = World.Instantiate(Sound!, Sound!.Transform.Position, Sound.Transform.Rotation);
        _playing.Play();
    }
}
