
namespace Treadstorm.Game.Enemies;

/// <summary>An artillery blast's damage volume: it lives a twentieth of a second, hurts the player's
/// tank once with the record of the turret that fired, and ends on the tank or on an obstacle.</summary>
public sealed class ArtilleryBlastDamage : EnemyProjectile
{
    public const float LifeTime = 0.05f;

    public Artillery? Artillery;

    public override void OnTick() => Destroy(Entity, LifeTime);
}
