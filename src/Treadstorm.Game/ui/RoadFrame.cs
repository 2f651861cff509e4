using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>
/// A window taller than the reference view sees farther ahead than the road is always laid: the
/// band beyond would show bare background where the next tile has not come yet. This panel frames
/// that band from the top edge down to where the road is always there, so every band of the window
/// shows road or a frame meant to be there. It sits beneath the HUD's figures and, lying beyond the
/// farthest the tank can drive, covers nothing of play.
/// </summary>
public sealed class RoadFrame : Component
{
    /// <summary>The farthest ahead (world z) the road is laid at every moment.</summary>
    public float RoadAlwaysTo = 8.5f;

    public override void OnTick()
    {
        var cam = World.MainCamera;
        if (cam is null || GetComponent<UiRect>() is not { } rect) return;
        float scale = World.Ui.Scale;
        float below = cam.GroundToScreen(new Vector3(0, 0, RoadAlwaysTo)).Y;
        rect.Size = rect.Size with { Y = scale > 0 ? MathF.Max(0, below / scale) : 0 };
    }
}
