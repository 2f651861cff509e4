using Treadstorm.Host;
using Treadstorm.Game.Damage;

namespace Treadstorm.Game.Road;

/// <summary>A brief volume over the tank's lane, from the rear line to the top of the view, placed
/// at a continue: every solid obstacle in it is taken away quietly (no score, no blast), so the tank
/// never comes back wedged behind a wall it cannot get past before the rear line takes it.</summary>
public sealed class ClearStartLane : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var entity = other.Entity;
        if (other.IsTrigger || entity.GetComponent<Obstacle>() is null) return;
        Destroy(entity);
    }
}
