using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Loose things left on the road (wreck decals, boxes) drift away with the ground and are
/// gone 15 seconds after they appeared.</summary>
public sealed class MoveObjDown : Component
{
    public const float Lifetime = 15f;

    public override void OnTick()
    {
        var sup = SuperviserClass.Instance().superviserMonobeh;
        float speed = sup?.PlaneSpeed ?? 0f;
        var p = Transform.Position;
        Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, -100f), speed * Time.DeltaTime);
        Destroy(Entity, Lifetime);
    }
}
