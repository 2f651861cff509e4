using Treadstorm.Host;
using Treadstorm.Game.Damage;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A plain obstacle (sandbags and the like) that blocks the tank until shot down.</summary>
public sealed class PlainObstacleKind : ObstacleKind
{
    public override string Name => "damagable";
    public override IReadOnlyList<Setting> Settings { get; } = Common();
    protected override Obstacle AddStat(Entity e) => e.AddComponent<PlainObstacle>();
    protected override void Finish(Entity e, Obstacle stat, LegendEntry entry, KindContext context) => e.AddComponent<EnemyTankBlocker>();
}
