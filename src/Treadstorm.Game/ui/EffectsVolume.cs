using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>Keeps the effect source on its entity at the effects slider's volume. A copy takes the
/// slider's volume as it is created, so its very first sample already sounds at that level (with
/// effects at 0 an explosion is silent from the start).</summary>
public sealed class EffectsVolume : SliderVolume
{
    protected override UiSlider? SliderOf(SessionSounds? sounds) => sounds?.GameSoundVolume;
}
