namespace Treadstorm.Game.Enemies;

/// <summary>A volume that lets its turret fire while the player's tank is inside it. A gun turret
/// measures its range itself every frame, which has the last word.</summary>
public sealed class TurretDetection : TurretRangeVolume
{
    protected override bool MayFireInside => true;
}
