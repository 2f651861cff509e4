namespace Treadstorm.Game.Enemies;

/// <summary>A volume that holds its turret's fire while the player's tank is inside it (too close).</summary>
public sealed class TurretInnerRange : TurretRangeVolume
{
    protected override bool MayFireInside => false;
}
