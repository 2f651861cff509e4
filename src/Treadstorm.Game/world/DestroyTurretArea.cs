using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A brief volume over the whole playfield that removes the gun turrets and enemy tanks
/// and whatever they had fired, when the player continues after a death.</summary>
public sealed class DestroyTurretArea : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var e = other.Entity;
        var unit = e.GetComponent<Unit_Stat>();
        if (unit is Unit_Turret or EnemyTank_Stat)
        {
            // At a continue the units go with their blasts; on the way back to the menu, quietly.
            var sup = SuperviserClass.Instance().superviserMonobeh;
            if (sup is not null && sup.GameIsStart) unit.RemovedAtContinue = true;
        }
        if (e.GetComponent<Unit_Turret>() is not null) Destroy(e);
        if (e.GetComponent<EnemyTank_Stat>() is not null) Destroy(e);
        if (e.GetComponent<Projectile>() is not null) Destroy(e);
        if (e.GetComponent<DebrisPickUp>() is not null) Destroy(e);
        if (e.GetComponent<Event_SniperMissileBullet>() is not null) Destroy(e);
        if (e.GetComponent<Event_SelfAimingMissileBullet>() is not null) Destroy(e);
        CleanUp.Silence(e);
    }
}
