using Treadstorm.Host;

namespace Treadstorm.Game.Events;

/// <summary>What both kinds of scripted attack share: the starter that set it off.</summary>
public abstract class ScriptedAttack : Component
{
    /// <summary>The starter that created this event, written right after creation; it removes
    /// itself shortly afterwards.</summary>
    public Transform? EventPosition;
}
