using Treadstorm.Host;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Road;

/// <summary>
/// The volume where enemies come into play, across the road just beyond the top of the view. Every
/// unit that enters it meets the difficulty setting of the newest game tile (the hardest in the final
/// phase), in the table its kind names (<see cref="EnemyUnit.DifficultyTable"/>), once: a unit
/// entering again, or with a second collider, keeps what it met. Whatever else touches it is told
/// so when it says it minds (<see cref="IReachesViewTop"/>): the player's shells and waves end
/// there, so nothing is shot before it can be seen.
/// </summary>
public sealed class DifficultyGate : Component
{
    private SessionController? _sup;

    public override void OnTriggerEnter(Collider other)
    {
        var entity = other.Entity;
        entity.GetComponent<IReachesViewTop>()?.ReachedViewTop();

        var unit = entity.GetComponent<EnemyUnit>();
        if (unit is null) return;
        _sup ??= SessionController.Of(World);
        if (_sup is null) return;
        if (!unit.InPlay)
        {
            unit.InPlay = true;
            _sup.GetComponent<RunStatistics>()?.UnitSpawned(unit.UnitKind);
        }
        if (unit.DifficultyMet) return;
        var setting = Setting(_sup);
        if (setting is null) return;
        unit.MeetDifficulty(unit.DifficultyTable switch
        {
            DifficultyTable.Turrets when setting.TurretStat.Count > 0 => Of(setting.TurretStat[0]),
            DifficultyTable.Tanks when setting.UnitStat.Count > 0 => Of(setting.UnitStat[0]),
            _ => null,
        });
    }

    private static UnitDifficulty Of(TurretDifficulty m) => new(m.XDamage, m.XBulletSpeed, m.XCurrentHealth, m.XFireTick);

    private static UnitDifficulty Of(TankDifficulty m) => new(m.XDamage, m.XBulletSpeed, m.XCurrentHealth, m.XFireTick);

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
}
