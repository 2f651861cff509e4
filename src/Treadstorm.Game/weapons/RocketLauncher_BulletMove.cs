using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A rocket on its way to its marker. Marker and rocket drift alike with the ground, so the
/// rocket closes its start distance in the launcher's delay. It does no damage itself.</summary>
public sealed class RocketLauncher_BulletMove : Component
{
    public WeaponStat_RocketLauncher? rocket;

    /// <summary>The marker; written into the template by each marker just before it launches.</summary>
    public Transform? _Target;
    public float Speed;

    /// <summary>Distance to the target at launch.</summary>
    public float S;
    private float _localTimer;

    public override void OnCreate()
    {
        float delay = rocket.IsAlive() ? rocket!.DamageDelay : 0f;
        _localTimer = delay;
        S = _Target.IsAlive() ? System.Numerics.Vector3.Distance(Transform.Position, _Target!.Position) : 0f;
        // No flight time means it is there at once (the content refuses such a launcher anyway).
        Speed = delay > 0 ? S / delay : float.MaxValue;
    }

    public override void OnPhysicsTick()
    {
        float dt = Time.DeltaTime;
        PickupKit.Drift(Transform, dt);
        if (!_Target.IsAlive()) return;
        var p = Transform.Position;
        var target = _Target!.Position;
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
