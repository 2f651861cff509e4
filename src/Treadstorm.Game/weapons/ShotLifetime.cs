using Treadstorm.Host;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// An upper bound on a shot's flight. The sonic wave ends on no hit, and the road's clean-up volumes
/// only sweep on a reset, so without this every wave that misses would fly on forever.
/// </summary>
public sealed class ShotLifetime : Component
{
    public float Lifetime;

    public override void OnStart() => Destroy(Entity, Lifetime);
}
