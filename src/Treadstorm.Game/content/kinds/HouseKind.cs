/*
 * Gives an obstacle what sets a house apart: its own draw order, the Houses lifetime counter for
 * its kills and an EnemyTankBlocker. The stat is a plain Obstacle, so Finish needs no cast.
 */
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A house: drawn above the other obstacles, counted toward the house achievements.</summary>
public sealed class HouseKind : ObstacleKind
{
    public override string Name => "house";
    public override IReadOnlyList<Setting> Settings { get; } = Common();
    protected override int Order => HouseOrder;
    protected override Obstacle AddStat(Entity e) => e.AddComponent<Obstacle>();

    protected override void Finish(Entity e, Obstacle stat, LegendEntry entry, KindContext context)
    {
        stat.KillCounter = LifetimeCounter.Houses;
        e.AddComponent<EnemyTankBlocker>();
    }
}
