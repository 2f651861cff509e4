using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A brief volume that clears the whole road on the way back to the main menu; when it
/// goes, the idle playfield is laid again.</summary>
public sealed class RemoveAllPlatform : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var e = other.Entity;
        if (e.GetComponent<BackGroundPlatController>() is not null) Destroy(e);
        if (e.GetComponent<PlaneMove>() is not null) Destroy(e);
    }

    public override void OnDestroyed()
    {
        // When the whole world is being taken down there is no playfield left to rebuild.
        var sup = SuperviserClass.Instance().superviserMonobeh;
        if (sup.IsAlive() && !sup!.Entity.IsDestroying) sup.RestartGame();
    }
}
