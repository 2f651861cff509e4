using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The volume where enemies come into play, across the road just beyond the top of the view. Every
/// gun turret and enemy tank that enters it is made harder by the difficulty setting of the newest
/// game tile (the hardest in the final phase), once: a unit entering again, or with a second
/// collider, keeps what it has. The player's shells and waves that reach it end there, so nothing
/// is shot before it can be seen.
/// </summary>
public sealed class StatFactor : Component
{
    private Superviser? _sup;

    public override void OnTriggerEnter(Collider other)
    {
        var e = other.Entity;
        if (e.GetComponent<DestroyBullet>() is not null) Destroy(e);
        if (e.GetComponent<TowerSonic_BulletDamage>() is not null) Destroy(e);

        // Nothing reads this mark; a trigger makes no collision, so the touch of the volume sets it.
        if (e.GetComponent<Obstacle_Damagable>() is { } obstacle) obstacle.CanDamage = true;

        var unit = e.GetComponent<Unit_Stat>();
        if (unit is null) return;
        _sup ??= SuperviserClass.Instance().superviserMonobeh;
        if (_sup is null) return;
        if (!unit.InPlay)
        {
            unit.InPlay = true;
            _sup.GetComponent<RunStatistics>()?.UnitSpawned(unit.UnitKind);
        }
        if (unit.Scaled) return;
        var setting = Setting(_sup);
        if (setting is null) return;
        unit.Scaled = true;
        if (e.GetComponent<Unit_Turret_Damageble>() is not null && setting._TurretStat.Count > 0)
        {
            var m = setting._TurretStat[0];
            Scale(unit, m.XBulletSpeed, m.XDamage, m.XCurrentHealth, m.XFireTick);
        }
        if (e.GetComponent<EnemyTank_Damagable>() is not null && setting._UnitStat.Count > 0)
        {
            var m = setting._UnitStat[0];
            Scale(unit, m.XBulletSpeed, m.XDamage, m.XCurrentHealth, m.XFireTick);
        }
    }

    /// <summary>The setting of the newest game tile's pool; the content checks make sure it exists.</summary>
    internal static DifficultySetting? Setting(Superviser sup)
    {
        var settings = sup.DifficultySetting;
        int index = sup.EndGame ? Superviser.FinalPhasePool
            : sup.i >= 0 && sup.i < sup.TimeLvlList.Count ? sup.TimeLvlList[sup.i] : -1;
        return index >= 0 && index < settings.Count ? settings[index] : null;
    }

    private static void Scale(Unit_Stat u, float bulletSpeed, float damage, float health, float fireTick)
    {
        u.BulletSpeed *= bulletSpeed;
        u.GunDmg *= damage;
        u.CurrentHealth *= health;
        u.MaxHealth *= health;
        u.FireTick *= fireTick;
    }
}
