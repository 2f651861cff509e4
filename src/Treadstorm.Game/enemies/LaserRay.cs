using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// A ray-shaped projectile: each frame it looks 15 units along its own forward axis and, the first
/// time the player's tank is what it meets, hits it once through the laser damage. Something else
/// in the way stops it. That it meets nothing is written to the log only when that changes, not
/// in every frame.
/// </summary>
public sealed class LaserRay : Projectile
{
    public const float Length = 15f;

    /// <summary>The hit is still to be delivered.</summary>
    public bool HitPending { get; private set; } = true;

    private bool? _hitLastFrame;

    public override void OnTick()
    {
        bool hit = Physics.Raycast(Transform.Position, Transform.Forward, Length, out var h, TriggerQuery.Ignore);
        if (hit != _hitLastFrame && !hit) Log("Did not Hit");
        _hitLastFrame = hit;
        if (!hit || !HitPending) return;
        var e = h.Entity;
        if (e.GetComponent<PlayerTankStats>() is null || Stat is null) return;
        e.GetComponent<Damageable>()?.LaserTurretDamage(Stat);
        HitPending = false;
    }

    // It hurts by its ray, not by touch.
    public override void OnTriggerEnter(Collider other) { }
}
