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

    private static readonly Setting<bool> Move = Setting.YesNo("move", true);
    private static readonly Setting<float> Follow = Setting.NotNegative("follow");
    private static readonly Setting<float> Aim = Setting.Between("aim", 0, 10);
    private static readonly Setting<float> Delay = Setting.Between("delay", 0, 10);
    private static readonly Setting<float> Damage = Setting.NotNegative("damage");
    private static readonly Setting<float> Speed = Setting.Between("speed", 1, 60);

    public override IReadOnlyList<Setting> Settings { get; } = new Setting[]
    {
        Move,
        Follow,
        Aim,
        Delay,
        Damage,
        Speed,
    };

    public override void Check(LegendEntry entry, List<ContentProblem> problems) => EventStarterPiece.CheckWarning(entry, Aim, Delay, problems);

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        var ev = EventContent.SniperEvent(context.World, Aim.Of(entry));
        bool move = Move.Of(entry);
        float follow = Follow.Of(entry), delay = Delay.Of(entry);
        float damage = Damage.Of(entry), speed = Speed.Of(entry);
        return new EventStarterPiece(entry.Name, s =>
        {
            s.Event = ev;
            s.Tune = attack =>
            {
                if (attack is not SniperAttack sniper) return;
                sniper.Move = move;
                sniper.Speed = follow;
                sniper.FireDelay = delay;
                sniper.Damage = damage;
                sniper.BulletSpeed = speed;
            };
        });
    }
}
