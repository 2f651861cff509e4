using Treadstorm.Host;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Content;

/// <summary>
/// One-shot sounds as templates of their own: a copy plays, outlives the thing that made it and
/// removes itself when the sound is over. Explosions use these so a bang is not cut short when the
/// blast's picture goes, and stays silent while the playfield is cleared on the way to the menu.
/// </summary>
public static class SoundTemplates
{
    public static AudioSource OneShot(World world, string clip, float volume)
    {
        var name = $"Sound {clip} {volume:0.00}";
        if (!world.Templates.TryGet(name, out var template))
        {
            template = world.Templates.Define(name, root =>
            {
                var source = root.AddComponent<AudioSource>();
                source.Clip = clip;
                source.Volume = volume;
                // Ahead of anything that might play it, so a copy starts at the effects slider's volume.
                root.AddComponent<EffectsVolume>();
                root.AddComponent<RemoveWhenSilent>();
            });
        }
        return template.GetComponent<AudioSource>()!;
    }
}
