using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A standing crate: most are never there; one that is shot breaks into a box.</summary>
public sealed class CrateKind : ObstacleKind
{
    public override string Name => "crate";
    public override IReadOnlyList<Setting> Settings { get; } = Common();
    protected override ObstacleStat AddStat(Entity e) => e.AddComponent<Obstacle_CrateStationary>();

    protected override void Finish(Entity e, ObstacleStat stat, LegendEntry entry, KindContext context) =>
        ((Obstacle_CrateStationary)stat).Boxes.Add(context.Shared.CrateBox);
}
