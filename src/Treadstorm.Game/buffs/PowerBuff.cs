using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Buffs;

/// <summary>
/// More damage and a faster fire rate for the mounted tower. The boost is worked out from that
/// tower's own values, saved the first time the buff touches it, and those values go back on the
/// tower when the buff ends or when another tower is mounted meanwhile. The tank's record, whose
/// damage the shells' hits count with, gets the same damage boost, so the buff is felt with every gun.
/// </summary>
public sealed class PowerBuff : Buff
{
    /// <summary>Percent added to the tower's damage.</summary>
    public float PlusPercentDamage;

    /// <summary>Percent taken off the pause between bursts.</summary>
    public float MinusPercentFireTick;

    private float _savedDamage;
    private float _savedFireTick;
    private WeaponTower? _weapon;

    // The tank's record, which the hits count with: its damage before the boost, and what the boost wrote.
    private PlayerTankStats? _record;
    private float _savedRecordDamage, _recordBoosted;

    /// <summary>The tower boosted now, if any.</summary>
    public WeaponTower? Boosted => _weapon;

    public override void OnCreate() => Begin();

    // An ended buff may still be ticked once before its entity goes.
    public override void OnTick()
    {
        if (IsRunning) CountDown(Time.DeltaTime);
    }

    public override void AttachBuff(PlayerTankStats stat)
    {
        if (!IsRunning || stat is null || !stat.Slot.IsAlive()) return;
        var weapon = stat.Slot!.TowerStat;
        if (!weapon.IsAlive()) return;
        if (weapon != _weapon)
        {
            Restore();
            // A second damage buff on the same tower starts from the same untouched values.
            if (Runner?.PowerOn(weapon!, this) is { } other)
            {
                _savedDamage = other._savedDamage;
                _savedFireTick = other._savedFireTick;
            }
            else
            {
                _savedDamage = weapon!.GunDmg;
                _savedFireTick = weapon.FireTick;
            }
            _weapon = weapon;
        }
        _weapon!.GunDmg = _savedDamage + _savedDamage / 100f * PlusPercentDamage;
        _weapon.FireTick = _savedFireTick + _savedFireTick / -100f * MinusPercentFireTick;
        BoostRecord(stat);
    }

    // The shells' hits count with the tank's record, which takes the tower's values only when a tower
    // is mounted; so the record's damage is raised too, from its own value before the boost. A value
    // someone else wrote since (a tower swap copies fresh values) becomes the new base.
    private void BoostRecord(PlayerTankStats stat)
    {
        if (_record != stat)
        {
            RestoreRecord();
            _record = stat;
            _savedRecordDamage = Runner?.PowerOnRecord(stat, this) is { } other ? other._savedRecordDamage : stat.GunDmg;
        }
        else if (stat.GunDmg != _recordBoosted) _savedRecordDamage = stat.GunDmg;
        stat.GunDmg = _savedRecordDamage + _savedRecordDamage / 100f * PlusPercentDamage;
        _recordBoosted = stat.GunDmg;
    }

    private void RestoreRecord()
    {
        var r = _record;
        _record = null;
        if (!r.IsAlive() || Runner?.PowerOnRecord(r!, this) is not null) return;
        // Only what the boost wrote is taken back; a value written since stands.
        if (r!.GunDmg == _recordBoosted) r.GunDmg = _savedRecordDamage;
    }

    /// <summary>The record boosted now, if any.</summary>
    public PlayerTankStats? BoostedRecord => _record;

    public void RemoveBuff()
    {
        Restore();
        RestoreRecord();
    }

    protected override void EndEffect() => RemoveBuff();

    private void Restore()
    {
        var w = _weapon;
        _weapon = null;
        if (!w.IsAlive()) return;
        // Another damage buff still on this tower keeps it boosted; the last one to go restores it.
        if (Runner?.PowerOn(w!, this) is not null) return;
        w!.GunDmg = _savedDamage;
        w.FireTick = _savedFireTick;
    }
}
