namespace Treadstorm.Game.Damage;

/// <summary>The damage intake of an enemy tank: the mark that counts its kills as unit kills and
/// scales it by the units' difficulty multipliers.</summary>
public sealed class EnemyTankDamage : UnitDamage { }
