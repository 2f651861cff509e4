using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The weapon slot of a slot-armed enemy tank: its built-in tower, or an extra one mounted on request
/// (<see cref="Tower"/>). The built-in tower is only hidden while another is mounted; a mounted
/// tower that is destroyed gives way to the built-in one in the next frame.
/// </summary>
public sealed class EnemyTank_WeaponSlot : Component
{
    public Unit_Stat? enemyTank;
    public Entity? StandardTower;
    public WeaponStat? StandardTowerStat;

    /// <summary>A request to mount this tower; cleared when handled.</summary>
    public Entity? Tower;
    public Entity? TowerNow;
    public Entity? LocalTower;
    public WeaponStat? TowerStat;
    public Transform? TowerPoint;
    private Entity? newTower;

    public override void OnCreate()
    {
        TowerStat = StandardTower.IsAlive() ? StandardTower!.GetComponent<WeaponStat>() : null;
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
                if (newTower.IsAlive()) Destroy(newTower!);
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
        newTower = World.Instantiate(LocalTower!, TowerPoint!);
        TowerNow = LocalTower;
        TowerStat = newTower.GetComponent<WeaponStat>();
    }

    /// <summary>Back to the built-in tower, shown again; the mounted one goes.</summary>
    public void ChangeToStandard()
    {
        TowerStat = StandardTower.IsAlive() ? StandardTower!.GetComponent<WeaponStat>() : null;
        TowerNow = null;
        LocalTower = null;
        if (newTower.IsAlive()) Destroy(newTower!);
        newTower = null;
        if (StandardTower.IsAlive()) StandardTower!.SetActive(true);
    }
}
