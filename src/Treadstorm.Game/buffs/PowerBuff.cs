using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Buffs;

/// <summary>
/// More damage and a faster fire rate for the mounted tower. On the tower it is a modifier: the tower
/// reads its damage and its pause through the buff while the buff sits on it, so when the buff ends or
/// moves on to a tower mounted meanwhile, the tower's own values were never touched and nothing is put
/// back. Two damage buffs on one tower do not stack (the newer stands in). The tank's record, whose
/// damage the shells' hits count with, carries it the same way, so the buff is felt with every gun
/// and a tower swap's fresh values are boosted from what they are.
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

    // The tank's record, which the hits count with.
    private PlayerTankStats? _record;

    /// <summary>The tower boosted now, if any.</summary>
    public WeaponTower? Boosted => _weapon;

    public override bool FollowsMountedTower => true;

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

    // The shells' hits count with the tank's record, which takes fresh values at every tower swap;
    // the boost sits on the record and is worked out from whatever values it holds.
    private void BoostRecord(PlayerTankStats stat)
    {
        if (_record == stat) return;
        _record?.Modifiers.Remove(this);
        _record = stat;
        stat.Modifiers.Add(this);
    }

    private void RestoreRecord()
    {
        _record?.Modifiers.Remove(this);
        _record = null;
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
