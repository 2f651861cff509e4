using Treadstorm.Host;

namespace Treadstorm.Game.Damage;

/// <summary>Marks an obstacle that counts as a tree for the achievements.</summary>
public sealed class TreeMark : Component { }
