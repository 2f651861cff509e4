using Treadstorm.Game.Player;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// The difficulty a unit met when it came into play: multipliers it carries for the rest of its life
/// and reads its damage, reload and bullet push through, so its own tuning values are never written.
/// </summary>
public sealed class UnitDifficulty : IStatModifier
{
    public readonly float Damage;
    public readonly float BulletSpeed;
    public readonly float Health;
    public readonly float FirePause;

    public UnitDifficulty(float damage, float bulletSpeed, float health, float firePause)
    {
        Damage = damage;
        BulletSpeed = bulletSpeed;
        Health = health;
        FirePause = firePause;
    }

    public float Modify(ModifiedStat stat, float value) => stat switch
    {
        ModifiedStat.Damage => value * Damage,
        ModifiedStat.BulletSpeed => value * BulletSpeed,
        ModifiedStat.FirePause => value * FirePause,
        ModifiedStat.MaxHealth => value * Health,
        _ => value,
    };
}
