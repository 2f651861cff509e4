using Treadstorm.Host;
using Treadstorm.Game.Buffs;

namespace Treadstorm.Game.Weapons;

/// <summary>A rocket on its way to its marker. Marker and rocket drift alike with the ground, so the
/// rocket closes its start distance in the launcher's delay. It does no damage itself.</summary>
public sealed class Rocket : Component
{
    public RocketLauncher? Launcher;

    /// <summary>The marker; written into the template by each marker just before it launches, so it stays
    /// public: the rocket takes it from there.</summary>
    public Transform? Target;
    // Units per second that close the start distance in the flight time.
    private float _speed;

    /// <summary>Distance to the target at launch.</summary>
    public float StartDistance { get; private set; }
    private float _flightLeft;

    public override void OnCreate()
    {
        float delay = Launcher.IsAlive() ? Launcher!.DamageDelay : 0f;
        _flightLeft = delay;
        StartDistance = Target.IsAlive() ? System.Numerics.Vector3.Distance(Transform.Position, Target!.Position) : 0f;
        // No flight time means it is there at once (the content refuses such a launcher anyway).
        _speed = delay > 0 ? StartDistance / delay : float.MaxValue;
    }

    public override void OnPhysicsTick()
    {
        float dt = Time.DeltaTime;
        PickupKit.Drift(Transform, dt);
        if (!Target.IsAlive()) return;
        var p = Transform.Position;
        var target = Target!.Position;
        Transform.Position = MathX.MoveTowards(p, target, _speed * dt);
        var d = target - p;
        d.Y = 0;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(d, System.Numerics.Vector3.UnitY);
    }

    public override void OnTick()
    {
        _flightLeft -= Time.DeltaTime;
        if (_flightLeft <= 0) Destroy(Entity);
    }
}
