using Treadstorm.Host;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Road;

/// <summary>What the clean-up volumes share.</summary>
internal static class CleanUpVolume
{
    /// <summary>A sound of something swept away stops; the thing itself stays unless another test removed it.</summary>
    public static void Silence(Entity e)
    {
        var sc = e.GetComponent<SoundOnAppear>();
        if (sc is not null && sc.Sound.IsAlive()) sc.Sound!.Stop();
    }
}
