using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// An artillery shell in flight: it drifts with the ground like its mark and closes on the mark at
/// the speed that brings it there in the turret's flight time; its picture rises in an arc over its
/// shadow on the ground.
/// </summary>
public sealed class ArtilleryShell : Component, IClearedAtContinue
{
    public Artillery? Artillery;
    public Transform? Target;
    private float _speed;
    private float _flightLeft;

    /// <summary>The shell's picture, lifted off the ground by the arc; <see cref="ArcHeight"/> at the top.</summary>
    public Transform? Look;
    public float ArcHeight = 1.2f;

    private float _flight = 1f;
    private Pace? _pace;

    public override void OnStart()
    {
        _pace = Pace.Of(World);
        if (Artillery is not null && Artillery.DamageDelay > 0) _flight = Artillery.DamageDelay;
        _flightLeft = _flight;
        float distance = Target.IsAlive() ? Vector3.Distance(Transform.Position, Target!.Position) : 0;
        _speed = distance / _flight;
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        if (_pace is not null) p = MathX.MoveTowards(p, new Vector3(p.X, p.Y, ArtilleryMark.DriftTargetZ), _pace.GroundSpeed * dt);
        if (Target.IsAlive()) p = MathX.MoveTowards(p, Target!.Position, _speed * dt);
        Transform.Position = p;
        _flightLeft -= dt;
        if (Look.IsAlive())
        {
            float t = Math.Clamp(1 - _flightLeft / _flight, 0, 1);
            float h = 4 * ArcHeight * t * (1 - t);
            // Seen from above, height reads as a lift up the screen and a larger picture.
            Look!.LocalPosition = new Vector3(0, h, h * 0.6f);
            Look.LocalScale = new Vector3(1 + h * 0.35f);
        }
        if (_flightLeft <= 0) Destroy(Entity);
    }
}
