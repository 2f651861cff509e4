namespace Treadstorm.Game.Damage;

/// <summary>A crate standing on the road: most are never there, and one that is shot down breaks
/// into one of its boxes.</summary>
public sealed class StandingCrate : Obstacle
{
    /// <summary>Kept for the layouts; nothing reads it.</summary>
    public List<int> UnusedDraws = new();

    /// <summary>What the crate can break into.</summary>
    public List<Treadstorm.Host.Entity> Boxes = new();

    public override void OnCreate() => Crates.MaybeVanish(this);

    public override void OnTick() => Crates.BreakIfShot(this, Boxes);
}
