using Treadstorm.Game.Enemies;

namespace Treadstorm.Game.Session;

/// <summary>What ended a life, as the death screen tells it.</summary>
public enum DeathCause
{
    /// <summary>Shoved behind the rear line by what the road carried into the tank.</summary>
    PushedOut,

    /// <summary>The armour was shot or blown away.</summary>
    Destroyed,
}

/// <summary>
/// The names of what took a life, for the run's figures: the source of the tank's last health loss,
/// or <see cref="PushedOut"/> when the rear line took it. Enemy units go by their own kind's name
/// (<see cref="EnemyUnit.UnitKind"/>).
/// </summary>
public static class DeathCauses
{
    public const string PushedOut = "pushed_out";
    public const string Turret = "turret";
    public const string Artillery = "artillery";
    public const string LaserTurret = "laser_turret";
    public const string EnemyTank = "enemy_tank";
    public const string LaserTank = "laser_tank";
    public const string Sniper = "sniper";
    public const string Barrage = "barrage";
    public const string Mine = "mine";
    public const string Debris = "debris";

    /// <summary>A health loss whose source nobody named; a fault to look for when it shows up.</summary>
    public const string Unknown = "unknown";

    /// <summary>Every cause, in the order reports list them.</summary>
    public static readonly string[] All =
        [PushedOut, Turret, Artillery, LaserTurret, EnemyTank, LaserTank, Sniper, Barrage, Mine, Debris];
}
