using Treadstorm.Host;
using Treadstorm.Game.Buffs;

namespace Treadstorm.Game.Weapons;

/// <summary>The visible part of a blast: lives as long as the launcher says, drifting with the ground.</summary>
public sealed class RocketBlast : Component
{
    public RocketLauncher? Launcher;

    public override void OnTick()
    {
        PickupKit.Drift(Transform, Time.DeltaTime);
        Destroy(Entity, Launcher.IsAlive() ? Launcher!.BlastLifeTime : 0f);
    }
}
