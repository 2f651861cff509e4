using Treadstorm.Host;
using Treadstorm.Game.Names;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Events;

/// <summary>
/// The launcher's missile: flies straight the way the launcher faced when it fired and pushes itself
/// faster every physics step, held back only by its body's drag. It hits only the player's tank, for
/// its own damage whatever the armour; a raised shield takes it instead.
/// </summary>
public sealed class BarrageMissile : Projectile, IRemovedBelowView, IRoadThreat, ILifeTaker
{
    /// <summary>Seconds a missile that hits nothing flies (content/tuning.txt's missiles line).</summary>
    public float LifeTime;

    // The launcher writes these into the missile's template before each launch, so they reach the
    // copy through the copier: they stay public fields.
    public float Damage;
    public float BulletSpeed;
    public Entity? ExplosionAnimation;
    public Entity? ExplosionPoint;

    public string CauseName => "barrage";
    public string DeathWords => "Hit by a missile barrage";
    public string DeathPicture => Sprites.BarrageMissile;
    public int ReportPlace => 70;

    private Body? _body;

    public override void OnCreate()
    {
        _body = GetComponent<Body>();
        Push();
    }

    public override void OnPhysicsTick() => Push();

    private void Push() => _body?.AddRelativeForce(new System.Numerics.Vector3(0, 0, BulletSpeed));

    public override void OnTick()
    {
        EventMissiles.Flying(World);
        Destroy(Entity, LifeTime);
    }

    /// <summary>Where its straight line crosses the tank's row, while it is still coming.</summary>
    public bool Threatens(System.Numerics.Vector3 tank, out RoadThreat threat)
    {
        threat = default;
        if (GetComponent<Body>() is not { } body) return false;
        var p = Transform.Position;
        var v = body.Velocity;
        if (!(v.Z < -1e-3f && p.Z > tank.Z)) return false;
        threat = RoadThreat.Line(p, p.X + v.X / v.Z * (tank.Z - p.Z), 6f);
        return true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (EventMissiles.Hit(other, Damage, CauseName)) Destroy(Entity);
    }

    /// <summary>Past the tank and below the view it goes without its blast.</summary>
    public void RemoveQuietly()
    {
        ExplosionAnimation = null;
        Destroy(Entity);
    }

    public override void OnDestroyed() => EventMissiles.Ended(World, ExplosionAnimation, EventMissiles.BlastPoint(ExplosionPoint, Transform));
}
