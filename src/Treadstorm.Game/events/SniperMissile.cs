using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Names;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Events;

/// <summary>
/// The sniper's missile: starts up the road on the marked line and runs straight down it. It hits
/// only the player's tank, for its own damage whatever the armour; a raised shield takes it instead.
/// </summary>
public sealed class SniperMissile : Projectile, IRemovedBelowView, IRoadThreat, ILifeTaker
{
    public const float StartZ = 7f;
    public const float TargetZ = -30f;
    /// <summary>Seconds a missile that hits nothing flies (content/tuning.txt's missiles line).</summary>
    public float LifeTime;

    public float Damage;
    public float Speed;
    public Entity? ExplosionAnimation;
    public Entity? ExplosionPoint;

    public string CauseName => "sniper";
    public string DeathWords => "Hit by a sniper's missile";
    public string DeathPicture => Sprites.SniperMissile;
    public int ReportPlace => 60;

    public override void OnCreate()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, StartZ);
    }

    public override void OnTick()
    {
        EventMissiles.Flying(World);
        Destroy(Entity, LifeTime);
    }

    public override void OnPhysicsTick()
    {
        var p = Transform.Position;
        Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, TargetZ), Speed * Time.DeltaTime);
    }

    /// <summary>Its line down the road, which it keeps to the end.</summary>
    public bool Threatens(Vector3 tank, out RoadThreat threat)
    {
        var p = Transform.Position;
        threat = RoadThreat.Line(p, p.X, 6f);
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
