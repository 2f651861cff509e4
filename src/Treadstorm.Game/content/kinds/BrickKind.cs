using Treadstorm.Host;
using Treadstorm.Game.Damage;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A brick wall piece: blocks the tank until shot down; shots that hit it end there.</summary>
public sealed class BrickKind : ObstacleKind
{
    public override string Name => "brick";
    public override IReadOnlyList<Setting> Settings { get; } = Common();
    protected override Obstacle AddStat(Entity e) => e.AddComponent<WallBrick>();
    protected override void Finish(Entity e, Obstacle stat, LegendEntry entry, KindContext context) => e.AddComponent<EnemyTankBlocker>();
}
