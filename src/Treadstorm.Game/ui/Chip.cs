using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Ui;

/// <summary>A chip flung from something that breaks: it flies out, slows, spins, shrinks and fades
/// within a fraction of a second, drifting back with the road all the while. Looks only.</summary>
public sealed class Chip : Component
{
    private Vector2 _velocity;
    private float _spin;
    private float _lifetime = 0.6f;
    private float _age;
    private SpriteRenderer? _sprite;
    private Color4 _colour;

    public override void OnCreate() => ChipBurst.Count(World, +1);

    public override void OnDestroyed() => ChipBurst.Count(World, -1);

    /// <summary>Sets the chip off: its speed across the ground, its spin in radians a second and its
    /// seconds in the air. Called by the burst right after the chip is made.</summary>
    public void Launch(Vector2 velocity, float spin, float lifetime)
    {
        _velocity = velocity;
        _spin = spin;
        _lifetime = lifetime;
    }

    public override void OnStart()
    {
        _sprite = GetComponent<SpriteRenderer>();
        if (_sprite is not null) _colour = _sprite.Color;
        Destroy(Entity, _lifetime);
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        float ground = Pace.Of(World)?.GroundSpeed ?? 0f;
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X + _velocity.X * dt, position.Y, position.Z + (_velocity.Y - ground) * dt);
        _velocity *= MathF.Max(0, 1 - 4f * dt);
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, _spin * dt);
        float left = _lifetime > 0 ? Math.Clamp(1 - _age / _lifetime, 0, 1) : 0;
        Transform.LocalScale = new Vector3(0.4f + 0.6f * left);
        if (_sprite is not null) _sprite.Color = _colour.WithAlpha(_colour.A * MathF.Min(1, left * 2));
    }
}
