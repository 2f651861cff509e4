namespace Treadstorm.Game;

/// <summary>The stats of an enemy tank. Its driving and gunnery come with the enemy units; for now it
/// is the plain unit record, which the clean-up at a continue already removes.</summary>
public class EnemyTank_Stat : Unit_Stat { }
