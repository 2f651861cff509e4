using Treadstorm.Host;
using Treadstorm.Game.Damage;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A standing crate: most are never there; one that is shot breaks into a box.</summary>
public sealed class CrateKind : ObstacleKind
{
    public override string Name => "crate";
    public override IReadOnlyList<Setting> Settings { get; } = Common();
    protected override Obstacle AddStat(Entity e) => e.AddComponent<StandingCrate>();

    protected override void Finish(Entity e, Obstacle stat, LegendEntry entry, KindContext context) =>
        ((StandingCrate)stat).Boxes.Add(context.Shared.CrateBox);
}
