using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// Drives an enemy tank to and fro: <see cref="MoveTime"/> seconds of driving, then a stop of
/// <see cref="StopTime"/> seconds during which the hull turns round, then driving back the other way.
/// At a border of the road it stops and turns round, but only when it is heading out: a tank that
/// starts beyond a border, or overshoots it in one long frame, drives back in instead of being
/// turned to and fro on the spot.
/// </summary>
public sealed class EnemyTankDriving : Component
{
    /// <summary>How long the borders are ignored after one turned the tank.</summary>
    public const float BorderPause = 0.2f;

    public float MoveTime;
    public float StopTime;
    public float Speed;

    /// <summary>Share of the half-turn done per second during a stop: 1 turns the hull round in one second.</summary>
    public float RotationSpeed;

    /// <summary>The hull, whose local rotation shows the direction of travel.</summary>
    public Transform? Body;

    /// <summary>True: stopped; false: driving.</summary>
    public bool TimeToStop;

    /// <summary>Time spent in the current state.</summary>
    public float Timer;

    // Degrees about the vertical from the tank's own forward axis; grows by 180 at every stop.
    internal float MoveDirection;
    internal float RotationProgression = 1;
    public DragSteering? BorderChecker;
    internal float TurnProgress;

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        Timer += dt;
        TurnProgress -= dt;
        if (Timer >= (TimeToStop ? StopTime : MoveTime))
        {
            Timer = 0;
            SwitchState();
        }
        RotateBody(dt);
        if (!TimeToStop) MoveTank(dt);
        if (TurnProgress <= 0) CheckBorder();
    }

    /// <summary>Stops (turning the direction round) or drives off (keeping it).</summary>
    public void SwitchState()
    {
        if (!TimeToStop)
        {
            MoveDirection += 180;
            RotationProgression = 0;
        }
        TimeToStop = !TimeToStop;
    }

    /// <summary>The hull's half-turn, always through increasing angles.</summary>
    public void RotateBody() => RotateBody(Time.DeltaTime);

    private void RotateBody(float dt)
    {
        RotationProgression = MathF.Min(RotationProgression + dt * RotationSpeed, 1);
        if (Body.IsAlive()) Body!.LocalRotation = MathX.Yaw(MoveDirection - 180 + 180 * RotationProgression);
    }

    /// <summary>Along the tank's forward axis turned by the direction of travel, in its own axes.</summary>
    public Vector3 Direction => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, MathX.Yaw(MoveDirection)));

    /// <summary>The direction of travel in the world.</summary>
    public Vector3 WorldDirection => Transform.TransformDirection(Direction);

    public void MoveTank() => MoveTank(Time.DeltaTime);

    private void MoveTank(float dt) => Transform.TranslateLocal(Direction * Speed * dt);

    /// <summary>At a border while driving outward: stop and turn round, and look at the borders again
    /// only after a short pause.</summary>
    public void CheckBorder()
    {
        if (!BorderChecker.IsAlive() && !Entity.IsDestroying) BorderChecker = World.FindComponent<DragSteering>();
        if (!BorderChecker.IsAlive()) return;
        float x = Transform.Position.X;
        float heading = WorldDirection.X;
        if (x >= BorderChecker!.XPositiveBorder && heading > 0) TurnAtBorder();
        if (x <= BorderChecker.XNegativeBorder && heading < 0) TurnAtBorder();
    }

    private void TurnAtBorder()
    {
        // A stopped tank stays stopped with its direction as it is; a driving one stops and turns.
        if (TimeToStop) return;
        SwitchState();
        TurnProgress = BorderPause;
        TimeToStop = true;
    }

    /// <summary>Something in the way: a driving tank stops and turns round, a stopped one starts its stop again.</summary>
    public void Blocked()
    {
        Timer = 0;
        SwitchState();
        TimeToStop = true;
    }
}
