using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Buffs;

/// <summary>
/// More damage and a faster fire rate for the mounted tower. On the tower it is a modifier: the tower
/// reads its damage and its pause through the buff while the buff sits on it, so when the buff ends or
/// moves on to a tower mounted meanwhile, the tower's own values were never touched and nothing is put
/// back. Two damage buffs on one tower do not stack (the newer stands in). The tank's record, whose
/// damage the shells' hits count with, gets the same damage boost, so the buff is felt with every gun.
/// </summary>
/// <remarks>
/// It sits on the tower mounted when it starts; the buff runner hands it to a tower mounted later
/// while the buff is shown in a slot (<see cref="AttachBuff"/>).
/// </remarks>
public sealed class PowerBuff : Buff, IStatModifier
{
    /// <summary>Percent added to the damage.</summary>
    public float PlusPercentDamage;

    /// <summary>Percent taken off the pause between bursts.</summary>
    public float MinusPercentFireTick;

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
            _weapon?.Modifiers.Remove(this);
            _weapon = weapon;
            weapon!.Modifiers.Add(this);
        }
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
        _weapon?.Modifiers.Remove(this);
        _weapon = null;
    }

    // Written as the tuning has always been applied (the value plus its share, not times a factor),
    // so a boosted value is the same float it has always been.
    public float Modify(ModifiedStat stat, float value) => stat switch
    {
        ModifiedStat.Damage => value + value / 100f * PlusPercentDamage,
        ModifiedStat.FirePause => value + value / -100f * MinusPercentFireTick,
        _ => value,
    };
}
