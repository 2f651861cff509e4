using Treadstorm.Host;
using Treadstorm.Game.Names;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Enemies;

/// <summary>The stats of an enemy tank: the unit record's whole gunnery, with its driving beside it
/// (<see cref="EnemyTankDriving"/>); the clean-up at a continue removes it.</summary>
public class EnemyTank : EnemyUnit, ILifeTaker
{
    public override string UnitKind => "enemy_tank";
    public override LifetimeCounter KillCounter => LifetimeCounter.Units;
    public override DifficultyTable DifficultyTable => DifficultyTable.Tanks;

    public string CauseName => UnitKind;
    public string DeathWords => "Destroyed by an enemy tank";
    public string DeathPicture => Sprites.EnemyTank;
    public int ReportPlace => 40;

    public override IEnumerable<string> MissingParts()
    {
        foreach (var m in base.MissingParts()) yield return m;
        if (GetComponent<EnemyTankDriving>() is not { } move) yield return "its driving (EnemyTank_move)";
        else if (!move.Body.IsAlive()) yield return "a hull to turn (Body)";
    }
}
