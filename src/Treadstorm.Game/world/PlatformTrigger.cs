using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>The recycling sensor behind the camera: a tile that reaches its ray is replaced by a new
/// one at the front of the road and removed.</summary>
public sealed class PlatformTrigger : Component
{
    /// <summary>How far ahead of the sensor a tile is noticed.</summary>
    public const float Reach = 5f;

    /// <summary>The session controller's run flag, as it was at the last background tile seen.</summary>
    public bool ChangeLvl;

    public override void OnTick()
    {
        if (!Physics.Raycast(Transform.Position, Transform.Forward, Reach, out var hit)) return;
        var sup = SuperviserClass.Instance().superviserMonobeh;
        if (sup is null) return;
        var tile = hit.Entity;
        if (tile.GetComponent<PlaneMove>() is not null)
        {
            sup.SpawnGamePlane();
        }
        else if (tile.GetComponent<BackGroundPlatController>() is not null)
        {
            ChangeLvl = sup.ChangeLvl;
            if (ChangeLvl) sup.SpawnGamePlane();
            else sup.NextBackGroundPlat();
        }
        else
        {
            return;
        }
        Destroy(tile);
    }
}
