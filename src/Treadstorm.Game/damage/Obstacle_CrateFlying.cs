namespace Treadstorm.Game;

/// <summary>A crate that swings across the road (see <see cref="Obstacle_CrateFlyingMove"/>); it
/// breaks like a standing one.</summary>
public sealed class Obstacle_CrateFlying : ObstacleStat
{
    /// <summary>Kept for the layouts; nothing reads it.</summary>
    public List<int> random = new();

    /// <summary>What the crate can break into.</summary>
    public List<Treadstorm.Host.Entity> Boxes = new();

    public override void OnCreate() => Crates.MaybeVanish(this);

    public override void OnTick() => Crates.BreakIfShot(this, Boxes);
}
