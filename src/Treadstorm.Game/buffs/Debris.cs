using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Names;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Buffs;

/// <summary>Debris on the road: the tank that hits it is slowed by its buff and loses health, or only
/// shield strength while the shield is up. The debris is gone after one hit.</summary>
public sealed class Debris : Component, IClearedAtContinue, ILooseThing, IRoadHazard, ILifeTaker
{
    public string CauseName => "debris";
    public string DeathWords => "Wrecked on debris";
    public string DeathPicture => Sprites.Debris;
    public int ReportPlace => 90;

    public float ShieldDamage;
    public float Damage;

    /// <summary>The buff template granted.</summary>
    public Entity? Buff;

    public override void OnCollisionEnter(Collider other) => Touched(other);

    public override void OnTriggerEnter(Collider other) => Touched(other);

    private void Touched(Collider other)
    {
        if (Entity.IsDestroying) return;
        var runner = other.Entity.GetComponent<BuffRunner>();
        if (runner is null) return;
        PickupKit.Grant(runner, Buff);
        var tank = other.Entity.GetComponent<TankStats>();
        if (tank is not null)
        {
            if (tank.ShieldIsOn)
            {
                tank.ShieldHP -= ShieldDamage;
                SessionSounds.Of(World)?.PlayShieldHit();
            }
            else
            {
                tank.CurrentHealth -= Damage;
                if (tank is PlayerTankStats player) player.LastLossBy = CauseName;
            }
        }
        Destroy(Entity);
    }
}
