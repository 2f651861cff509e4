namespace Treadstorm.Game.Road;

/// <summary>How much harder a turret gets at one difficulty.</summary>
public sealed class TurretDifficulty
{
    public float XDamage;
    public float XBulletSpeed;
    public float XCurrentHealth;
    public float XFireTick;
}
