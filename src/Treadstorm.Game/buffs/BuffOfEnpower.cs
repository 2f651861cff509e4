using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// More damage and a faster fire rate for the mounted tower. The boost is worked out from that
/// tower's own values, saved the first time the buff touches it, and those values go back on the
/// tower when the buff ends or when another tower is mounted meanwhile.
/// </summary>
public sealed class BuffOfEnpower : BuffGeneral
{
    /// <summary>Percent added to the tower's damage.</summary>
    public float PlusPercentDamage;

    /// <summary>Percent taken off the pause between bursts.</summary>
    public float MinusPercentFireTick;

    private float dmgSave;
    private float fireTickSave;
    private WeaponStat? _weapon;

    /// <summary>The tower boosted now, if any.</summary>
    public WeaponStat? Boosted => _weapon;

    public override void OnCreate() => Begin();

    // An ended buff may still be ticked once before its entity goes.
    public override void OnTick()
    {
        if (IsRunning) CountDown(Time.DeltaTime);
    }

    public override void AttachBuff(Player_Tank_Stat stat)
    {
        if (!IsRunning || stat is null || !stat.Slot.IsAlive()) return;
        var weapon = stat.Slot!.TowerStat;
        if (!weapon.IsAlive()) return;
        if (weapon != _weapon)
        {
            Restore();
            // A second damage buff on the same tower starts from the same untouched values.
            if (Runner?.EnpowerOn(weapon!, this) is { } other)
            {
                dmgSave = other.dmgSave;
                fireTickSave = other.fireTickSave;
            }
            else
            {
                dmgSave = weapon!.GunDmg;
                fireTickSave = weapon.FireTick;
            }
            _weapon = weapon;
        }
        _weapon!.GunDmg = dmgSave + dmgSave / 100f * PlusPercentDamage;
        _weapon.FireTick = fireTickSave + fireTickSave / -100f * MinusPercentFireTick;
    }

    public void RemoveBuff() => Restore();

    protected override void EndEffect() => RemoveBuff();

    private void Restore()
    {
        var w = _weapon;
        _weapon = null;
        if (!w.IsAlive()) return;
        // Another damage buff still on this tower keeps it boosted; the last one to go restores it.
        if (Runner?.EnpowerOn(w!, this) is not null) return;
        w!.GunDmg = dmgSave;
        w.FireTick = fireTickSave;
    }
}
