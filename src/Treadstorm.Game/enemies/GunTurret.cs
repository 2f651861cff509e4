using Treadstorm.Game.Names;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Enemies;

/// <summary>A gun turret: the unit record with its whole gunnery and nothing of its own.</summary>
public class GunTurret : EnemyUnit, ILifeTaker
{
    public override string UnitKind => "turret";
    public override LifetimeCounter KillCounter => LifetimeCounter.Turrets;
    public override DifficultyTable DifficultyTable => DifficultyTable.Turrets;

    public string CauseName => UnitKind;
    public string DeathWords => "Destroyed by a gun turret";
    public string DeathPicture => Sprites.Turret;
    public int ReportPlace => 10;
}
