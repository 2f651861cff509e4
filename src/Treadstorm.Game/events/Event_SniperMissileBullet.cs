using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A part of the scripted missile attacks. The attacks themselves come with the scripted
/// events; for now the clean-up volumes already know to sweep it away.</summary>
public sealed class Event_SniperMissileBullet : Component { }
