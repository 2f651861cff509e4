using System.Numerics;

namespace Treadstorm.Game.Roles;

// What the pilot reads off the road is said by the things themselves, as a player would read it off
// the screen: where a danger shows and what it threatens. The pilot decides what to do about it and,
// playing fair, minds only what shows within its sight.

/// <summary>A danger a player reads off the road and steers clear of: a marked line, a missile, a
/// landing spot, a beam. Found on an entity by the pilot at each look down the road.</summary>
public interface IRoadThreat
{
    /// <summary>What it threatens now, for a tank at <paramref name="tank"/>; false while it
    /// threatens nothing. It only reads, so asking changes nothing in the game.</summary>
    bool Threatens(Vector3 tank, out RoadThreat threat);
}

/// <summary>One danger as a player reads it: where it shows, and either a line down the road at
/// x <see cref="At"/> to be off, or a beam across the road at row <see cref="At"/> to hang back from.</summary>
public readonly struct RoadThreat
{
    /// <summary>Where a player sees it: the pilot minds it only when its sight reaches there.</summary>
    public Vector3 SeenAt { get; private init; }

    /// <summary>A beam across the road (at row <see cref="At"/>) rather than a line down it (at x <see cref="At"/>).</summary>
    public bool IsRow { get; private init; }

    public float At { get; private init; }

    /// <summary>How much standing in its line is minded.</summary>
    public float Danger { get; private init; }

    /// <summary>Its warning shows on screen: the fair pilot goes by this.</summary>
    public bool WarningShown { get; private init; }

    /// <summary>Seconds until it strikes, as only its timer knows: the soak pilot goes by this.</summary>
    public float DueIn { get; private init; }

    /// <summary>A line at x <paramref name="x"/> that is dangerous now.</summary>
    public static RoadThreat Line(Vector3 seenAt, float x, float danger) =>
        new() { SeenAt = seenAt, At = x, Danger = danger, WarningShown = true };

    /// <summary>A line that becomes dangerous in <paramref name="dueIn"/> seconds, with the warning a
    /// player sees of it shown or not.</summary>
    public static RoadThreat Coming(Vector3 seenAt, float x, float danger, bool warningShown, float dueIn) =>
        new() { SeenAt = seenAt, At = x, Danger = danger, WarningShown = warningShown, DueIn = dueIn };

    /// <summary>A beam burning or about to burn across the road at row <paramref name="z"/>.</summary>
    public static RoadThreat Row(Vector3 seenAt, float z) =>
        new() { SeenAt = seenAt, IsRow = true, At = z, WarningShown = true };
}

/// <summary>A bullet flying at the tank, which the pilot watches cross the tank's row and dodges.</summary>
public interface IDodgedBullet
{
    /// <summary>It drifts back with the ground on top of its own flight.</summary>
    bool DriftsWithGround { get; }
}

/// <summary>Something lying in a lane that the pilot counts as blocking it (mines, debris, rubble).</summary>
public interface IRoadHazard
{
}

/// <summary>Something lying in a lane that draws the pilot in (buff pickups, weapon boxes).</summary>
public interface IWorthPickingUp
{
}
