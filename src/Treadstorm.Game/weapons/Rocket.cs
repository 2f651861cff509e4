using Treadstorm.Host;
using Treadstorm.Game.Buffs;

namespace Treadstorm.Game.Weapons;

/// <summary>A rocket on its way to its marker. Marker and rocket drift alike with the ground, so the
/// rocket closes its start distance in the launcher's delay. It does no damage itself.</summary>
public sealed class Rocket : Component
{
    public RocketLauncher? Launcher;

    /// <summary>The marker; written into the template by each marker just before it launches.</summary>
    public Transform? Target;
    public float Speed;

    /// <summary>Distance to the target at launch.</summary>
    public float StartDistance;
    private float _localTimer;

    public override void OnCreate()
    {
        float delay = Launcher.IsAlive() ? Launcher!.DamageDelay : 0f;
        _localTimer = delay;
        StartDistance = Target.IsAlive() ? System.Numerics.Vector3.Distance(Transform.Position, Target!.Position) : 0f;
        // No flight time means it is there at once (the content refuses such a launcher anyway).
        Speed = delay > 0 ? StartDistance / delay : float.MaxValue;
    }

    public override void OnPhysicsTick()
    {
        float dt = Time.DeltaTime;
        PickupKit.Drift(Transform, dt);
        if (!Target.IsAlive()) return;
        var p = Transform.Position;
        var target = Target!.Position;
        Transform.Position = MathX.MoveTowards(p, target, Speed * dt);
        var d = target - p;
        d.Y = 0;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(d, System.Numerics.Vector3.UnitY);
    }

    public override void OnTick()
    {
        _localTimer -= Time.DeltaTime;
        if (_localTimer <= 0) Destroy(Entity);
    }
}
