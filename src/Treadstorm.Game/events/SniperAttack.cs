using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Events;

/// <summary>
/// The sniper attack: an aim marker level with the starter slides sideways after the tank, a warning
/// sign up the road follows the marker, and once the aiming time and the firing delay are over a
/// missile comes down the marked line.
/// </summary>
public sealed class SniperAttack : ScriptedAttack, ILooseThing, IRoadThreat
{
    public const float MarkerZ = 0f;
    // The sign stands up the road from the marker, but below the HUD's band at the top of the view,
    // so no figure of the HUD ever covers it.
    public const float SignZ = 2.2f;

    public Entity? AimMarker;
    public Entity? Rocket;
    public Entity? Danger;
    public bool Move;
    public float Speed;
    public float Damage;
    public float BulletSpeed;

    /// <summary>Seconds from the end of the aiming time to the launch.</summary>
    public float FireDelay;

    /// <summary>Seconds the marker follows the tank before the firing delay starts.</summary>
    public float AimTime;

    private Entity? _player;
    private Entity? _sign;
    private Entity? _marker;
    private bool _aiming;
    private float _fireDelayLeft;
    private float _aimLeft;

    /// <summary>The aim marker and the warning sign while they stand (for the pilot and the painter).</summary>
    public Entity? Marker => _marker;
    public Entity? Sign => _sign;

    /// <summary>The marked line, where the missile will come down: a player steps off it, less
    /// urgently than off a missile on its way.</summary>
    public bool Threatens(Vector3 tank, out RoadThreat threat)
    {
        threat = default;
        if (Marker is not { } marker || !marker.IsAlive()) return false;
        var at = marker.Transform.Position;
        threat = RoadThreat.Line(at, at.X, 3f);
        return true;
    }

    public override void OnStart()
    {
        _player = World.FindWithTag(Tags.Player);
        _fireDelayLeft = FireDelay;
        // The starter can be gone already (its tile recycled, the road cleared): with no line to aim
        // along there is no attack.
        if (!EventPosition.IsAlive() || !AimMarker.IsAlive())
        {
            Destroy(Entity);
            return;
        }
        var from = EventPosition!.Position;
        _marker = Instantiate(AimMarker!, new Vector3(from.X, from.Y, MarkerZ), AimMarker!.Transform.Rotation);
        _aiming = true;
        _aimLeft = AimTime;
        if (Danger.IsAlive())
        {
            var at = _marker.Transform.Position;
            _sign = Instantiate(Danger!, new Vector3(at.X, at.Y, SignZ), Transform.Rotation);
        }
    }

    public override void OnTick()
    {
        if (!_aiming) return;
        if (!_marker.IsAlive())
        {
            // Something took the marker away: the attack is off.
            Destroy(Entity);
            return;
        }
        float dt = Time.DeltaTime;
        _player = World.FindWithTag(Tags.Player);
        var marker = _marker!.Transform;
        var mark = marker.Position;
        if (_sign.IsAlive())
            _sign!.Transform.Position = MathX.MoveTowards(_sign.Transform.Position, new Vector3(mark.X, mark.Y, SignZ), Speed * dt);

        _aimLeft -= dt;
        _fireDelayLeft -= dt;
        if (_fireDelayLeft <= 0)
        {
            Fire();
            return;
        }
        if (_aimLeft > 0) _fireDelayLeft = FireDelay;

        if (Move && _player.IsAlive())
            marker.Position = MathX.MoveTowards(mark, new Vector3(_player!.Transform.Position.X, mark.Y, mark.Z), Speed * dt);
    }

    private void Fire()
    {
        if (Rocket.IsAlive())
        {
            var marker = _marker!.Transform;
            var missile = Instantiate(Rocket!, marker.Position, marker.Rotation);
            if (missile.GetComponent<SniperMissile>() is { } bullet)
            {
                bullet.Damage = Damage;
                bullet.Speed = BulletSpeed;
            }
            RunStatistics.Of(World)?.MissileFired();
        }
        _aiming = false;
        Destroy(Entity);
    }

    // Marker and sign go with the event, however it ends: fired, or swept away by a clean-up.
    public override void OnDestroyed()
    {
        Destroy(_marker);
        Destroy(_sign);
    }
}
