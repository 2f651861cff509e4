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

    private static readonly Setting<string> Side = Setting.Choice("side", "left", "right");
    private static readonly Setting<int> Shots = Setting.Count("shots", 1, 20);
    private static readonly Setting<float> Aim = Setting.Between("aim", 0, 10);
    private static readonly Setting<float> Delay = Setting.Between("delay", 0, 10);
    private static readonly Setting<float> Damage = Setting.NotNegative("damage");
    private static readonly Setting<float> Push = Setting.Between("push", 0.001f, 1);

    public override IReadOnlyList<Setting> Settings { get; } = new Setting[]
    {
        Side,
        Shots,
        Aim,
        Delay,
        Damage,
        Push,
    };

    public override void Check(LegendEntry entry, List<ContentProblem> problems) => EventStarterPiece.CheckWarning(entry, Aim, Delay, problems);

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        EventContent.EnsureTemplates(context.World);
        var ev = context.World.Templates.Get(EventContent.BarrageEventName);
        bool left = Side.Of(entry) == "left";
        float shots = Shots.Of(entry), aim = Aim.Of(entry), delay = Delay.Of(entry);
        float damage = Damage.Of(entry), push = Push.Of(entry);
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
                barrage.FireDelay = delay;
                barrage.AimTime = aim;
                barrage.Damage = damage;
            };
        });
    }
}
