namespace Treadstorm.Game.Roles;

/// <summary>
/// Something that can take the tank's last health: an enemy unit of one kind, an attack's missile,
/// a hazard on the road. It names itself for the run's figures, and the figures and the balance
/// report list every such class of the game from 0 by themselves: a class with a parameterless
/// constructor that says it is one is found, not listed.
/// </summary>
public interface ILifeTaker
{
    /// <summary>The name the figures count its deaths under ("turret", "sniper", "mine", ...).</summary>
    string CauseName { get; }

    /// <summary>Where it stands among the causes the balance report lists, lower first (the rear
    /// line, which no component carries, stands at 0).</summary>
    int ReportPlace { get; }

    /// <summary>What the death screen says took the life ("Destroyed by a laser tank").</summary>
    string DeathWords { get; }

    /// <summary>The picture the death screen shows beside those words (a sprite's name).</summary>
    string DeathPicture { get; }
}
