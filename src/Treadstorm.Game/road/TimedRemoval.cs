using Treadstorm.Host;

namespace Treadstorm.Game.Road;

/// <summary>Ends a short-lived object a set time after its first frame.</summary>
public sealed class TimedRemoval : Component
{
    /// <summary>Seconds from its first frame to its removal.</summary>
    public float Seconds;

    public override void OnTick() => Destroy(Entity, Seconds);
}
