using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A house: drawn above the other obstacles, counted toward the house achievements.</summary>
public sealed class HouseKind : ObstacleKind
{
    public override string Name => "house";
    public override IReadOnlyList<Setting> Settings { get; } = Common();
    protected override int Order => HouseOrder;
    protected override ObstacleStat AddStat(Entity e) => e.AddComponent<ObstacleStat>();

    protected override void Finish(Entity e, ObstacleStat stat, LegendEntry entry, KindContext context)
    {
        e.AddComponent<ThisIsHouse>();
        e.AddComponent<ObstacleTrigger>();
    }
}
