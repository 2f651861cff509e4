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
    public Transform? TowerPoint;

    /// <summary>The template of the tower mounted now; none while the built-in one serves.</summary>
    public Entity? TowerNow { get; private set; }

    /// <summary>The tower that fires now: the mounted one, or the built-in one.</summary>
    public WeaponTower? TowerStat { get; private set; }

    private Entity? _requested;
    private Entity? _newTower;

    public override void OnCreate()
    {
        TowerStat = StandardTower.IsAlive() ? StandardTower!.GetComponent<WeaponTower>() : null;
    }

    public override void OnTick()
    {
        if (Tower.IsAlive())
        {
            _requested = Tower;
            if (!TowerNow.IsAlive())
            {
                if (StandardTower.IsAlive()) StandardTower!.SetActive(false);
                Log("TowerNow == null");
                Mount();
            }
            else if (TowerNow != _requested)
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
        if (!_requested.IsAlive() || !TowerPoint.IsAlive()) return;
        _newTower = World.Instantiate(_requested!, TowerPoint!);
        TowerNow = _requested;
        TowerStat = _newTower.GetComponent<WeaponTower>();
    }

    /// <summary>Back to the built-in tower, shown again; the mounted one goes.</summary>
    public void ChangeToStandard()
    {
        TowerStat = StandardTower.IsAlive() ? StandardTower!.GetComponent<WeaponTower>() : null;
        TowerNow = null;
        _requested = null;
        if (_newTower.IsAlive()) Destroy(_newTower!);
        _newTower = null;
        if (StandardTower.IsAlive()) StandardTower!.SetActive(true);
    }
}
