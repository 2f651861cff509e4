using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// An artillery shell in flight: it drifts with the ground like its mark and closes on the mark at
/// the speed that brings it there in the turret's flight time; its picture rises in an arc over its
/// shadow on the ground.
/// </summary>
public sealed class Unit_ArtTurret_VisualBulletMove : Component
{
    public Unit_ArtTurret_Stat? ArtStat;
    public Transform? _Target;
    public float Speed;
    public float S;
    internal float _localTimer;

    /// <summary>The shell's picture, lifted off the ground by the arc; <see cref="ArcHeight"/> at the top.</summary>
    public Transform? Look;
    public float ArcHeight = 1.2f;

    private float _flight = 1f;
    private Superviser? _sup;

    public override void OnStart()
    {
        _sup = SuperviserClass.Instance().superviserMonobeh;
        if (ArtStat is not null && ArtStat.DamageDelay > 0) _flight = ArtStat.DamageDelay;
        _localTimer = _flight;
        S = _Target.IsAlive() ? Vector3.Distance(Transform.Position, _Target!.Position) : 0;
        Speed = S / _flight;
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        if (_sup is not null) p = MathX.MoveTowards(p, new Vector3(p.X, p.Y, Unit_ArtTurret_CreateDamageSphere.DriftTargetZ), _sup.PlaneSpeed * dt);
        if (_Target.IsAlive()) p = MathX.MoveTowards(p, _Target!.Position, Speed * dt);
        Transform.Position = p;
        _localTimer -= dt;
        if (Look.IsAlive())
        {
            float t = Math.Clamp(1 - _localTimer / _flight, 0, 1);
            float h = 4 * ArcHeight * t * (1 - t);
            // Seen from above, height reads as a lift up the screen and a larger picture.
            Look!.LocalPosition = new Vector3(0, h, h * 0.6f);
            Look.LocalScale = new Vector3(1 + h * 0.35f);
        }
        if (_localTimer <= 0) Destroy(Entity);
    }
}
