using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A crate that swings across the road: movetime seconds each way at speed units a second.</summary>
public sealed class FlyingCrateKind : ObstacleKind
{
    public override string Name => "flyingcrate";

    public override IReadOnlyList<Setting> Settings { get; } = Common().Concat(new[]
    {
        Setting.Positive("movetime", 1.5f),
        Setting.NotNegative("speed", 2f),
    }).ToList();

    protected override ObstacleStat AddStat(Entity e) => e.AddComponent<Obstacle_CrateFlying>();

    protected override void Finish(Entity e, ObstacleStat stat, LegendEntry entry, KindContext context)
    {
        ((Obstacle_CrateFlying)stat).Boxes.Add(context.Shared.CrateBox);
        var move = e.AddComponent<Obstacle_CrateFlyingMove>();
        move.MoveCrateTimer = entry.Number("movetime");
        move.StopCrateTimer = entry.Number("movetime");
        move.Speed = entry.Number("speed");
    }
}
