namespace Treadstorm.Game.Road;

/// <summary>How much harder an enemy tank gets at one difficulty.</summary>
public sealed class TankDifficulty
{
    public float XDamage;
    public float XBulletSpeed;
    public float XCurrentHealth;
    public float XFireTick;
}
