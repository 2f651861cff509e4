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
    /// <summary>A tower template to mount on the next frame; the slot clears it once it has acted on it.</summary>
    public Entity? Tower { get; set; }

    /// <summary>The template of the loot tower mounted now, or null while the standard tower is in charge.</summary>
    public Entity? TowerNow { get; private set; }

    /// <summary>The tower that fires now: the mounted loot tower's, else the standard one.</summary>
    public WeaponTower? TowerStat { get; private set; }

    public Transform? TowerPoint;

    // The template being mounted this frame.
    private Entity? _mounting;
    private Entity? _mountedTower;

    /// <summary>Loot towers mounted so far (a box holding the tower already mounted does not count).</summary>
    public int TowersMounted { get; private set; }

    /// <summary>The loot tower entity mounted now, if any.</summary>
    public Entity? MountedTower => _mountedTower;

    public override void OnStart() => TowerStat = WeaponOf(StandardTower);

    public override void OnTick()
    {
        if (Tower is not null)
        {
            _mounting = Tower;
            if (TowerNow is null)
            {
                if (StandardTower.IsAlive()) StandardTower!.SetActive(false);
                Mount();
            }
            else if (TowerNow != _mounting)
            {
                Destroy(_mountedTower);
                Mount();
            }
            Tower = null;
        }

        if (!TowerStat.IsAlive()) ChangeToStandard();
    }

    private void Mount()
    {
        if (!_mounting.IsAlive() || !TowerPoint.IsAlive())
        {
            _mounting = null;
            return;
        }
        _mountedTower = Instantiate(_mounting!, TowerPoint!);
        TowerNow = _mounting;
        TowersMounted++;
        TowerStat = WeaponOf(_mountedTower);
        if (TowerStat is not null && TowerStat.Tank is null) TowerStat.Tank = PlayerTank;
        if (PlayerTank.IsAlive()) PlayerTank!.ChangeStat();
    }

    /// <summary>Takes off any loot tower and puts the standard tower back in charge.</summary>
    public void ChangeToStandard()
    {
        TowerStat = WeaponOf(StandardTower);
        TowerNow = null;
        _mounting = null;
        if (_mountedTower is not null) Destroy(_mountedTower);
        _mountedTower = null;
        if (StandardTower.IsAlive()) StandardTower!.SetActive(true);
        if (PlayerTank.IsAlive()) PlayerTank!.StandardStat();
    }

    private static WeaponTower? WeaponOf(Entity? tower)
    {
        if (!tower.IsAlive()) return null;
        return tower!.GetComponent<WeaponTower>() ?? tower.GetComponentInChildren<WeaponTower>(includeInactive: true);
    }
}
