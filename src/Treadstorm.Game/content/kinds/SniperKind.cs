using Treadstorm.Game.Events;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// A sniper attack: as the cell comes into view an aim marker appears level with it, slides after
/// the tank (move=yes) at follow units a second with a warning sign up the road, and after aim
/// seconds of aiming and delay seconds more a missile comes down the marked line at speed units a
/// second, costing damage whatever the armour.
/// </summary>
public sealed class SniperKind : ContentKind
{
    public override string Name => "sniper";

    public override IReadOnlyList<Setting> Settings { get; } = new[]
    {
        Setting.YesNo("move", true),
        Setting.NotNegative("follow"),
        Setting.Between("aim", 0, 10),
        Setting.Between("delay", 0, 10),
        Setting.NotNegative("damage"),
        Setting.Between("speed", 1, 60),
    };

    public override void Check(LegendEntry entry, List<ContentProblem> problems) => EventStarterPiece.CheckWarning(entry, problems);

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        var ev = EventContent.SniperEvent(context.World, entry.Number("aim"));
        bool move = entry.YesNo("move");
        float follow = entry.Number("follow"), delay = entry.Number("delay");
        float damage = entry.Number("damage"), speed = entry.Number("speed");
        return new EventStarterPiece(entry.Name, s =>
        {
            s.Event = ev;
            s.Tune = attack =>
            {
                if (attack is not SniperAttack sniper) return;
                sniper.Move = move;
                sniper.Speed = follow;
                sniper.TimeFireTick = delay;
                sniper.Damage = damage;
                sniper.BulletSpeed = speed;
            };
        });
    }
}
