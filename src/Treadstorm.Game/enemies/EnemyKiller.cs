using Treadstorm.Host;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// A volume that quietly takes enemies out of play below the view: whatever says it goes there
/// (<see cref="IRemovedBelowView"/>: units of every kind, event missiles) leaves without its blast,
/// a kill award or an explosion.
/// </summary>
public sealed class EnemyKiller : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var components = other.Entity.Components;
        for (int i = 0; i < components.Length; i++)
            if (components[i] is IRemovedBelowView quiet && !components[i].IsDestroyed) quiet.RemoveQuietly();
    }
}
