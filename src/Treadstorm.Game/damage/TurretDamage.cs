namespace Treadstorm.Game.Damage;

/// <summary>The damage intake of a turret: the mark that counts its kills as turret kills.</summary>
public sealed class TurretDamage : UnitDamage { }
