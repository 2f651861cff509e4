namespace Treadstorm.Game.Enemies;

/// <summary>A gun turret: the unit record with its whole gunnery and nothing of its own.</summary>
public class GunTurret : EnemyUnit
{
    public override string UnitKind => "turret";
    public override DifficultyTable DifficultyTable => DifficultyTable.Turrets;
}
