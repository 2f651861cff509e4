namespace Treadstorm.Game.Damage;

/// <summary>The damage intake of a gun turret: the mark that counts its kills as turret kills and
/// scales it by the turrets' difficulty multipliers.</summary>
public sealed class TurretDamage : UnitDamage { }
