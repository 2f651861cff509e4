using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Events;

/// <summary>
/// A volume on the ground that sets off a scripted attack when the thing carrying
/// <see cref="EventSensor"/> reaches it: it creates its event and hands it the attack's
/// tuning, then removes itself.
/// </summary>
public sealed class EventStarter : Component
{
    /// <summary>Where events are made: out of sight under the road.</summary>
    public static readonly Vector3 EventSpawn = new(0, -10, 0);
    public const float RemoveDelay = 0.3f;

    public Entity? Event;
    private Entity? _event;
    public bool LeftSide;
    public bool RightSide;
    public float BulletSpeed;
    public float TimeFireTick;
    public float TimerTargetAiming;
    public float Shots;
    public float Damage2;
    public bool Move;
    public float FollowSpeed;
    public float TimeFireTick2;
    public float Damage;
    public float BulletSpeed2;

    /// <summary>The event this starter made last, if any.</summary>
    public Entity? Started => _event;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<EventSensor>() is null || !Event.IsAlive()) return;
        _event = Instantiate(Event!, EventSpawn, Transform.Rotation);
        if (_event.GetComponent<MissileBarrage>() is { } barrage)
        {
            barrage.BulletSpeed = BulletSpeed;
            barrage.LeftSide = LeftSide;
            barrage.RightSide = RightSide;
            barrage.Shots = Shots;
            barrage.TimeFireTick = TimeFireTick;
            barrage.TimerTargetAiming = TimerTargetAiming;
            barrage.Damage = Damage2;
        }
        else if (_event.GetComponent<SniperAttack>() is { } sniper)
        {
            sniper.Move = Move;
            sniper.Speed = FollowSpeed;
            sniper.TimeFireTick = TimeFireTick2;
            sniper.Damage = Damage;
            sniper.BulletSpeed = BulletSpeed2;
        }
        if (_event.GetComponent<ScriptedAttack>() is { } ev) ev.EventPosition = Transform;
        RunStatistics.Of(World)?.EventStarted();
        // A second arrival before it goes makes a second event.
        Destroy(Entity, RemoveDelay);
    }
}
