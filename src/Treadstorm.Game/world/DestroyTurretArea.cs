using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A brief volume over the whole playfield that removes the gun turrets and enemy tanks
/// and whatever they had fired, when the player continues after a death.</summary>
public sealed class DestroyTurretArea : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var e = other.Entity;
        if (e.GetComponent<Unit_Turret>() is not null) Destroy(e);
        if (e.GetComponent<EnemyTank_Stat>() is not null) Destroy(e);
        if (e.GetComponent<Projectile>() is not null) Destroy(e);
        if (e.GetComponent<DebrisPickUp>() is not null) Destroy(e);
        if (e.GetComponent<Event_SniperMissileBullet>() is not null) Destroy(e);
        if (e.GetComponent<Event_SelfAimingMissileBullet>() is not null) Destroy(e);
        CleanUp.Silence(e);
    }
}
