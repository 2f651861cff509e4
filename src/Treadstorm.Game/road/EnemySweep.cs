using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Events;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Road;

/// <summary>A brief volume over the whole playfield that removes every enemy unit (gun turrets,
/// artillery, laser turrets, enemy tanks, laser tanks) and whatever they had fired, when the player
/// continues after a death: a continue starts on a road with nothing aiming at the tank.</summary>
public sealed class EnemySweep : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var e = other.Entity;
        var unit = e.GetComponent<EnemyUnit>();
        if (unit is not null)
        {
            // At a continue the units go with their blasts; on the way back to the menu, quietly.
            var sup = SessionController.Of(World);
            if (sup is not null && sup.GameIsStart) unit.RemovedAtContinue = true;
        }
        if (unit is not null) Destroy(e);
        if (e.GetComponent<Projectile>() is not null) Destroy(e);
        // Artillery marks about to blast and the shells on their way to them.
        if (e.GetComponent<ArtilleryMark>() is not null) Destroy(e);
        if (e.GetComponent<ArtilleryShell>() is not null) Destroy(e);
        if (e.GetComponent<Debris>() is not null) Destroy(e);
        if (e.GetComponent<SniperMissile>() is not null) Destroy(e);
        if (e.GetComponent<BarrageMissile>() is not null) Destroy(e);
        CleanUpVolume.Silence(e);
    }
}
