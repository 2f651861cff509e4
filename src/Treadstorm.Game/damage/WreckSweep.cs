using Treadstorm.Host;

namespace Treadstorm.Game.Damage;

/// <summary>A short-lived volume left where an enemy unit went down: it clears away the small
/// run-over things under the wreck without flattening them.</summary>
public sealed class WreckSweep : Component
{
    public const float Lifetime = 0.1f;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<Crushable>() is not null) other.Entity.SetActive(false);
    }

    public override void OnTick() => Destroy(Entity, Lifetime);
}
