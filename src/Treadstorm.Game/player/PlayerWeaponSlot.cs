using Treadstorm.Host;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Player;

/// <summary>
/// Where weapon towers are mounted. The standard tower is built in and only hidden; a loot tower is
/// created under <see cref="TowerPoint"/> when its template is written into <see cref="Tower"/>.
/// </summary>
public sealed class PlayerWeaponSlot : Component
{
    public PlayerTankStats? PlayerTank;
    public Entity? StandardTower;
    public WeaponTower? StandardTowerStat;
    public Entity? Tower;
    public Entity? TowerNow;
    public Entity? LocalTower;
    public WeaponTower? TowerStat;
    public Transform? TowerPoint;
    private Entity? _newTower;

    /// <summary>Loot towers mounted so far (a box holding the tower already mounted does not count).</summary>
    public int TowersMounted { get; private set; }

    /// <summary>The loot tower entity mounted now, if any.</summary>
    public Entity? MountedTower => _newTower;

    public override void OnStart() => TowerStat = WeaponOf(StandardTower);

    public override void OnTick()
    {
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
                Destroy(_newTower);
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
        _newTower = Instantiate(LocalTower!, TowerPoint!);
        TowerNow = LocalTower;
        TowersMounted++;
        TowerStat = WeaponOf(_newTower);
        if (TowerStat is not null && TowerStat.Tank is null) TowerStat.Tank = PlayerTank;
        if (PlayerTank.IsAlive()) PlayerTank!.ChangeStat();
    }

    /// <summary>Takes off any loot tower and puts the standard tower back in charge.</summary>
    public void ChangeToStandard()
    {
        TowerStat = WeaponOf(StandardTower);
        TowerNow = null;
        LocalTower = null;
        if (_newTower is not null) Destroy(_newTower);
        _newTower = null;
        if (StandardTower.IsAlive()) StandardTower!.SetActive(true);
        if (PlayerTank.IsAlive()) PlayerTank!.StandardStat();
    }

    private static WeaponTower? WeaponOf(Entity? tower)
    {
        if (!tower.IsAlive()) return null;
        return tower!.GetComponent<WeaponTower>() ?? tower.GetComponentInChildren<WeaponTower>(includeInactive: true);
    }
}
