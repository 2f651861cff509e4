using Treadstorm.Host;

namespace Treadstorm.Game.Damage;

/// <summary>Marks an obstacle that counts as a house for the achievements.</summary>
public sealed class HouseMark : Component { }
