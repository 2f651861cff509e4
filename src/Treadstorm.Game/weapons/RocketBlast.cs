using Treadstorm.Host;
using Treadstorm.Game.Buffs;

namespace Treadstorm.Game.Weapons;

/// <summary>The visible part of a blast: lives as long as the launcher says, drifting with the ground.</summary>
public sealed class RocketBlast : Component
{
    public RocketLauncher? RocketStat;

    public override void OnTick()
    {
        PickupKit.Drift(Transform, Time.DeltaTime);
        Destroy(Entity, RocketStat.IsAlive() ? RocketStat!.LifeTimeDamageShpere : 0f);
    }
}
