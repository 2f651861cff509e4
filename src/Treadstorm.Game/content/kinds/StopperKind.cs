using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A concrete block: stops every shot and never breaks, so it takes no health, score,
/// blasts or scorch marks.</summary>
public sealed class StopperKind : ObstacleKind
{
    public override string Name => "stopper";

    public override IReadOnlyList<Setting> Settings { get; } = new[]
    {
        Setting.Number("armor", 0),
        Setting.Sprite("sprite"),
        Setting.Size("size", Vector2.One),
    };

    protected override float Health(LegendEntry entry) => LaserStopTrigger.Health;
    protected override ObstacleStat AddStat(Entity e) => e.AddComponent<LaserStopTrigger>();
    protected override void Finish(Entity e, ObstacleStat stat, LegendEntry entry, KindContext context) => e.AddComponent<ObstacleTrigger>();
}
