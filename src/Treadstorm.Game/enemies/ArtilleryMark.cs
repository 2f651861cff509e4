using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// An artillery warning mark on the ground. It drifts with the ground; when the shell lands, after
/// the turret's <see cref="Artillery.DamageDelay"/>, it sets off a visible blast and a brief
/// damage volume, and blasts again every flight time until it is gone, half a second before its
/// first blast's visible end. It keeps the turret's timings from the moment it is laid, so a turret
/// destroyed with a shell in flight still lands it.
/// </summary>
public sealed class ArtilleryMark : Component, IClearedAtContinue, IRoadThreat
{
    public const float DriftTargetZ = -100f;
    public const float MarkShorterBy = 0.5f;

    public Artillery? Artillery;
    public Entity? VisualDamageSphere;
    public Entity? DamageSphere;
    public Entity? Bullet;

    /// <summary>Where the shell leaves from: the muzzle of the turret that laid this mark.</summary>
    public Transform? PointSpawn;

    /// <summary>The shell lobbed at this mark.</summary>
    public Entity? Shell { get; private set; }

    /// <summary>A ring that closes on the mark's centre as the shell comes down, so the time left
    /// before the blast can be read; optional.</summary>
    public Transform? Countdown;

    /// <summary>How small the closing ring is when the shell lands, against the mark.</summary>
    public const float CountdownEnd = 0.12f;

    private float _delay = 1f;
    private float _blastLife = 1f;
    private float _blastLeft;
    private TankStats? _shooter;
    private Pace? _pace;

    public override void OnStart()
    {
        _pace = Pace.Of(World);
        if (Artillery is not null)
        {
            _delay = Artillery.DamageDelay;
            _blastLife = Artillery.BlastLifeTime;
            _shooter = Artillery;
        }
        _blastLeft = _delay;
    }

    /// <summary>A mark drifting down onto the tank's row: a player is off it when the shell lands.</summary>
    public bool Threatens(Vector3 tank, out RoadThreat threat)
    {
        threat = default;
        var p = Transform.Position;
        if (!(MathF.Abs(p.Z - tank.Z) < 3f)) return false;
        threat = RoadThreat.Line(p, p.X, 5f);
        return true;
    }

    /// <summary>Lobs the shell from <see cref="PointSpawn"/> at this mark.</summary>
    public void CreateBullet()
    {
        if (!Bullet.IsAlive() || !PointSpawn.IsAlive()) return;
        Shell = World.Instantiate(Bullet!, PointSpawn!.Position, PointSpawn.Rotation);
        if (Shell.GetComponent<ArtilleryShell>() is { } shell)
        {
            shell.Artillery = Artillery;
            shell.Target = Transform;
        }
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        if (_pace is not null) Transform.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, DriftTargetZ), _pace.GroundSpeed * dt);
        _blastLeft -= dt;
        if (_blastLeft <= 0)
        {
            CreateDamageSphere();
            _blastLeft = _delay;
        }
        if (Countdown.IsAlive() && _delay > 0)
            Countdown!.LocalScale = new Vector3(MathX.Lerp(CountdownEnd, 1f, MathX.Clamp01(_blastLeft / _delay)));
    }

    /// <summary>The blast: seen, and felt for a moment by whatever stands in it.</summary>
    public void CreateDamageSphere()
    {
        var at = Transform.Position;
        if (VisualDamageSphere.IsAlive())
        {
            var seen = World.Instantiate(VisualDamageSphere!, at, VisualDamageSphere!.Transform.Rotation);
            if (seen.GetComponent<ArtilleryBlast>() is { } v) v.LifeTime = _blastLife;
        }
        if (DamageSphere.IsAlive())
        {
            var felt = World.Instantiate(DamageSphere!, at, Transform.Rotation);
            if (felt.GetComponent<ArtilleryBlastDamage>() is { } d)
            {
                d.Artillery = Artillery;
                d.Stat = _shooter;
            }
        }
        Destroy(Entity, _blastLife - MarkShorterBy);
    }
}
