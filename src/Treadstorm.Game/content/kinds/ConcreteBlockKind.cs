using Treadstorm.Host;
using Treadstorm.Game.Damage;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A concrete block: stops every shot and never breaks, so it takes no health, score,
/// blasts or scorch marks.</summary>
public sealed class ConcreteBlockKind : ObstacleKind
{
    public override string Name => "stopper";
    // The obstacles' own armor, sprite and size; a block takes nothing else.
    public override IReadOnlyList<Setting> Settings { get; } = new Setting[]
    {
        Armor,
        Sprite,
        Size,
    };

    protected override float StartHealth(LegendEntry entry) => ConcreteBlock.Health;
    protected override Obstacle AddStat(Entity e) => e.AddComponent<ConcreteBlock>();
    protected override void Finish(Entity e, Obstacle stat, LegendEntry entry, KindContext context) => e.AddComponent<EnemyTankBlocker>();
}
