using Treadstorm.Host;
using Treadstorm.Game.Events;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// A volume that quietly takes enemies out of play: units of every kind are switched off with their
/// blast cleared, so they go without a kill award or an explosion; event missiles vanish without
/// their blast.
/// </summary>
public sealed class EnemyKiller : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var e = other.Entity;
        // Every kind of unit: artillery left below the view would go on lobbing shells up the road.
        if (e.GetComponent<EnemyUnit>() is { } unit)
        {
            e.SetActive(false);
            unit.ExplosionPref = null;
        }
        if (e.GetComponent<SniperMissile>() is { } sniper)
        {
            sniper.ExpAnim = null;
            Destroy(e);
        }
        if (e.GetComponent<BarrageMissile>() is { } missile)
        {
            missile.ExpAnim = null;
            Destroy(e);
        }
    }
}
