using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Events;

/// <summary>
/// The missile barrage: a launcher takes its place at the roadside ahead of the tank, shows a warning
/// sign, keeps turning toward the tank and fires its missiles one after another, each after an aiming
/// time and a firing delay. When the last is out, launcher and sign go.
/// </summary>
public sealed class MissileBarrage : ScriptedAttack, ILooseThing, IRoadThreat
{
    public static readonly Vector3 LeftPlace = new(-3.5f, 0, 4.5f);
    public static readonly Vector3 RightPlace = new(3.5f, 0, 4.5f);
    public const float RemoveDelay = 0.3f;

    public float BulletSpeed;
    public Entity? Danger;
    public Entity? Rocket;
    public bool LeftSide;
    public bool RightSide;
    public float Damage;

    /// <summary>Seconds from the end of a missile's aiming time to its launch.</summary>
    public float FireDelay;

    /// <summary>Seconds it aims before each missile.</summary>
    public float AimTime;
    public float Shots;

    /// <summary>Missiles launched so far.</summary>
    public float ShotsFired { get; private set; }

    private Entity? _player;
    private Entity? _sign;
    private Entity? _lastMissile;
    private float _fireDelayLeft;
    private float _aimLeft;

    // With both sides asked for, a sign stands on each; the one made first is kept here so that it
    // goes with the launcher too.
    private Entity? _firstSign;

    /// <summary>The warning sign while it stands, and the missile fired last.</summary>
    public Entity? Sign => _sign;
    public Entity? LastMissile => _lastMissile;

    /// <summary>Seconds until the next missile leaves (for the pilot and the painter); infinite once
    /// the last is out.</summary>
    public float TimeToNextShot => ShotsFired >= Shots ? float.PositiveInfinity :
        MathF.Max(_aimLeft, 0) + MathF.Max(_fireDelayLeft, 0);

    /// <summary>It fires at where the tank is: a player is somewhere else when it does, warned by
    /// its sign; its timer says when.</summary>
    public bool Threatens(Vector3 tank, out RoadThreat threat)
    {
        bool warned = Sign.IsAlive() && Sign!.ActiveInWorld;
        threat = RoadThreat.Coming(Transform.Position, tank.X, 4f, warned, TimeToNextShot);
        return true;
    }

    public override void OnStart()
    {
        _player = World.FindWithTag(Tags.Player);
        ShotsFired = 0;
        _fireDelayLeft = FireDelay;
        _aimLeft = AimTime;
        if (LeftSide) TakePlace(LeftPlace);
        if (RightSide)
        {
            _firstSign = _sign;
            TakePlace(RightPlace);
        }
    }

    private void TakePlace(Vector3 place)
    {
        if (Danger.IsAlive()) _sign = Instantiate(Danger!, place, Danger!.Transform.Rotation);
        Transform.Position = place;
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        _player = World.FindWithTag(Tags.Player);
        if (_player.IsAlive()) Transform.LookAt(_player!.Transform.Position);

        _aimLeft -= dt;
        _fireDelayLeft -= dt;
        if (_aimLeft >= 0) _fireDelayLeft = FireDelay;
        if (_fireDelayLeft <= 0) Fire();

        // "At least": a count that is not a whole number would never be met exactly, and the
        // launcher would stand at the roadside for good.
        if (ShotsFired >= Shots)
        {
            Destroy(_sign, RemoveDelay);
            Destroy(_firstSign, RemoveDelay);
            Destroy(Entity, RemoveDelay);
        }
    }

    private void Fire()
    {
        if (ShotsFired >= Shots) return;
        if (Rocket.IsAlive())
        {
            // Written into the template, so the missile has them from its creation on.
            if (Rocket!.GetComponent<BarrageMissile>() is { } template)
            {
                template.Damage = Damage;
                template.BulletSpeed = BulletSpeed;
            }
            _lastMissile = Instantiate(Rocket, Transform.Position, Transform.Rotation);
            RunStatistics.Of(World)?.MissileFired();
        }
        _fireDelayLeft = FireDelay;
        _aimLeft = AimTime;
        ShotsFired += 1;
    }

    // Swept away before it was done: its signs must not stay behind on the road.
    public override void OnDestroyed()
    {
        Destroy(_sign);
        Destroy(_firstSign);
    }
}
