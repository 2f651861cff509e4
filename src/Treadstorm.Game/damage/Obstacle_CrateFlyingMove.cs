using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Swings a flying crate left and right across the road, turning after a set time each way
/// or early at the tank's steering borders; the ground it hangs over carries it along the road.</summary>
public sealed class Obstacle_CrateFlyingMove : Component
{
    public float MoveCrateTimer;
    public float StopCrateTimer;
    public float Speed;
    public float _stopTimer;
    public float _moveTimer;
    public float _moveTimer2;

    /// <summary>True while travelling right (positive x).</summary>
    public bool Change;

    /// <summary>The steering whose borders bound the crate; the one in play when the layout does not name it.</summary>
    public MouseChecker? _BorderChecker;

    public override void OnCreate()
    {
        Change = false;
        _moveTimer = _moveTimer2 = MoveCrateTimer;
        if (!_BorderChecker.IsAlive() && !Entity.IsDestroying) _BorderChecker = World.FindComponent<MouseChecker>();
    }

    public override void OnTick()
    {
        _stopTimer -= Time.DeltaTime;
        if (!_BorderChecker.IsAlive()) return;
        var p = Transform.Position;
        if (p.X > _BorderChecker!.xPositiveBorder)
        {
            Change = false;
            Transform.Position = p = new Vector3(_BorderChecker.xPositiveBorder, 0, p.Z);
        }
        if (p.X < _BorderChecker.xNegativeBorder)
        {
            Change = true;
            Transform.Position = new Vector3(_BorderChecker.xNegativeBorder, 0, p.Z);
        }
    }

    public override void OnPhysicsTick()
    {
        float dt = Time.DeltaTime;
        if (Change)
        {
            _moveTimer2 -= dt;
            if (_moveTimer2 > 0)
            {
                Transform.Position += new Vector3(1, 0, 0) * (dt * Speed);
                _stopTimer = StopCrateTimer;
            }
            else
            {
                Change = false;
                _moveTimer2 = MoveCrateTimer;
            }
        }
        else
        {
            _moveTimer -= dt;
            if (_moveTimer > 0)
            {
                Transform.Position += new Vector3(-1, 0, 0) * (dt * Speed);
                _stopTimer = StopCrateTimer;
            }
            else
            {
                Change = true;
                _moveTimer = MoveCrateTimer;
            }
        }
    }
}
