using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Carried by some layouts; no rule asks for it.</summary>
public sealed class TriggerScript : Component { }
