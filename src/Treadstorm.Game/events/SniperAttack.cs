using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Events;

/// <summary>
/// The sniper attack: an aim marker level with the starter slides sideways after the tank, a warning
/// sign up the road follows the marker, and once the aiming time and the firing delay are over a
/// missile comes down the marked line.
/// </summary>
public sealed class SniperAttack : ScriptedAttack, ILooseThing, IRoadThreat
{
    public const float MarkerZ = 0f;
    public const float SignZ = 4.5f;

    public Entity? AimMarker;
    public Entity? Rocket;
    public Entity? Player;
    public Entity? Danger;
    private Entity? _danger;
    public bool Move;
    public float Speed;
    public bool IsSpawn;
    public float Damage;
    public float BulletSpeed;
    private Entity? _localAiming;
    public float TimeFireTick;
    public float TimerTargetAiming;
    private float _localTimeBulletTurn;
    private float _localTimerTargetAiming;

    /// <summary>The aim marker and the warning sign while they stand (for the pilot and the painter).</summary>
    public Entity? Marker => _localAiming;
    public Entity? Sign => _danger;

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
        Player = World.FindWithTag(Tags.Player);
        _localTimeBulletTurn = TimeFireTick;
        // The starter can be gone already (its tile recycled, the road cleared): with no line to aim
        // along there is no attack.
        if (!EventPosition.IsAlive() || !AimMarker.IsAlive())
        {
            Destroy(Entity);
            return;
        }
        var from = EventPosition!.Position;
        _localAiming = Instantiate(AimMarker!, new Vector3(from.X, from.Y, MarkerZ), AimMarker!.Transform.Rotation);
        IsSpawn = true;
        _localTimerTargetAiming = TimerTargetAiming;
        if (Danger.IsAlive())
        {
            var at = _localAiming.Transform.Position;
            _danger = Instantiate(Danger!, new Vector3(at.X, at.Y, SignZ), Transform.Rotation);
        }
    }

    public override void OnTick()
    {
        if (!IsSpawn) return;
        if (!_localAiming.IsAlive())
        {
            // Something took the marker away: the attack is off.
            Destroy(Entity);
            return;
        }
        float dt = Time.DeltaTime;
        Player = World.FindWithTag(Tags.Player);
        var marker = _localAiming!.Transform;
        var mark = marker.Position;
        if (_danger.IsAlive())
            _danger!.Transform.Position = MathX.MoveTowards(_danger.Transform.Position, new Vector3(mark.X, mark.Y, SignZ), Speed * dt);

        _localTimerTargetAiming -= dt;
        _localTimeBulletTurn -= dt;
        if (_localTimeBulletTurn <= 0)
        {
            Fire();
            return;
        }
        if (_localTimerTargetAiming > 0) _localTimeBulletTurn = TimeFireTick;

        if (Move && Player.IsAlive())
            marker.Position = MathX.MoveTowards(mark, new Vector3(Player!.Transform.Position.X, mark.Y, mark.Z), Speed * dt);
    }

    private void Fire()
    {
        if (Rocket.IsAlive())
        {
            var marker = _localAiming!.Transform;
            var missile = Instantiate(Rocket!, marker.Position, marker.Rotation);
            if (missile.GetComponent<SniperMissile>() is { } bullet)
            {
                bullet.Damage = Damage;
                bullet.Speed = BulletSpeed;
            }
            RunStatistics.Of(World)?.MissileFired();
        }
        IsSpawn = false;
        Destroy(Entity);
    }

    // Marker and sign go with the event, however it ends: fired, or swept away by a clean-up.
    public override void OnDestroyed()
    {
        Destroy(_localAiming);
        Destroy(_danger);
    }
}
