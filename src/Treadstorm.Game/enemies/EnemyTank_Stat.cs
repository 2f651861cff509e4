namespace Treadstorm.Game;

/// <summary>The stats of an enemy tank. Its driving comes with the enemy tanks; its gunnery is the
/// unit record's, and the clean-up at a continue removes it.</summary>
public class EnemyTank_Stat : Unit_Stat
{
    public override string UnitKind => "enemy_tank";
}
