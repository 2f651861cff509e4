using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>Holds the hit overlay's flare to half strength while motion is reduced. It runs after the
/// animations of the frame, so it trims what the flare's clip has just set.</summary>
public sealed class CalmFlare : Component
{
    public UiImage? Picture;

    public override void OnLateTick()
    {
        if (Picture is null || !MotionSetting.IsReduced(World)) return;
        if (Picture.Color.A > MotionSetting.FlareCap) Picture.Color = Picture.Color.WithAlpha(MotionSetting.FlareCap);
    }
}
