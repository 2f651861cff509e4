using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>A chip flung from something that breaks: it flies out, slows, spins, shrinks and fades
/// within a fraction of a second, drifting back with the road all the while. Looks only.</summary>
public sealed class Chip : Component
{
    public Vector2 Velocity;
    public float Spin;
    public float Lifetime = 0.6f;
    private float _age;
    private SpriteRenderer? _sprite;
    private Color4 _colour;

    public override void OnCreate() => ChipBurst.Count(World, +1);

    public override void OnDestroyed() => ChipBurst.Count(World, -1);

    public override void OnStart()
    {
        _sprite = GetComponent<SpriteRenderer>();
        if (_sprite is not null) _colour = _sprite.Color;
        Destroy(Entity, Lifetime);
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        float ground = Pace.Of(World)?.GroundSpeed ?? 0f;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + Velocity.X * dt, p.Y, p.Z + (Velocity.Y - ground) * dt);
        Velocity *= MathF.Max(0, 1 - 4f * dt);
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Spin * dt);
        float left = Lifetime > 0 ? Math.Clamp(1 - _age / Lifetime, 0, 1) : 0;
        Transform.LocalScale = new Vector3(0.4f + 0.6f * left);
        if (_sprite is not null) _sprite.Color = _colour.WithAlpha(_colour.A * MathF.Min(1, left * 2));
    }
}
