using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// A laser tank's targeting laser. While its tank fires, it follows the player's tank with a thin
/// aiming beam for <see cref="WatchTimer"/> seconds, fixes a target point where the tank was, keeps
/// the aiming beam on it for <see cref="PrepareDuration"/>, burns along the same line for up to
/// <see cref="RayDuration"/> (one hit ends it) and rests for <see cref="CooldownTimer"/>. The phases
/// stand still while the tank does not fire. The target point goes with the laser: a tank destroyed
/// mid-shot leaves none behind.
/// </summary>
public sealed class LaserTankTower : WeaponTower, IRoadThreat
{
    /// <summary>How far the beam reaches, aiming and burning alike (the legend's reach=).</summary>
    public float BeamLength;
    public const float BeamWidth = 0.3f;

    /// <summary>The aim that turns the tower; held still while the laser prepares and burns.</summary>
    public TowerAim? Aim;

    /// <summary>The turning tower, turned onto the fixed target point.</summary>
    public Entity? Turret;

    /// <summary>The target point's template.</summary>
    public Entity? TargetMarker;

    /// <summary>An entity kept on the player's tank while the laser watches it.</summary>
    public Entity? Tracker;
    public float WatchTimer;
    public float CooldownTimer;
    public float RayDuration;
    public float PrepareDuration;

    /// <summary>The target point fixed for this shot, while there is one.</summary>
    internal Entity? TargetPoint { get; set; }

    /// <summary>Seconds of the aiming beam left before the burn.</summary>
    internal float PrepareLeft { get; private set; }

    private float _watchLeft;
    private float _cooldownLeft;
    private float _rayLeft;
    private bool _pointFixed;
    private bool _resting;
    public LineRenderer? Beam;
    public string MaterialLaserPoint = "default";
    public string MaterialLaser = "beam";
    public Color4 AimColor = Color4.FromHex("#FFB000") with { A = 0.7f };
    public Color4 LaserColor = Color4.FromHex("#FF3B30");
    public float AimWidth = 0.08f;
    private Entity? _hitPlayer;
    public AudioSource? LaserSound;
    private readonly List<RayHit> _hits = new();
    private SessionController? _session;

    internal enum Phase { Watching, Preparing, Firing, Resting }

    internal Phase Now { get; private set; }

    /// <summary>Where the fixed target point stands, while there is one.</summary>
    public Vector3? Target => TargetPoint.IsAlive() ? TargetPoint!.Transform.Position : null;

    /// <summary>Once it has fixed its point, the line through it: a player is off it when it burns.</summary>
    public bool Threatens(Vector3 tank, out RoadThreat threat)
    {
        threat = default;
        if (Target is not { } point) return false;
        threat = RoadThreat.Line(Transform.Position, point.X, 6f);
        return true;
    }

    public override void OnCreate()
    {
        _watchLeft = WatchTimer;
        _cooldownLeft = CooldownTimer;
        _rayLeft = RayDuration;
        PrepareLeft = PrepareDuration;
        _pointFixed = _resting = false;
    }

    public override void OnStart() => _session = SessionController.Of(World);

    public override void OnTick()
    {
        bool firing = EnemyTank.IsAlive() && EnemyTank!.MayFire;
        // A burn cut short by the tank leaving the range holds its sound with its beam, and carries
        // on with both when the tank comes back.
        if (LaserSound is not null)
        {
            if (!firing) LaserSound.Pause();
            else LaserSound.UnPause();
        }
        if (!firing) Hide();
    }

    public override void Fire()
    {
        float dt = Time.DeltaTime;
        if (_resting)
        {
            Now = Phase.Resting;
            Hide();
            _cooldownLeft -= dt;
            if (_cooldownLeft <= 0)
            {
                _resting = false;
                _cooldownLeft = CooldownTimer;
            }
            if (Aim.IsAlive()) Aim!.LookAtPlayer = true;
        }
        else
        {
            CastLaserPoint();
            LaserPointTrigger(dt);
        }
        if (Aim.IsAlive() && !Aim!.LookAtPlayer && Turret.IsAlive() && TargetPoint.IsAlive())
        {
            Turret!.Transform.LookAt(TargetPoint!.Transform.Position with { Y = Turret.Transform.Position.Y });
            var q = Turret.Transform.Rotation;
            Turret.Transform.Rotation = Quaternion.Normalize(new Quaternion(0, q.Y, 0, q.W));
        }
    }

