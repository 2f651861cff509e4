using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Names;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// A laser tank: an enemy tank whose gun values come from its weapon slot's built-in tower and
/// which fires the slot's mounted weapon (its targeting laser) while the player's tank is inside its
/// outer range volume and outside its inner one. The two volumes are sized every frame.
/// </summary>
public sealed class LaserTank : EnemyUnit, ILifeTaker
{
    public override string UnitKind => "laser_tank";
    public override LifetimeCounter KillCounter => LifetimeCounter.Units;
    public override DifficultyTable DifficultyTable => DifficultyTable.Tanks;

    public string CauseName => UnitKind;
    public string DeathWords => "Destroyed by a laser tank";
    public string DeathPicture => Sprites.LaserTankTower;
    public int ReportPlace => 50;

    public EnemyTankWeaponSlot? Slot;
    public Entity? MaxRange;
    public Entity? MinRange;
    public float MaxRangeSize;
    public float MinRangeSize;

    public override void OnStart()
    {
        StandardStat();
        ShieldIsOn = false;
    }

    /// <summary>The gun values of the slot's built-in tower.</summary>
    public void StandardStat() => CopyFrom(Slot.IsAlive() ? Slot!.StandardTowerStat : null);

    /// <summary>The gun values of the mounted tower.</summary>
    public void ChangeStat() => CopyFrom(Slot.IsAlive() ? Slot!.TowerStat : null);

    private void CopyFrom(WeaponTower? w)
    {
        if (w is not null) TakeGunOf(w);
    }

    public override void OnTick()
    {
        if (CurrentHealth <= 0) NoteDestroyed();
        if (MaxRange.IsAlive()) MaxRange!.Transform.LocalScale = new Vector3(MaxRangeSize);
        if (MinRange.IsAlive()) MinRange!.Transform.LocalScale = new Vector3(MinRangeSize);
        if (MayFire && Slot.IsAlive() && Slot!.TowerStat.IsAlive()) Slot.TowerStat!.Fire();
    }

    public override IEnumerable<string> MissingParts()
    {
        if (!Slot.IsAlive() || !Slot!.StandardTower.IsAlive() || Slot.StandardTowerStat is null) yield return "a weapon slot with its built-in tower (Slot)";
        if (!MaxRange.IsAlive() || MaxRange!.GetComponent<OuterRange>() is null) yield return "an outer range volume (MaxRange)";
        if (!MinRange.IsAlive() || MinRange!.GetComponent<InnerRange>() is null) yield return "an inner range volume (MinRange)";
        if (GetComponent<UnitDamage>() is not { } intake) yield return "a damage intake (Unit_Damageble)";
        else if (intake.Unit != this) yield return "a damage intake whose uStat is this unit";
        if (GetComponent<Collider>() is null) yield return "a collider";
    }
}
