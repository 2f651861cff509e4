using Treadstorm.Host;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Player;

/// <summary>
/// The stats record of every tank-like thing: health, shield, gun values and the bullet it fires.
/// A bullet carries a reference to the record of whoever fired it, and the damage a target takes is
/// worked out from that record at the moment of the hit.
/// </summary>
public class TankStats : Component, IBurstShooter
{
    public float ShieldDamageCount;
    public float MaxHealth;
    public float CurrentHealth;
    public float MaxShield;
    public float CurrentShield;
    public float ReloadShieldTime;

    public Entity? BulletPrefab;
    public Transform? EmitterPoint;

    private float _untilBurst;
    private float _shotsInBurst;
    private float _untilShot;

    public bool ShieldIsOn;
    public float ShieldHP;
    public Entity? Shield;
    public float GunDmg;
    public float ArmPen;
    public float BulletSpeed;
    public float BulletLifeTime;
    public float FireTick;
    public float QuantityBullets;
    public float TimeBulletTurn;

    /// <summary>What changes the values above while it lasts: buffs, the stat boost, the difficulty.</summary>
    public StatModifiers Modifiers { get; } = new();

    /// <summary>The damage a hit counts with now: <see cref="GunDmg"/> through the modifiers in force.</summary>
    public float Damage => Modifiers.Apply(ModifiedStat.Damage, GunDmg);

    /// <summary>The pause between bursts now: <see cref="FireTick"/> through the modifiers in force.</summary>
    public float FirePause => Modifiers.Apply(ModifiedStat.FirePause, FireTick);

    /// <summary>The push of a shot now: <see cref="BulletSpeed"/> through the modifiers in force.</summary>
    public float ShotSpeed => Modifiers.Apply(ModifiedStat.BulletSpeed, BulletSpeed);

    /// <summary>The health of this record when full: <see cref="MaxHealth"/> through the modifiers in force.</summary>
    public float FullHealth => Modifiers.Apply(ModifiedStat.MaxHealth, MaxHealth);

    // Creation step: full health, shield visual hidden. Run at start-up so that records built
    // field by field in content code are complete before it reads MaxHealth.
    public override void OnStart() => InitRecord();

    protected void InitRecord()
    {
        CurrentHealth = MaxHealth;
        if (Shield.IsAlive()) Shield!.SetActive(false);
    }

    // A plain record fires bursts on the cadence the towers use.
    public override void OnTick()
    {
        if (CurrentHealth > FullHealth) CurrentHealth = FullHealth;
        Burst.Step(this, Time.DeltaTime, QuantityBullets, TimeBulletTurn, FirePause, ref _untilBurst, ref _untilShot, ref _shotsInBurst);
        WriteShooterIntoBullet();
    }

    void IBurstShooter.BurstShot()
    {
        if (BulletPrefab.IsAlive() && EmitterPoint.IsAlive())
            Shots.Launch(World, BulletPrefab!, EmitterPoint!, ShotSpeed);
    }

    /// <summary>
    /// Takes the values a hit counts with from <paramref name="tower"/>: damage, armour piercing, bullet
    /// push and lifetime, the bullet and the muzzle. The tower's own values, not what its modifiers
    /// make of them: a record reads its values through its own modifiers.
    /// </summary>
    public void TakeHitValuesOf(WeaponTower tower)
    {
        GunDmg = tower.GunDmg;
        ArmPen = tower.ArmPen;
        BulletSpeed = tower.BulletSpeed;
        BulletLifeTime = tower.BulletLifeTime;
        BulletPrefab = tower.BulletPrefab;
        EmitterPoint = tower.EmitterPoint;
    }

    /// <summary>Takes the hit values of <paramref name="tower"/> and its cadence too: the burst size,
    /// the spacing and the pause, for a record whose own cadence counts (a unit's reload, its ram).</summary>
    public void TakeGunOf(WeaponTower tower)
    {
        TakeHitValuesOf(tower);
        FireTick = tower.FireTick;
        QuantityBullets = tower.QuantityBullets;
        TimeBulletTurn = tower.TimeBulletTurn;
    }

    /// <summary>Makes every bullet created later from <see cref="BulletPrefab"/> carry this record.</summary>
    protected void WriteShooterIntoBullet()
    {
        if (!BulletPrefab.IsAlive()) return;
        // Every shot kind, the player's shell among them, takes its shooter through its Projectile.
        var projectile = BulletPrefab!.GetComponent<Projectile>();
        if (projectile is not null) projectile.Stat = this;
    }
}
