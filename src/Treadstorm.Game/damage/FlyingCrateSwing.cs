using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Damage;

/// <summary>Swings a flying crate left and right across the road, turning after a set time each way
/// or early at the tank's steering borders; the ground it hangs over carries it along the road.</summary>
public sealed class FlyingCrateSwing : Component
{
    /// <summary>Seconds it travels each way before it turns.</summary>
    public float MoveCrateTimer;

    /// <summary>Kept for the layouts; nothing reads it.</summary>
    public float StopCrateTimer;
    public float Speed;

    /// <summary>True while travelling right (positive x).</summary>
    public bool MovingRight { get; private set; }

    /// <summary>The steering whose borders bound the crate; the one in play when the template does
    /// not name it. A reference a template may hold, so it stays a field the copier hands over.</summary>
    public DragSteering? BorderChecker;

    private float _leftwardLeft;
    private float _rightwardLeft;

    public override void OnCreate()
    {
        MovingRight = false;
        _leftwardLeft = _rightwardLeft = MoveCrateTimer;
        if (!BorderChecker.IsAlive() && !Entity.IsDestroying) BorderChecker = World.FindComponent<DragSteering>();
    }

    public override void OnTick()
    {
        if (!BorderChecker.IsAlive()) return;
        var p = Transform.Position;
        if (p.X > BorderChecker!.XPositiveBorder)
        {
            MovingRight = false;
            Transform.Position = p = new Vector3(BorderChecker.XPositiveBorder, 0, p.Z);
        }
        if (p.X < BorderChecker.XNegativeBorder)
        {
            MovingRight = true;
            Transform.Position = new Vector3(BorderChecker.XNegativeBorder, 0, p.Z);
        }
    }

    public override void OnPhysicsTick()
    {
        float dt = Time.DeltaTime;
        if (MovingRight)
        {
            _rightwardLeft -= dt;
            if (_rightwardLeft > 0)
            {
                Transform.Position += new Vector3(1, 0, 0) * (dt * Speed);
            }
            else
            {
                MovingRight = false;
                _rightwardLeft = MoveCrateTimer;
            }
        }
        else
        {
            _leftwardLeft -= dt;
            if (_leftwardLeft > 0)
            {
                Transform.Position += new Vector3(-1, 0, 0) * (dt * Speed);
            }
            else
            {
                MovingRight = true;
                _leftwardLeft = MoveCrateTimer;
            }
        }
    }
}
