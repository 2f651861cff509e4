using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// A blast of the dying tank: the disc swells from a spark to its full size, drifts back with the
/// road and is gone after <see cref="Lifetime"/> seconds.
/// </summary>
public sealed class ExplosionPuff : Component
{
    public float Lifetime = 0.9f;
    public float StartScale = 0.3f;
    private float _age;

    public override void OnStart()
    {
        Transform.LocalScale = new Vector3(StartScale);
        Destroy(Entity, Lifetime);
    }

    public override void OnTick()
    {
        _age += Time.DeltaTime;
        float s = MathX.Lerp(StartScale, 1f, Lifetime > 0 ? _age / Lifetime * 2f : 1f);
        Transform.LocalScale = new Vector3(s);
        var sup = SuperviserClass.Instance().superviserMonobeh;
        if (sup is null) return;
        var p = Transform.Position;
        Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, -100f), sup.PlaneSpeed * Time.DeltaTime);
    }
}
