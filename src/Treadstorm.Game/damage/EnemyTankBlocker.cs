using Treadstorm.Host;

namespace Treadstorm.Game.Damage;

/// <summary>Marks something an enemy tank's obstacle sensor turns back on.</summary>
public sealed class EnemyTankBlocker : Component { }
