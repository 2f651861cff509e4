using Treadstorm.Host;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Road;

/// <summary>A brief volume over the whole playfield that removes every enemy unit and whatever they
/// had fired (all that says it is <see cref="IClearedAtContinue"/>), when the player continues after
/// a death: a continue starts on a road with nothing aiming at the tank.</summary>
public sealed class EnemySweep : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var entity = other.Entity;
        var unit = entity.GetComponent<EnemyUnit>();
        if (unit is not null)
        {
            // At a continue the units go with their blasts; on the way back to the menu, quietly.
            var sup = SessionController.Of(World);
            if (sup is not null && sup.GameIsStart) unit.RemovedAtContinue = true;
        }
        if (entity.GetComponent<IClearedAtContinue>() is not null) Destroy(entity);
        CleanUpVolume.Silence(entity);
    }
}
