using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Turns the tank body to face the steering marker. Beyond a side border it faces a point a little
/// ahead on that border instead, so the tank never turns fully sideways against the verge.
/// </summary>
public sealed class Tank_Body_RotationChecker : Component
{
    private const float BorderLookAhead = 3f;

    public MouseChecker? _mChecker;

    public override void OnTick()
    {
        var sup = SuperviserClass.Instance().superviserMonobeh;
        if (sup is not null && sup.BDebris) return;
        if (!_mChecker.IsAlive() || !_mChecker!.point.IsAlive()) return;

        var p = _mChecker.point!.Position;
        if (p.X >= _mChecker.xPositiveBorder)
            Transform.LookAt(new Vector3(_mChecker.xPositiveBorder, 0f, p.Z + BorderLookAhead));
        else if (p.X <= _mChecker.xNegativeBorder)
            Transform.LookAt(new Vector3(_mChecker.xNegativeBorder, 0f, p.Z + BorderLookAhead));
        else
            Transform.LookAt(p);
    }
}
