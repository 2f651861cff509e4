using Treadstorm.Host;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// The weapon slot of a slot-armed enemy tank: its built-in tower, or an extra one mounted on request
/// (<see cref="Tower"/>). The built-in tower is only hidden while another is mounted; a mounted
/// tower that is destroyed gives way to the built-in one in the next frame.
/// </summary>
public sealed class EnemyTankWeaponSlot : Component
{
    public EnemyUnit? EnemyTank;
    public Entity? StandardTower;
    public WeaponTower? StandardTowerStat;

    /// <summary>A request to mount this tower; cleared when handled.</summary>
    public Entity? Tower;
    public Entity? TowerNow;
    public Entity? LocalTower;
    public WeaponTower? TowerStat;
    public Transform? TowerPoint;
    private Entity? _newTower;

    public override void OnCreate()
    {
        TowerStat = StandardTower.IsAlive() ? StandardTower!.GetComponent<WeaponTower>() : null;
    }

    public override void OnTick()
    {
        if (Tower.IsAlive())
        {
            LocalTower = Tower;
            if (!TowerNow.IsAlive())
            {
                if (StandardTower.IsAlive()) StandardTower!.SetActive(false);
                Log("TowerNow == null");
                Mount();
            }
            else if (TowerNow != LocalTower)
            {
                Log("else");
                if (_newTower.IsAlive()) Destroy(_newTower!);
                Mount();
            }
            else Log("NormalSpawn");
            Tower = null;
        }
        if (!TowerStat.IsAlive()) ChangeToStandard();
    }

    private void Mount()
    {
        if (!LocalTower.IsAlive() || !TowerPoint.IsAlive()) return;
        _newTower = World.Instantiate(LocalTower!, TowerPoint!);
        TowerNow = LocalTower;
        TowerStat = _newTower.GetComponent<WeaponTower>();
    }

    /// <summary>Back to the built-in tower, shown again; the mounted one goes.</summary>
    public void ChangeToStandard()
    {
        TowerStat = StandardTower.IsAlive() ? StandardTower!.GetComponent<WeaponTower>() : null;
        TowerNow = null;
        LocalTower = null;
        if (_newTower.IsAlive()) Destroy(_newTower!);
        _newTower = null;
        if (StandardTower.IsAlive()) StandardTower!.SetActive(true);
    }
}
