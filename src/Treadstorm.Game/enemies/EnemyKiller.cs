using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// A volume that quietly takes enemies out of play: tanks and turrets are switched off with their
/// blast cleared, so they go without a kill award or an explosion; event missiles vanish without
/// their blast.
/// </summary>
public sealed class EnemyKiller : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var e = other.Entity;
        if (e.GetComponent<EnemyTank_Stat>() is { } tank)
        {
            e.SetActive(false);
            tank.ExplosionPref = null;
        }
        if (e.GetComponent<Unit_Turret>() is { } turret)
        {
            e.SetActive(false);
            turret.ExplosionPref = null;
        }
        if (e.GetComponent<Event_SniperMissileBullet>() is { } sniper)
        {
            sniper.ExpAnim = null;
            Destroy(e);
        }
        if (e.GetComponent<Event_SelfAimingMissileBullet>() is { } missile)
        {
            missile.ExpAnim = null;
            Destroy(e);
        }
    }
}
