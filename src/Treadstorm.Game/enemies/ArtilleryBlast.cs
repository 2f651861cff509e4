using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Enemies;

/// <summary>An artillery blast as it is seen: it drifts with the ground and goes after its lifetime.</summary>
public sealed class ArtilleryBlast : Component
{
    public Artillery? Artillery;

    /// <summary>Seconds it shows; set by the mark from its turret.</summary>
    public float LifeTime;
    private SessionController? _session;
    private SpriteRenderer? _look;
    private Color4 _colour;
    private float _age;

    public override void OnStart()
    {
        _session = SessionController.Of(World);
        _look = GetComponentInChildren<SpriteRenderer>();
        if (_look is not null) _colour = _look.Color;
    }

    public override void OnPhysicsTick()
    {
        if (_session is null) return;
        var p = Transform.Position;
        Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, ArtilleryMark.DriftTargetZ), _session.PlaneSpeed * Time.FixedDeltaTime);
    }

    public override void OnTick()
    {
        Destroy(Entity, LifeTime);
        // Bursts out in a quarter of a second and fades over its last third.
        _age += Time.DeltaTime;
        Transform.LocalScale = new Vector3(MathX.Lerp(0.35f, 1f, _age / 0.25f));
        if (_look is not null && LifeTime > 0)
            _look.Color = _colour with { A = _colour.A * MathX.Clamp01((LifeTime - _age) / (LifeTime / 3)) };
    }
}
