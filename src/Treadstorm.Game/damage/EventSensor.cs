using Treadstorm.Host;

namespace Treadstorm.Game.Damage;

/// <summary>Marks the thing whose arrival at an event starter sets off a scripted event.</summary>
public sealed class EventSensor : Component { }
