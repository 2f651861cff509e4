using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The stats record of an enemy unit. Units keep the health their template gives them and run their
/// own gunnery, so the plain record's start-up and burst firing are switched off here.
/// </summary>
public class Unit_Stat : Tank_Stat
{
    /// <summary>The unit may fire this frame.</summary>
    public bool Fire;

    /// <summary>Factor of the damage the player takes when ramming this unit.</summary>
    public float CollisionCoef;

    public override void OnStart() { }

    public override void OnTick() { }
}
