using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A plain obstacle (sandbags and the like) that blocks the tank until shot down.</summary>
public sealed class DamagableKind : ObstacleKind
{
    public override string Name => "damagable";
    public override IReadOnlyList<Setting> Settings { get; } = Common();
    protected override ObstacleStat AddStat(Entity e) => e.AddComponent<Obstacle_Damagable>();
    protected override void Finish(Entity e, ObstacleStat stat, LegendEntry entry, KindContext context) => e.AddComponent<ObstacleTrigger>();
}
