using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A background tile: open road that streams behind the menus and at the start of a run.</summary>
public sealed class BackGroundPlatController : Component
{
    /// <summary>Kept for the tile layouts; nothing reads it.</summary>
    public bool ChangeLvl;

    public override void OnStart()
    {
        GroundTiles.MakeSensorShape(Entity);
        var sup = SuperviserClass.Instance().superviserMonobeh;
        float speed = sup?.PlaneSpeed ?? 0f;
        Transform.Translate(new Vector3(0, -1, 0) * (speed * Time.DeltaTime));
    }

    public override void OnLateTick() => GroundTiles.Advance(Transform, Time.DeltaTime);
}
