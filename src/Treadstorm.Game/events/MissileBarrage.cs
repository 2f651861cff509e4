using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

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
    private Entity? _danger;
    public Entity? Rocket;
    public Entity? Player;
    public bool LeftSide;
    public bool RightSide;
    public float Damage;
    private Entity? _prefab;
    public float TimeFireTick;
    public float TimerTargetAiming;
    private float _localTimeBulletTurn;
    private float _localTimerTargetAiming;
    public float Shots;
    public float ShotsFired;

    // With both sides asked for, a sign stands on each; the one made first is kept here so that it
    // goes with the launcher too.
    private Entity? _firstDanger;

    /// <summary>The warning sign while it stands, and the missile fired last.</summary>
    public Entity? Sign => _danger;
    public Entity? LastMissile => _prefab;

    /// <summary>Seconds until the next missile leaves (for the pilot and the painter); infinite once
    /// the last is out.</summary>
    public float TimeToNextShot => ShotsFired >= Shots ? float.PositiveInfinity :
        MathF.Max(_localTimerTargetAiming, 0) + MathF.Max(_localTimeBulletTurn, 0);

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
        Player = World.FindWithTag(Tags.Player);
        ShotsFired = 0;
        _localTimeBulletTurn = TimeFireTick;
        _localTimerTargetAiming = TimerTargetAiming;
        if (LeftSide) TakePlace(LeftPlace);
        if (RightSide)
        {
            _firstDanger = _danger;
            TakePlace(RightPlace);
        }
    }

    private void TakePlace(Vector3 place)
    {
        if (Danger.IsAlive()) _danger = Instantiate(Danger!, place, Danger!.Transform.Rotation);
        Transform.Position = place;
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        Player = World.FindWithTag(Tags.Player);
        if (Player.IsAlive()) Transform.LookAt(Player!.Transform.Position);

        _localTimerTargetAiming -= dt;
        _localTimeBulletTurn -= dt;
        if (_localTimerTargetAiming >= 0) _localTimeBulletTurn = TimeFireTick;
        if (_localTimeBulletTurn <= 0) Fire();

        // "At least": a count that is not a whole number would never be met exactly, and the
        // launcher would stand at the roadside for good.
        if (ShotsFired >= Shots)
        {
            Destroy(_danger, RemoveDelay);
            Destroy(_firstDanger, RemoveDelay);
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
            _prefab = Instantiate(Rocket, Transform.Position, Transform.Rotation);
            RunStatistics.Of(World)?.MissileFired();
        }
        _localTimeBulletTurn = TimeFireTick;
        _localTimerTargetAiming = TimerTargetAiming;
        ShotsFired += 1;
    }

    // Swept away before it was done: its signs must not stay behind on the road.
    public override void OnDestroyed()
    {
        Destroy(_danger);
        Destroy(_firstDanger);
    }
}
