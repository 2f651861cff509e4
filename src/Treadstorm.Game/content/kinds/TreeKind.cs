/*
 * Builds a tree on the shared obstacle steps, giving it its own break sound, kill counter and
 * round collider.
 */
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Names;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A tree: a round trunk that blocks the tank, counted toward the tree achievements.</summary>
public sealed class TreeKind : ObstacleKind
{
    public override string Name => "tree";
    public override IReadOnlyList<Setting> Settings { get; } = Common();
    protected override Obstacle AddStat(Entity e) => e.AddComponent<Obstacle>();
    protected override string BreakSound(float across) => Sounds.WoodBreak;
    protected override void Finish(Entity e, Obstacle stat, LegendEntry entry, KindContext context) => stat.KillCounter = LifetimeCounter.Trees;

    /// <summary>
    /// The trunk is narrower than the tree's size, and the along part is not used: size 2x3 gives
    /// radius 0.8, so 1.6 across.
    /// </summary>
    protected override void AddBody(Entity e, LegendEntry entry) =>
        e.AddComponent<SphereCollider>().Radius = Size.Of(entry).X * 0.4f;
}
