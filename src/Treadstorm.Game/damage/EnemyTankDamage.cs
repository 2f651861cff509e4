namespace Treadstorm.Game.Damage;

/// <summary>The damage intake of an enemy tank: the mark that counts its kills as unit kills.</summary>
public sealed class EnemyTankDamage : UnitDamage { }
