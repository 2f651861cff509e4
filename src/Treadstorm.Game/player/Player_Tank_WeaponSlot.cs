using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Where weapon towers are mounted. The standard tower is built in and only hidden; a loot tower is
/// created under <see cref="TowerPoint"/> when its template is written into <see cref="Tower"/>.
/// </summary>
public sealed class Player_Tank_WeaponSlot : Component
{
    public Player_Tank_Stat? playerTank;
    public Entity? StandardTower;
    public WeaponStat? StandardTowerStat;
    public Entity? Tower;
    public Entity? TowerNow;
    public Entity? LocalTower;
    public WeaponStat? TowerStat;
    public Transform? TowerPoint;
    private Entity? newTower;
    private float firetickstandart;

    /// <summary>Loot towers mounted so far (a box holding the tower already mounted does not count).</summary>
    public int TowersMounted { get; private set; }

    /// <summary>The loot tower entity mounted now, if any.</summary>
    public Entity? MountedTower => newTower;

    public override void OnStart()
    {
        TowerStat = WeaponOf(StandardTower);
        if (TowerStat is not null) firetickstandart = TowerStat.FireTick;
    }

    public override void OnTick()
    {
        // A fire-rate buff taken while the standard tower was mounted does not outlive its dismounting.
        if (StandardTower.IsAlive() && !StandardTower!.ActiveSelf && WeaponOf(StandardTower) is { } standard)
            standard.FireTick = firetickstandart;

        if (Tower is not null)
        {
            LocalTower = Tower;
            if (TowerNow is null)
            {
                if (StandardTower.IsAlive()) StandardTower!.SetActive(false);
                Mount();
            }
            else if (TowerNow != LocalTower)
            {
                Destroy(newTower);
                Mount();
            }
            Tower = null;
        }

        if (!TowerStat.IsAlive()) ChangeToStandard();
    }

    private void Mount()
    {
        if (!LocalTower.IsAlive() || !TowerPoint.IsAlive())
        {
            LocalTower = null;
            return;
        }
        newTower = Instantiate(LocalTower!, TowerPoint!);
        TowerNow = LocalTower;
        TowersMounted++;
        TowerStat = WeaponOf(newTower);
        if (TowerStat is not null && TowerStat.Tank is null) TowerStat.Tank = playerTank;
        if (playerTank.IsAlive()) playerTank!.ChangeStat();
    }

    /// <summary>Takes off any loot tower and puts the standard tower back in charge.</summary>
    public void ChangeToStandard()
    {
        TowerStat = WeaponOf(StandardTower);
        TowerNow = null;
        LocalTower = null;
        if (newTower is not null) Destroy(newTower);
        newTower = null;
        if (StandardTower.IsAlive()) StandardTower!.SetActive(true);
        if (playerTank.IsAlive()) playerTank!.StandartStat();
    }

    private static WeaponStat? WeaponOf(Entity? tower)
    {
        if (!tower.IsAlive()) return null;
        return tower!.GetComponent<WeaponStat>() ?? tower.GetComponentInChildren<WeaponStat>(includeInactive: true);
    }
}
