using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Road;

/// <summary>A brief volume that clears the whole road on the way back to the main menu; when it
/// goes, the idle playfield is laid again.</summary>
public sealed class RoadSweep : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var entity = other.Entity;
        if (entity.GetComponent<BackgroundTile>() is not null) Destroy(entity);
        if (entity.GetComponent<GameTile>() is not null) Destroy(entity);
    }

    public override void OnDestroyed()
    {
        // When the whole world is being taken down there is no playfield left to rebuild.
        var sup = SessionController.Of(World);
        if (sup.IsAlive() && !sup!.Entity.IsDestroying) sup.RestartGame();
    }
}
