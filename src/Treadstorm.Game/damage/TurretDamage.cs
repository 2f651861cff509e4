namespace Treadstorm.Game.Damage;

/// <summary>The damage intake of a turret (what its kills count toward, the unit names itself).</summary>
public sealed class TurretDamage : UnitDamage { }
