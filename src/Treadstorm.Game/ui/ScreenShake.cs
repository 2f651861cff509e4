using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Ui;

/// <summary>
/// A short shake of the view on big blasts and whenever the tank takes a hit. It sits on the camera
/// and only moves the picture (the camera's draw offset), never the camera itself, so steering and
/// everything that reads the camera are untouched. It runs on real time, so the blasts of a dying tank
/// shake too, and it is silent while the player has switched it off.
/// </summary>
public sealed class ScreenShake : Component
{
    /// <summary>Largest offset in world units, at full strength.</summary>
    public float MaxOffset = 0.4f;

    /// <summary>Strength lost per second.</summary>
    public float Decay = 2.2f;

    /// <summary>Strength a hit on the tank adds.</summary>
    public float HitKick = 0.45f;

    private float _strength, _clock, _lastHealth = float.NaN;
    private Camera? _camera;

    public float Strength => _strength;

    /// <summary>Adds to the shake of the world's camera, if it has one.</summary>
    public static void Kick(World world, float amount)
    {
        var cam = world.MainCamera;
        var shake = cam is not null && cam.IsLive ? cam.GetComponent<ScreenShake>() : null;
        shake?.Add(amount);
    }

    public void Add(float amount)
    {
        if (amount <= 0 || !ShakePreference.IsOn(World)) return;
        if (MotionSetting.IsReduced(World)) amount *= MotionSetting.ShakeShare;
        _strength = MathF.Min(1f, _strength + amount);
    }

    public override void OnTick()
    {
        _camera ??= GetComponent<Camera>();
        WatchTheTank();
        float dt = Time.UnscaledDeltaTime;
        if (_strength <= 0 || !ShakePreference.IsOn(World))
        {
            _strength = 0;
            if (_camera is not null) _camera.DrawOffset = Vector2.Zero;
            return;
        }
        _clock += dt;
        // Two unrelated wobbles per axis: it reads as a jolt, not a swing.
        float reach = _strength * _strength * MaxOffset;
        float x = MathF.Sin(_clock * 53f) * 0.7f + MathF.Sin(_clock * 31f + 1.3f) * 0.3f;
        float z = MathF.Sin(_clock * 47f + 0.5f) * 0.7f + MathF.Sin(_clock * 29f + 2.1f) * 0.3f;
        if (_camera is not null) _camera.DrawOffset = new Vector2(x * reach, z * reach);
        _strength = MathF.Max(0, _strength - Decay * dt);
    }

    // A hit is any drop of the tank's health, whatever dealt it (shells, lasers, mines, missiles).
    private void WatchTheTank()
    {
        var sup = SessionController.Of(World);
        var stat = sup is not null && sup.Player.IsAlive() ? sup.Player!.GetComponent<PlayerTankStats>() : null;
        if (stat is null) return;
        float health = stat.CurrentHealth;
        // Health cut back to the cap after a regeneration tick ran past it is no hit.
        if (sup!.GameIsStart && health < _lastHealth - 0.01f && _lastHealth <= stat.MaxHealth + 0.01f) Add(HitKick);
        _lastHealth = health;
    }
}
