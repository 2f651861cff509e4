namespace Treadstorm.Game.Roles;

// What the clean-up volumes take away is said by the things themselves: a new kind's shots, marks
// and leftovers name the sweeps that must clear them, and the volumes never list kinds.

/// <summary>Cleared by the sweep at a continue: a continue starts on a road with nothing aiming at
/// the tank (units, their shots, marks and shells, whatever is about to hit).</summary>
public interface IClearedAtContinue
{
}

/// <summary>Swept away with the loose things (shots, pickups, hazards, buffs, attacks, drifting
/// leftovers) when the road is cleared.</summary>
public interface ILooseThing
{
}

/// <summary>Taken out of play by the enemy killer below the view, quietly: without a blast, a kill
/// award or a sound left running.</summary>
public interface IRemovedBelowView
{
    /// <summary>Leaves play without its blast (a unit is switched off, a missile removed).</summary>
    void RemoveQuietly();
}
