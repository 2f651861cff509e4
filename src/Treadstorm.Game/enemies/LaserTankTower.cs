using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;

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

    public TowerAim? ThisTower;
    public Entity? ThisTowerObj;
    public Entity? POINT;
    internal Entity? TargetPoint;
    public Entity? PlayerPosition;
    public float WatchTimer;
    internal float WatchLeft;
    public float CooldownTimer;
    internal float CooldownLeft;
    public float RayDuration;
    internal float RayLeft;
    public float PrepareDuration;
    internal float PrepareLeft;
    internal bool CastLaserBool;
    internal bool CoolDownBool;
    public LineRenderer? Beam;
    public string MaterialLaserPoint = "default";
    public string MaterialLaser = "beam";
    public Color4 AimColor = Color4.FromHex("#FFB000") with { A = 0.7f };
    public Color4 LaserColor = Color4.FromHex("#FF3B30");
    public float AimWidth = 0.08f;
    private Entity? _hitPlayer;
    public AudioSource? LaserSound;
    private readonly List<RayHit> _hits = new();
    private SessionController? _sup;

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
        WatchLeft = WatchTimer;
        CooldownLeft = CooldownTimer;
        RayLeft = RayDuration;
        PrepareLeft = PrepareDuration;
        CastLaserBool = CoolDownBool = false;
    }

    public override void OnStart() => _sup = SessionController.Of(World);

    public override void OnTick()
    {
        bool firing = EnemyTank.IsAlive() && EnemyTank!.Fire;
        // A burn cut short by the tank leaving the range holds its sound with its beam, and carries
        // on with both when the tank comes back.
        if (LaserSound is not null)
        {
            if (!firing || (_sup is not null && SessionSounds.Of(World)!.SoundPaused)) LaserSound.Pause();
            else LaserSound.UnPause();
        }
        if (!firing) Hide();
    }

    public override void Fire()
    {
        float dt = Time.DeltaTime;
        if (CoolDownBool)
        {
            Now = Phase.Resting;
            Hide();
            CooldownLeft -= dt;
            if (CooldownLeft <= 0)
            {
                CoolDownBool = false;
                CooldownLeft = CooldownTimer;
            }
            if (ThisTower.IsAlive()) ThisTower!.LookAtPlayer = true;
        }
        else
        {
            CastLaserPoint();
            LaserPointTrigger(dt);
        }
        if (ThisTower.IsAlive() && !ThisTower!.LookAtPlayer && ThisTowerObj.IsAlive() && TargetPoint.IsAlive())
        {
            ThisTowerObj!.Transform.LookAt(TargetPoint!.Transform.Position with { Y = ThisTowerObj.Transform.Position.Y });
            var q = ThisTowerObj.Transform.Rotation;
            ThisTowerObj.Transform.Rotation = Quaternion.Normalize(new Quaternion(0, q.Y, 0, q.W));
        }
    }

    /// <summary>The aiming beam.</summary>
    public void CastLaserPoint() => Show(MaterialLaserPoint, AimWidth, AimColor);

    private void LaserPointTrigger(float dt)
    {
        WatchLeft -= dt;
        if (WatchLeft > 0)
        {
            Now = Phase.Watching;
            CreatePoint();
            return;
        }
        if (CastLaserBool)
        {
            CastLaser(dt);
            return;
        }
        // The target: where the tank was in the last watching frame.
        if (POINT.IsAlive() && PlayerPosition.IsAlive())
        {
            var at = PlayerPosition!.Transform.Position;
            if (_sup is not null) at = MathX.MoveTowards(at, new Vector3(Transform.Position.X, Transform.Position.Y, -100), (Pace.Of(World)?.GroundSpeed ?? 0f) * dt);
            TargetPoint = World.Instantiate(POINT!, at, POINT!.Transform.Rotation);
        }
        if (ThisTower.IsAlive()) ThisTower!.LookAtPlayer = false;
        CastLaserBool = true;
        Now = Phase.Preparing;
    }

    /// <summary>The tracking entity onto the player's tank.</summary>
    public void CreatePoint()
    {
        if (PlayerPosition.IsAlive() && ThisTower.IsAlive() && ThisTower!.Player.IsAlive())
            PlayerPosition!.Transform.Position = ThisTower.Player!.Transform.Position;
    }

    private void CastLaser(float dt)
    {
        PrepareLeft -= dt;
        if (PrepareLeft >= 0)
        {
            Now = Phase.Preparing;
            if (ThisTower.IsAlive()) ThisTower!.LookAtPlayer = false;
            CastLaserPoint();
            return;
        }
        RayLeft -= dt;
        if (RayLeft >= 0)
        {
            Now = Phase.Firing;
            // A loop left paused is resumed, not started again from its head.
            if (LaserSound is not null && !LaserSound.IsPlaying && !LaserSound.IsPaused) LaserSound.Play();
            CastLaserVoid();
            return;
        }
        if (LaserSound is not null) LaserSound.Stop();
        CastLaserPoint();
        if (TargetPoint.IsAlive()) Destroy(TargetPoint!);
        TargetPoint = null;
        if (ThisTower.IsAlive()) ThisTower!.LookAtPlayer = true;
        CastLaserBool = false;
        CoolDownBool = true;
        WatchLeft = WatchTimer;
        RayLeft = RayDuration;
        PrepareLeft = PrepareDuration;
        Now = Phase.Resting;
    }

    /// <summary>The burning beam: the player's tank on its line takes one hit, which ends it.</summary>
    public void CastLaserVoid()
    {
        Show(MaterialLaser, BeamWidth, LaserColor);
        int n = Physics.RaycastAll(Transform.Position, Transform.Forward, BeamLength, _hits, TriggerQuery.Ignore, 1 << Layers.Player);
        for (int k = 0; k < n; k++)
        {
            var e = _hits[k].Entity;
            if (e.GetComponent<PlayerTankStats>() is null) continue;
            _hitPlayer = e;
            DoDamage();
            RayLeft = -1;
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
