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

    /// <summary>True: stopped; false: driving. It changes as the tank drives, but a kind may tune a
    /// tank to start stopped, and that start is handed from the template to each copy.</summary>
    public bool Stopped;

    // Time spent in the current state.
    private float _stateTime;

    /// <summary>Degrees about the vertical from the tank's own forward axis; grows by 180 at every stop.</summary>
    public float MoveDirection { get; private set; }

    /// <summary>Seconds before the borders count again after one turned the tank.</summary>
    public float BorderPauseLeft { get; private set; }

    // Share of the hull's half-turn done, 1 once it is round.
    private float _turnShare = 1;
    private DragSteering? _borders;

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        _stateTime += dt;
        BorderPauseLeft -= dt;
        if (_stateTime >= (Stopped ? StopTime : MoveTime))
        {
            _stateTime = 0;
            SwitchState();
        }
        RotateBody(dt);
        if (!Stopped) MoveTank(dt);
        if (BorderPauseLeft <= 0) CheckBorder();
    }

    /// <summary>Stops (turning the direction round) or drives off (keeping it).</summary>
    public void SwitchState()
    {
        if (!Stopped)
        {
            MoveDirection += 180;
            _turnShare = 0;
        }
        Stopped = !Stopped;
    }

    /// <summary>The hull's half-turn, always through increasing angles.</summary>
    public void RotateBody() => RotateBody(Time.DeltaTime);

    private void RotateBody(float dt)
    {
        _turnShare = MathF.Min(_turnShare + dt * RotationSpeed, 1);
        if (Body.IsAlive()) Body!.LocalRotation = MathX.Yaw(MoveDirection - 180 + 180 * _turnShare);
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
        if (!_borders.IsAlive() && !Entity.IsDestroying) _borders = World.FindComponent<DragSteering>();
        if (!_borders.IsAlive()) return;
        float x = Transform.Position.X;
        float heading = WorldDirection.X;
        if (x >= _borders!.XPositiveBorder && heading > 0) TurnAtBorder();
        if (x <= _borders.XNegativeBorder && heading < 0) TurnAtBorder();
    }

    private void TurnAtBorder()
    {
        // A stopped tank stays stopped with its direction as it is; a driving one stops and turns.
        if (Stopped) return;
        SwitchState();
        BorderPauseLeft = BorderPause;
        Stopped = true;
    }

    /// <summary>Something in the way: a driving tank stops and turns round, a stopped one starts its stop again.</summary>
    public void Blocked()
    {
        _stateTime = 0;
        SwitchState();
        Stopped = true;
    }
}
