using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game.Player;

/// <summary>
/// Turns the tank body to face the steering marker. Beyond a side border it faces a point a little
/// ahead on that border instead, so the tank never turns fully sideways against the verge.
/// </summary>
public sealed class HullTurning : Component
{
    private const float BorderLookAhead = 3f;

    public DragSteering? Steering;

    public override void OnTick()
    {
        if (Pace.Of(World)?.DebrisActive == true) return;
        if (!Steering.IsAlive() || !Steering!.MarkerTransform.IsAlive()) return;

        var p = Steering.MarkerTransform!.Position;
        if (p.X >= Steering.XPositiveBorder)
            Transform.LookAt(new Vector3(Steering.XPositiveBorder, 0f, p.Z + BorderLookAhead));
        else if (p.X <= Steering.XNegativeBorder)
            Transform.LookAt(new Vector3(Steering.XNegativeBorder, 0f, p.Z + BorderLookAhead));
        else
            Transform.LookAt(p);
    }
}
