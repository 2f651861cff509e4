using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A marker some layouts carry; no clean-up asks for it.</summary>
public sealed class NotRemoveObj : Component { }
