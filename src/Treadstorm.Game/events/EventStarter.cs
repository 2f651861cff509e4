using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Events;

/// <summary>
/// A volume on the ground that sets off a scripted attack when the thing carrying
/// <see cref="EventSensor"/> reaches it: it creates its event and hands it the attack's
/// tuning (<see cref="Tune"/>, written by the attack's kind from its legend line), then removes
/// itself.
/// </summary>
public sealed class EventStarter : Component
{
    /// <summary>Where events are made: out of sight under the road.</summary>
    public static readonly Vector3 EventSpawn = new(0, -10, 0);
    public const float RemoveDelay = 0.3f;

    public Entity? Event;
    private Entity? _event;

    /// <summary>Hands the attack just made the tuning of the legend line; only the attack's own
    /// kind knows what its attack takes.</summary>
    public Action<ScriptedAttack>? Tune;

    /// <summary>The event this starter made last, if any.</summary>
    public Entity? Started => _event;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<EventSensor>() is null || !Event.IsAlive()) return;
        _event = Instantiate(Event!, EventSpawn, Transform.Rotation);
        if (_event.GetComponent<ScriptedAttack>() is { } ev)
        {
            Tune?.Invoke(ev);
            ev.EventPosition = Transform;
        }
        RunStatistics.Of(World)?.EventStarted();
        // A second arrival before it goes makes a second event.
        Destroy(Entity, RemoveDelay);
    }
}
