using Treadstorm.Host;

namespace Treadstorm.Game.Road;

/// <summary>Ends a short-lived object a set time after its first frame.</summary>
public sealed class TimedRemoval : Component
{
    public float RemoveTimer;

    public override void OnTick() => Destroy(Entity, RemoveTimer);
}
