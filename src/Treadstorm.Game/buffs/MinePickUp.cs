// owner: g-ui
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A pickup lying on the road. What it hands the tank comes with the pickups; for now the
/// clean-up volumes already know to sweep it away.</summary>
public sealed class MinePickUp : Component { }
