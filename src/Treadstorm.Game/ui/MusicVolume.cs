using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>Keeps the music source on its entity at the music slider's volume.</summary>
public sealed class MusicVolume : SliderVolume
{
    protected override UiSlider? SliderOf(SessionSounds? sounds) => sounds?.MusicVolume;
}
