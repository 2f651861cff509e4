using Treadstorm.Host;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Damage;

/// <summary>A small thing on the road that the tank flattens by driving over it.</summary>
public sealed class Crushable : Component
{
    /// <summary>The flattened version left in its place, if any.</summary>
    public Entity? Flattened;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.Tag != Tags.Player) return;
        if (Flattened.IsAlive()) Instantiate(Flattened!, Transform.Position, Transform.Rotation);
        Destroy(Entity);
    }
}
