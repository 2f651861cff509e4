using Treadstorm.Game.Events;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// A missile barrage: as the cell comes into view a launcher takes its place at the left or right
/// roadside with a warning sign, turns toward the tank and fires shots missiles at it, each after
/// aim seconds of aiming and delay seconds more. Each missile flies straight the way it was fired,
/// pushed push harder every physics step, and costs damage whatever the armour.
/// </summary>
/// <remarks>One side per line: a launcher asked for both would stand on one and warn on both.</remarks>
public sealed class BarrageKind : ContentKind
{
    public override string Name => "barrage";

    public override IReadOnlyList<Setting> Settings { get; } = new[]
    {
        Setting.Choice("side", "left", "right"),
        Setting.Count("shots", 1, 20),
        Setting.Between("aim", 0, 10),
        Setting.Between("delay", 0, 10),
        Setting.NotNegative("damage"),
        Setting.Between("push", 0.001f, 1),
    };

    public override void Check(LegendEntry entry, List<ContentProblem> problems) => EventStarterPiece.CheckWarning(entry, problems);

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        EventContent.EnsureTemplates(context.World);
        var ev = context.World.Templates.Get(EventContent.BarrageEventName);
        bool left = entry.Text("side") == "left";
        float shots = entry.Count("shots"), aim = entry.Number("aim"), delay = entry.Number("delay");
        float damage = entry.Number("damage"), push = entry.Number("push");
        return new EventStarterPiece(entry.Name, s =>
        {
            s.Event = ev;
            s.Tune = attack =>
            {
                if (attack is not MissileBarrage barrage) return;
                barrage.BulletSpeed = push;
                barrage.LeftSide = left;
                barrage.RightSide = !left;
                barrage.Shots = shots;
                barrage.TimeFireTick = delay;
                barrage.TimerTargetAiming = aim;
                barrage.Damage = damage;
            };
        });
    }
}
