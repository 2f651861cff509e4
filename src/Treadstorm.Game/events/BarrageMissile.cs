using Treadstorm.Host;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Events;

/// <summary>
/// The launcher's missile: flies straight the way the launcher faced when it fired and pushes itself
/// faster every physics step, held back only by its body's drag. It hits only the player's tank, for
/// its own damage whatever the armour; a raised shield takes it instead.
/// </summary>
public sealed class BarrageMissile : Projectile, IRemovedBelowView
{
    public const float LifeTime = 12f;

    public float Damage;
    public float BulletSpeed;
    public Entity? ExpAnim;
    public Entity? ExpPoint;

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

    public override void OnTriggerEnter(Collider other)
    {
        if (EventMissiles.Hit(other, Damage, DeathCauses.Barrage)) Destroy(Entity);
    }

    /// <summary>Past the tank and below the view it goes without its blast.</summary>
    public void RemoveQuietly()
    {
        ExpAnim = null;
        Destroy(Entity);
    }

    public override void OnDestroyed() => EventMissiles.Ended(World, ExpAnim, EventMissiles.BlastPoint(ExpPoint, Transform));
}