    /// <summary>The aiming beam.</summary>
    public void CastLaserPoint() => Show(MaterialLaserPoint, AimWidth, AimColor);

    private void LaserPointTrigger(float dt)
    {
        _watchLeft -= dt;
        if (_watchLeft > 0)
        {
            Now = Phase.Watching;
            CreatePoint();
            return;
        }
        if (_pointFixed)
        {
            CastLaser(dt);
            return;
        }
        // The target: where the tank was in the last watching frame.
        if (TargetMarker.IsAlive() && Tracker.IsAlive())
        {
            var at = Tracker!.Transform.Position;
            if (_session is not null) at = MathX.MoveTowards(at, new Vector3(Transform.Position.X, Transform.Position.Y, -100), (Pace.Of(World)?.GroundSpeed ?? 0f) * dt);
            TargetPoint = World.Instantiate(TargetMarker!, at, TargetMarker!.Transform.Rotation);
        }
        if (Aim.IsAlive()) Aim!.LookAtPlayer = false;
        _pointFixed = true;
        Now = Phase.Preparing;
    }

    /// <summary>The tracking entity onto the player's tank.</summary>
    public void CreatePoint()
    {
        if (Tracker.IsAlive() && Aim.IsAlive() && Aim!.Player.IsAlive())
            Tracker!.Transform.Position = Aim.Player!.Transform.Position;
    }

    private void CastLaser(float dt)
    {
        PrepareLeft -= dt;
        if (PrepareLeft >= 0)
        {
            Now = Phase.Preparing;
            if (Aim.IsAlive()) Aim!.LookAtPlayer = false;
            CastLaserPoint();
            return;
        }
        _rayLeft -= dt;
        if (_rayLeft >= 0)
        {
            Now = Phase.Firing;
            // A loop left paused is resumed, not started again from its head.
            if (LaserSound is not null && !LaserSound.IsPlaying && !LaserSound.IsPaused) LaserSound.Play();
            CastLaser();
            return;
        }
        if (LaserSound is not null) LaserSound.Stop();
        CastLaserPoint();
        if (TargetPoint.IsAlive()) Destroy(TargetPoint!);
        TargetPoint = null;
        if (Aim.IsAlive()) Aim!.LookAtPlayer = true;
        _pointFixed = false;
        _resting = true;
        _watchLeft = WatchTimer;
        _rayLeft = RayDuration;
        PrepareLeft = PrepareDuration;
        Now = Phase.Resting;
    }

    /// <summary>The burning beam: the player's tank on its line takes one hit, which ends it.</summary>
    public void CastLaser()
    {
        Show(MaterialLaser, BeamWidth, LaserColor);
        int n = Physics.RaycastAll(Transform.Position, Transform.Forward, BeamLength, _hits, TriggerQuery.Ignore, 1 << Layers.Player);
        for (int k = 0; k < n; k++)
        {
            var e = _hits[k].Entity;
            if (e.GetComponent<PlayerTankStats>() is null) continue;
            _hitPlayer = e;
            DoDamage();
            _rayLeft = -1;
        }
    }

    public void DoDamage()
    {
        if (_hitPlayer.IsAlive() && EnemyTank is not null) _hitPlayer!.GetComponent<PlayerDamage>()?.DealDamage(EnemyTank);
    }

    private void Show(string material, float width, Color4 colour)
    {
        if (Beam is null) return;
        Beam.Enabled = true;
        Beam.Material = material;
        Beam.StartWidth = Beam.EndWidth = width;
        Beam.Color = Beam.EndColor = colour;
        var from = Transform.Position;
        Beam.SetPositions(from, from + Transform.Forward * BeamLength);
    }

    private void Hide()
    {
        if (Beam is not null) Beam.Enabled = false;
    }

    // The target point and the burn are the laser's: they go when the laser goes, or is switched
    // off with its tank below the view (the point would blink on, and the loop sound on, until the
    // tank's tile is recycled).
    public override void OnDisabled() => Quiet();

    public override void OnDestroyed() => Quiet();

    private void Quiet()
    {
        if (TargetPoint.IsAlive()) Destroy(TargetPoint!);
        TargetPoint = null;
        if (LaserSound is not null) LaserSound.Stop();
        Hide();
    }
}
