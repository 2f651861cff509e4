using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Damage;

/// <summary>Swings a flying crate left and right across the road, turning after a set time each way
/// or early at the tank's steering borders; the ground it hangs over carries it along the road.</summary>
public sealed class FlyingCrateSwing : Component
{
    public float MoveCrateTimer;
    public float StopCrateTimer;
    public float Speed;
    public float StopTimer;
    public float MoveTimer;
    public float MoveTimer2;

    /// <summary>True while travelling right (positive x).</summary>
    public bool Change;

    /// <summary>The steering whose borders bound the crate; the one in play when the layout does not name it.</summary>
    public DragSteering? BorderChecker;

    public override void OnCreate()
    {
        Change = false;
        MoveTimer = MoveTimer2 = MoveCrateTimer;
        if (!BorderChecker.IsAlive() && !Entity.IsDestroying) BorderChecker = World.FindComponent<DragSteering>();
    }

    public override void OnTick()
    {
        StopTimer -= Time.DeltaTime;
        if (!BorderChecker.IsAlive()) return;
        var p = Transform.Position;
        if (p.X > BorderChecker!.XPositiveBorder)
        {
            Change = false;
            Transform.Position = p = new Vector3(BorderChecker.XPositiveBorder, 0, p.Z);
        }
        if (p.X < BorderChecker.XNegativeBorder)
        {
            Change = true;
            Transform.Position = new Vector3(BorderChecker.XNegativeBorder, 0, p.Z);
        }
    }

    public override void OnPhysicsTick()
    {
        float dt = Time.DeltaTime;
        if (Change)
        {
            MoveTimer2 -= dt;
            if (MoveTimer2 > 0)
            {
                Transform.Position += new Vector3(1, 0, 0) * (dt * Speed);
                StopTimer = StopCrateTimer;
            }
            else
            {
                Change = false;
                MoveTimer2 = MoveCrateTimer;
            }
        }
        else
        {
            MoveTimer -= dt;
            if (MoveTimer > 0)
            {
                Transform.Position += new Vector3(-1, 0, 0) * (dt * Speed);
                StopTimer = StopCrateTimer;
            }
            else
            {
                Change = true;
                MoveTimer = MoveCrateTimer;
            }
        }
    }
}
