using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Damage;

/// <summary>
/// Anything that can be shot. Every hit hands over the shooter's own stats record, and the target
/// works out how much of it gets through its armour.
/// </summary>
public abstract class Damageable : Component
{
    /// <summary>An ordinary hit.</summary>
    public virtual void DealDamage(TankStats stat) { }

    /// <summary>One hit of the sonic wave, which weakens with every target it passes.</summary>
    public virtual void SonicDamage(TankStats stat, SonicHit hit) { }

    /// <summary>A hit by the laser turret's beam.</summary>
    public virtual void LaserTurretDamage(TankStats stat) { }

    /// <summary>Armour every target has before its own: damage is scaled by
    /// 100 / (Armor + 100 - ArmPen).</summary>
    public const float ArmourBase = 100f;

    /// <summary>Damage after armour, before rounding.</summary>
    public static float ArmourAdjusted(float gunDmg, float armPen, float armor) =>
        gunDmg * (ArmourBase / (armor + ArmourBase - armPen));

    /// <summary>The health a hit costs: the nearest whole number, halves to the even neighbour, so
    /// 12.5 costs 12 and 13.5 costs 14.</summary>
    public static float HealthLoss(float damage) => MathF.Round(damage, MidpointRounding.ToEven);
}
