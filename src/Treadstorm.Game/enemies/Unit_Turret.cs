namespace Treadstorm.Game;

/// <summary>The stats and gunnery of a gun turret. Its gunnery comes with the enemy units; for now it
/// is the plain unit record, which the clean-up at a continue already removes.</summary>
public class Unit_Turret : Unit_Stat { }
