using Treadstorm.Host;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// A weapon tower. The owning tank calls <see cref="Fire"/> once per frame and the tower decides from
/// its own cadence counters whether a shot leaves this frame.
/// </summary>
public abstract class WeaponTower : Component, IBurstShooter
{
    public Entity? PlayerTank;
    public EnemyUnit? EnemyTank;
    public PlayerTankStats? Tank;
    public float GunDmg;
    public float ArmPen;
    public float BulletSpeed;
    public float BulletLifeTime;
    public Entity? BulletPrefab;
    public Transform? EmitterPoint;
    public float FireTick;
    public float QuantityBullets;
    public float TimeBulletTurn;

    // Cadence counters; zero in a fresh tower, so a newly mounted one fires on its first frame.
    private float _shotsInBurst;
    private float _untilShot;
    private float _untilBurst;

    /// <summary>The lifetime counter an enemy killed while it is mounted raises (its weapon's
    /// achievement); towers without one count toward none.</summary>
    public virtual LifetimeCounter KillCounter => LifetimeCounter.None;

    /// <summary>What changes this tower's values while it lasts (the damage buff on it).</summary>
    public StatModifiers Modifiers { get; } = new();

    /// <summary>This tower's damage now: <see cref="GunDmg"/> through the modifiers in force.</summary>
    public float Damage => Modifiers.Apply(ModifiedStat.Damage, GunDmg);

    /// <summary>This tower's pause between bursts now: <see cref="FireTick"/> through the modifiers in force.</summary>
    public float FirePause => Modifiers.Apply(ModifiedStat.FirePause, FireTick);

    public abstract void Fire();

    /// <summary>Seconds until the next burst may start; a tower with its own cadence counts it itself.</summary>
    protected float UntilBurst
    {
        get => _untilBurst;
        set => _untilBurst = value;
    }

    /// <summary>Zeroes the cadence counters, as in a fresh tower: the next frame fires.</summary>
    internal void RestartCadence()
    {
        _shotsInBurst = 0;
        _untilShot = 0;
        _untilBurst = 0;
    }

    /// <summary>
    /// The burst cadence the whole gun family shares (<see cref="Burst"/>): bursts of
    /// <see cref="QuantityBullets"/> shots spaced <see cref="TimeBulletTurn"/> apart, then a pause of
    /// <see cref="FirePause"/>. <see cref="ShootMuzzles"/> creates the projectiles of one shot,
    /// <see cref="PlayShotSound"/> follows it.
    /// </summary>
    protected void BurstCadence() =>
        Burst.Step(this, Time.DeltaTime, QuantityBullets, TimeBulletTurn, FirePause, ref _untilBurst, ref _untilShot, ref _shotsInBurst);

    void IBurstShooter.BurstShot()
    {
        ShootMuzzles();
        PlayShotSound();
    }

    protected virtual void ShootMuzzles() => Launch(EmitterPoint);

    protected virtual void PlayShotSound() { }

    /// <summary>One projectile from <see cref="BulletPrefab"/> at the muzzle, pushed along it.</summary>
    protected void Launch(Transform? muzzle)
    {
        if (!BulletPrefab.IsAlive() || !muzzle.IsAlive()) return;
        Shots.Launch(World, BulletPrefab!, muzzle!, BulletSpeed);
    }

    /// <summary>The session controller, or null in a world that has none.</summary>
    protected SessionController? Sup => SessionController.Of(World);

    /// <summary>Puts the stat boost's damage factor on this tower, once; it is in force while the
    /// option is on.</summary>
    protected void WearStatBoost()
    {
        if (Sup?.StatBoost is { } boost && !Modifiers.Contains(boost)) Modifiers.Add(boost);
    }
}
