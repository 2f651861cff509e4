using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Events;

/// <summary>What the sniper's and the launcher's missiles do alike: keep the rocket sound going while
/// they fly, hit the player's tank past its armour (or break its shield), and blow up when they go.</summary>
public static class EventMissiles
{
    /// <summary>Each frame of a missile's flight: the rocket sound plays (and holds with the
    /// game's clock, as the missile does).</summary>
    public static void Flying(World world) => SessionSounds.Of(world)?.MissileFlying();

    /// <summary>A missile touched <paramref name="other"/>: true when that was the player's tank, which
    /// then took the hit. Nothing else stops a missile. <paramref name="by"/> names the attack
    /// (a <see cref="DeathCauses"/> name) for the run's figures.</summary>
    public static bool Hit(Collider other, float damage, string by)
    {
        var player = other.Entity.GetComponent<PlayerTankStats>();
        if (player is null) return false;
        RunStatistics.Of(other.World)?.MissileHit();
        if (player.ShieldIsOn)
        {
            player.ShieldHP = 0;
            SessionSounds.Of(other.World)?.PlayShieldHit();
            return true;
        }
        player.GetComponent<PlayerDamage>()?.ShowHit();
        player.CurrentHealth -= damage;
        player.LastLossBy = by;
        return true;
    }

    /// <summary>The missile is gone, whatever took it: the rocket sound stops unless another is still
    /// in the air, and the blast shows where it was.</summary>
    public static void Ended(World world, Entity? explosion, Vector3 at)
    {
        SessionSounds.Of(world)?.MissileEnded();
        if (explosion.IsAlive()) world.Instantiate(explosion!, at, explosion!.Transform.Rotation);
    }

    /// <summary>Where a missile's blast goes: its explosion point, which goes down with the missile but
    /// still holds its last place, or the missile itself.</summary>
    public static Vector3 BlastPoint(Entity? point, Transform missile) => point is not null ? point.Transform.Position : missile.Position;
}
