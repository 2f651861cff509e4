using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Drives an enemy tank to and fro: <see cref="MoveTime"/> seconds of driving, then a stop of
/// <see cref="StopTime"/> seconds during which the hull turns round, then driving back the other way.
/// At a border of the road it stops and turns round, but only when it is heading out: a tank that
/// starts beyond a border, or overshoots it in one long frame, drives back in instead of being
/// turned to and fro on the spot.
/// </summary>
public sealed class EnemyTank_move : Component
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
    public bool timeToStop;

    /// <summary>Time spent in the current state.</summary>
    public float timer;

    // Degrees about the vertical from the tank's own forward axis; grows by 180 at every stop.
    internal float moveDirection;
    internal float rotationProgression = 1;
    public MouseChecker? _BorderChecker;
    internal float i;

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        timer += dt;
        i -= dt;
        if (timer >= (timeToStop ? StopTime : MoveTime))
        {
            timer = 0;
            SwitchState();
        }
        RotateBody(dt);
        if (!timeToStop) MoveTank(dt);
        if (i <= 0) CheckBorder();
    }

    /// <summary>Stops (turning the direction round) or drives off (keeping it).</summary>
    public void SwitchState()
    {
        if (!timeToStop)
        {
            moveDirection += 180;
            rotationProgression = 0;
        }
        timeToStop = !timeToStop;
    }

    /// <summary>The hull's half-turn, always through increasing angles.</summary>
    public void RotateBody() => RotateBody(Time.DeltaTime);

    private void RotateBody(float dt)
    {
        rotationProgression = MathF.Min(rotationProgression + dt * RotationSpeed, 1);
        if (Body.IsAlive()) Body!.LocalRotation = MathX.Yaw(moveDirection - 180 + 180 * rotationProgression);
    }

    /// <summary>Along the tank's forward axis turned by the direction of travel, in its own axes.</summary>
    public Vector3 Direction => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, MathX.Yaw(moveDirection)));

    /// <summary>The direction of travel in the world.</summary>
    public Vector3 WorldDirection => Transform.TransformDirection(Direction);

    public void MoveTank() => MoveTank(Time.DeltaTime);

    private void MoveTank(float dt) => Transform.TranslateLocal(Direction * Speed * dt);

    /// <summary>At a border while driving outward: stop and turn round, and look at the borders again
    /// only after a short pause.</summary>
    public void CheckBorder()
    {
        if (!_BorderChecker.IsAlive() && !Entity.IsDestroying) _BorderChecker = World.FindComponent<MouseChecker>();
        if (!_BorderChecker.IsAlive()) return;
        float x = Transform.Position.X;
        float heading = WorldDirection.X;
        if (x >= _BorderChecker!.xPositiveBorder && heading > 0) TurnAtBorder();
        if (x <= _BorderChecker.xNegativeBorder && heading < 0) TurnAtBorder();
    }

    private void TurnAtBorder()
    {
        // A stopped tank stays stopped with its direction as it is; a driving one stops and turns.
        if (timeToStop) return;
        SwitchState();
        i = BorderPause;
        timeToStop = true;
    }

    /// <summary>Something in the way: a driving tank stops and turns round, a stopped one starts its stop again.</summary>
    public void Blocked()
    {
        timer = 0;
        SwitchState();
        timeToStop = true;
    }
}
