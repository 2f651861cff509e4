using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Road;

/// <summary>
/// The volume where enemies come into play, across the road just beyond the top of the view. Every
/// gun turret and enemy tank that enters it is made harder by the difficulty setting of the newest
/// game tile (the hardest in the final phase), once: a unit entering again, or with a second
/// collider, keeps what it has. The player's shells and waves that reach it end there, so nothing
/// is shot before it can be seen.
/// </summary>
public sealed class DifficultyGate : Component
{
    private SessionController? _sup;

    public override void OnTriggerEnter(Collider other)
    {
        var e = other.Entity;
        if (e.GetComponent<PlayerShell>() is not null) Destroy(e);
        if (e.GetComponent<SonicWave>() is not null) Destroy(e);

        // Nothing reads this mark; a trigger makes no collision, so the touch of the volume sets it.
        if (e.GetComponent<PlainObstacle>() is { } obstacle) obstacle.CanDamage = true;

        var unit = e.GetComponent<EnemyUnit>();
        if (unit is null) return;
        _sup ??= SessionController.Of(World);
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
        if (e.GetComponent<TurretDamage>() is not null && setting.TurretStat.Count > 0)
        {
            var m = setting.TurretStat[0];
            Scale(unit, m.XBulletSpeed, m.XDamage, m.XCurrentHealth, m.XFireTick);
        }
        if (e.GetComponent<EnemyTankDamage>() is not null && setting.UnitStat.Count > 0)
        {
            var m = setting.UnitStat[0];
            Scale(unit, m.XBulletSpeed, m.XDamage, m.XCurrentHealth, m.XFireTick);
        }
    }

    /// <summary>The setting of the newest game tile's pool; the content checks make sure it exists.</summary>
    internal static Difficulty? Setting(SessionController sup)
    {
        var settings = sup.Difficulties;
        var ground = GroundStream.Of(sup.World);
        if (ground is null) return null;
        int index = ground.EndGame ? GroundStream.FinalPhasePool
            : ground.TileIndexInLevel >= 0 && ground.TileIndexInLevel < ground.LevelPools.Count ? ground.LevelPools[ground.TileIndexInLevel] : -1;
        return index >= 0 && index < settings.Count ? settings[index] : null;
    }

    private static void Scale(EnemyUnit u, float bulletSpeed, float damage, float health, float fireTick)
    {
        u.BulletSpeed *= bulletSpeed;
        u.GunDmg *= damage;
        u.CurrentHealth *= health;
        u.MaxHealth *= health;
        u.FireTick *= fireTick;
    }
}
