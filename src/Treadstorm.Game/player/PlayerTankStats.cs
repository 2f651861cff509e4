using Treadstorm.Host;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Player;

/// <summary>
/// The player's stats record. The values its hits count with are taken from a tower (the mounted one,
/// or the standard one for guns whose hits count as the standard's); the cadence stays with the
/// towers, which fire by themselves. Each frame it lets the mounted tower fire, shows the shield and
/// the danger warning, and regenerates a little health.
/// </summary>
public sealed class PlayerTankStats : TankStats
{
    public PlayerWeaponSlot? Slot;
    public SessionController? Session;
    public Entity? DangerBuff;
    public float HpRegenCount;
    public float HpRegenCoolDown;
    private float _untilRegen;
    public Entity? PlayerDieDecal;
    public Entity? PlayerExplosion;
    public Entity? ExplosionPoint1;
    public Entity? ExplosionPoint2;
    public Entity? ExplosionPoint3;
    public Entity? Visual1;
    public Entity? Visual2;
    public Entity? Visual3;
    public Entity? TankBase;

    /// <summary>What took health from the tank last (a <see cref="DeathCauses"/> name), for the
    /// run's figures; every place that lowers the health names itself here.</summary>
    public string LastLossBy = DeathCauses.Unknown;

    public override void OnStart()
    {
        InitRecord();
        ShieldIsOn = false;
        _untilRegen = HpRegenCoolDown;
    }

    public override void OnTick()
    {
        // The shield is up while it has strength left; a hit that breaks it sets ShieldHP to 0.
        if (ShieldHP > 0) ShieldIsOn = true;
        if (ShieldHP <= 0) ShieldIsOn = false;

        // The stat boost's damage factor rides on the record the hits count with.
        if (Session.IsAlive() && Session!.StatBoost is { } boost && !Modifiers.Contains(boost)) Modifiers.Add(boost);

        if (Slot.IsAlive() && Slot!.TowerStat.IsAlive()) Slot.TowerStat!.Fire();

        if (CurrentHealth > MaxHealth) CurrentHealth = MaxHealth;

        if (BulletPrefab.IsAlive() && BulletPrefab!.GetComponent<Projectile>() is { } projectile)
            projectile.Stat = this;

        ShieldCheck();

        if (DangerBuff.IsAlive())
        {
            bool danger = Session.IsAlive() && Pace.Of(World)?.DebrisActive == true;
            if (DangerBuff!.ActiveSelf != danger) DangerBuff.SetActive(danger);
        }

        HpPassiveRegen();
    }

    public void ShieldCheck()
    {
        if (Shield.IsAlive() && Shield!.ActiveSelf != ShieldIsOn) Shield.SetActive(ShieldIsOn);
    }

    // Runs after this frame's clamp, so a step at full health overshoots MaxHealth until next frame.
    public void HpPassiveRegen()
    {
        _untilRegen -= Time.DeltaTime;
        if (_untilRegen <= 0)
        {
            _untilRegen = HpRegenCoolDown;
            CurrentHealth += HpRegenCount;
        }
    }

    /// <summary>Takes the hit values of the standard tower.</summary>
    public void StandardStat()
    {
        if (Slot.IsAlive() && Slot!.StandardTowerStat.IsAlive()) TakeHitValuesOf(Slot.StandardTowerStat!);
    }

    /// <summary>Takes the hit values of the mounted tower.</summary>
    public void ChangeStat()
    {
        if (Slot.IsAlive() && Slot!.TowerStat.IsAlive()) TakeHitValuesOf(Slot.TowerStat!);
    }
}
