/*
 * Adds movetime and speed to the common obstacle settings and passes them to a FlyingCrateSwing.
 * Finish casts its stat to FlyingCrate, so it depends on AddStat creating that type.
 */
using Treadstorm.Host;
using Treadstorm.Game.Damage;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A crate that swings across the road: movetime seconds each way at speed units a second.</summary>
public sealed class FlyingCrateKind : ObstacleKind
{
    public override string Name => "flyingcrate";

    private static readonly Setting<float> MoveTime = Setting.Positive("movetime");
    private static readonly Setting<float> Speed = Setting.NotNegative("speed");

    public override IReadOnlyList<Setting> Settings { get; } = Common().Concat(new Setting[]
    {
        MoveTime,
        Speed,
    }).ToList();

    protected override Obstacle AddStat(Entity e) => e.AddComponent<FlyingCrate>();

    protected override void Finish(Entity e, Obstacle stat, LegendEntry entry, KindContext context)
    {
        ((FlyingCrate)stat).Boxes.Add(context.Shared.CrateBox);
        var move = e.AddComponent<FlyingCrateSwing>();
        // One setting fills both timers: movetime=2 gives 2 and 2, so the two cannot be tuned
        // apart from the legend.
        move.MoveCrateTimer = MoveTime.Of(entry);
        move.StopCrateTimer = MoveTime.Of(entry);
        move.Speed = Speed.Of(entry);
    }
}
