using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// An artillery warning mark on the ground. It drifts with the ground; when the shell lands, after
/// the turret's <see cref="Unit_ArtTurret_Stat.DamageDelay"/>, it sets off a visible blast and a brief
/// damage volume, and blasts again every flight time until it is gone, half a second before its
/// first blast's visible end. It keeps the turret's timings from the moment it is laid, so a turret
/// destroyed with a shell in flight still lands it.
/// </summary>
public sealed class Unit_ArtTurret_CreateDamageSphere : Component
{
    public const float DriftTargetZ = -100f;
    public const float MarkShorterBy = 0.5f;

    public Unit_ArtTurret_Stat? ArStat;
    public Entity? VisualDamageSphere;
    public Entity? DamageSphere;
    public float _localTimerCreateSphere;
    public Entity? Bullet;

    /// <summary>Where the shell leaves from: the muzzle of the turret that laid this mark.</summary>
    public Transform? pointSpawn;

    /// <summary>The shell lobbed at this mark.</summary>
    public Entity? bul;

    /// <summary>A ring that closes on the mark's centre as the shell comes down, so the time left
    /// before the blast can be read; optional.</summary>
    public Transform? Countdown;

    /// <summary>How small the closing ring is when the shell lands, against the mark.</summary>
    public const float CountdownEnd = 0.12f;

    internal float _delay = 1f;
    internal float _blastLife = 1f;
    private Tank_Stat? _shooter;
    private Superviser? _sup;

    public override void OnStart()
    {
        _sup = SuperviserClass.Instance().superviserMonobeh;
        if (ArStat is not null)
        {
            _delay = ArStat.DamageDelay;
            _blastLife = ArStat.LifeTimeDamageShpere;
            _shooter = ArStat;
        }
        _localTimerCreateSphere = _delay;
    }

    /// <summary>Lobs the shell from <see cref="pointSpawn"/> at this mark.</summary>
    public void CreateBullet()
    {
        if (!Bullet.IsAlive() || !pointSpawn.IsAlive()) return;
        bul = World.Instantiate(Bullet!, pointSpawn!.Position, pointSpawn.Rotation);
        if (bul.GetComponent<Unit_ArtTurret_VisualBulletMove>() is { } shell)
        {
            shell.ArtStat = ArStat;
            shell._Target = Transform;
        }
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        if (_sup is not null) Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, DriftTargetZ), _sup.PlaneSpeed * dt);
        _localTimerCreateSphere -= dt;
        if (_localTimerCreateSphere <= 0)
        {
            CreateDamageSphere();
            _localTimerCreateSphere = _delay;
        }
        if (Countdown.IsAlive() && _delay > 0)
            Countdown!.LocalScale = new Vector3(MathX.Lerp(CountdownEnd, 1f, MathX.Clamp01(_localTimerCreateSphere / _delay)));
    }

    /// <summary>The blast: seen, and felt for a moment by whatever stands in it.</summary>
    public void CreateDamageSphere()
    {
        var at = Transform.Position;
        if (VisualDamageSphere.IsAlive())
        {
            var seen = World.Instantiate(VisualDamageSphere!, at, VisualDamageSphere!.Transform.Rotation);
            if (seen.GetComponent<Unit_ArtTurret_DestroyVisualSphere>() is { } v) v.LifeTime = _blastLife;
        }
        if (DamageSphere.IsAlive())
        {
            var felt = World.Instantiate(DamageSphere!, at, Transform.Rotation);
            if (felt.GetComponent<Unit_ArtTurret_Damage>() is { } d)
            {
                d.ArStat = ArStat;
                d.stat = _shooter;
            }
        }
        Destroy(Entity, _blastLife - MarkShorterBy);
    }
}
