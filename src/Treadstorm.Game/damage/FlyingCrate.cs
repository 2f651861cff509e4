namespace Treadstorm.Game.Damage;

/// <summary>A crate that swings across the road (see <see cref="FlyingCrateSwing"/>); it
/// breaks like a standing one.</summary>
public sealed class FlyingCrate : Obstacle
{
    /// <summary>Kept for the layouts; nothing reads it.</summary>
    public List<int> UnusedDraws = new();

    /// <summary>What the crate can break into.</summary>
    public List<Treadstorm.Host.Entity> Boxes = new();

    public override void OnCreate() => Crates.MaybeVanish(this);

    public override void OnTick() => Crates.BreakIfShot(this, Boxes);
}
