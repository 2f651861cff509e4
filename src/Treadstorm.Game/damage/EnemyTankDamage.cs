namespace Treadstorm.Game.Damage;

/// <summary>The damage intake of an enemy tank (what its kills count toward, the unit names itself).</summary>
public sealed class EnemyTankDamage : UnitDamage { }
