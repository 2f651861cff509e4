using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// A laser tank's targeting laser. While its tank fires, it follows the player's tank with a thin
/// aiming beam for <see cref="WatchTimer"/> seconds, fixes a target point where the tank was, keeps
/// the aiming beam on it for <see cref="PrepareDuration"/>, burns along the same line for up to
/// <see cref="RayDuration"/> (one hit ends it) and rests for <see cref="CooldownTimer"/>. The phases
/// stand still while the tank does not fire. The target point goes with the laser: a tank destroyed
/// mid-shot leaves none behind.
/// </summary>
public sealed class EnemyLaserTankTower : WeaponStat
{
    public const float BeamLength = 200f;
    public const float BeamWidth = 0.3f;

    public Unit_Turret_Tower_Move? _thisTower;
    public Entity? _thisTowerObj;
    public Entity? POINT;
    internal Entity? _poin;
    public Entity? _playerPos;
    public float WatchTimer;
    internal float _watchtimer;
    public float CooldownTimer;
    internal float _cooldowntimer;
    public float RayDuration;
    internal float _rayduration;
    public float PrepareDuration;
    internal float _prepareduration;
    internal bool CastLaserBool;
    internal bool CoolDownBool;
    public LineRenderer? lr;
    public string MaterialLaserPoint = "default";
    public string MaterialLaser = "beam";
    public Color4 AimColor = Color4.FromHex("#FFB000") with { A = 0.7f };
    public Color4 LaserColor = Color4.FromHex("#FF3B30");
    public float AimWidth = 0.08f;
    private Entity? HitPlayer;
    public AudioSource? laserSound;
    private readonly List<RayHit> _hits = new();
    private Superviser? _sup;

    internal enum Phase { Watching, Preparing, Firing, Resting }

    internal Phase Now { get; private set; }

    /// <summary>Where the fixed target point stands, while there is one.</summary>
    public Vector3? Target => _poin.IsAlive() ? _poin!.Transform.Position : null;

    public override void OnCreate()
    {
        _watchtimer = WatchTimer;
        _cooldowntimer = CooldownTimer;
        _rayduration = RayDuration;
        _prepareduration = PrepareDuration;
        CastLaserBool = CoolDownBool = false;
    }

    public override void OnStart() => _sup = SuperviserClass.Instance().superviserMonobeh;

    public override void OnTick()
    {
        bool firing = EnemyTank.IsAlive() && EnemyTank!.Fire;
        // A burn cut short by the tank leaving the range holds its sound with its beam, and carries
        // on with both when the tank comes back.
        if (laserSound is not null)
        {
            if (!firing || _sup is { soundpause: true }) laserSound.Pause();
            else laserSound.UnPause();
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
            _cooldowntimer -= dt;
            if (_cooldowntimer <= 0)
            {
                CoolDownBool = false;
                _cooldowntimer = CooldownTimer;
            }
            if (_thisTower.IsAlive()) _thisTower!.LookAtPlayer = true;
        }
        else
        {
            CastLaserPoint();
            LaserPointTrigger(dt);
        }
        if (_thisTower.IsAlive() && !_thisTower!.LookAtPlayer && _thisTowerObj.IsAlive() && _poin.IsAlive())
        {
            _thisTowerObj!.Transform.LookAt(_poin!.Transform.Position with { Y = _thisTowerObj.Transform.Position.Y });
            var q = _thisTowerObj.Transform.Rotation;
            _thisTowerObj.Transform.Rotation = Quaternion.Normalize(new Quaternion(0, q.Y, 0, q.W));
        }
    }

    /// <summary>The aiming beam.</summary>
    public void CastLaserPoint() => Show(MaterialLaserPoint, AimWidth, AimColor);

    private void LaserPointTrigger(float dt)
    {
        _watchtimer -= dt;
        if (_watchtimer > 0)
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
        if (POINT.IsAlive() && _playerPos.IsAlive())
        {
            var at = _playerPos!.Transform.Position;
            if (_sup is not null) at = MathX.MoveTowards(at, new Vector3(Transform.Position.X, Transform.Position.Y, -100), _sup.PlaneSpeed * dt);
            _poin = World.Instantiate(POINT!, at, POINT!.Transform.Rotation);
        }
        if (_thisTower.IsAlive()) _thisTower!.LookAtPlayer = false;
        CastLaserBool = true;
        Now = Phase.Preparing;
    }

    /// <summary>The tracking entity onto the player's tank.</summary>
    public void CreatePoint()
    {
        if (_playerPos.IsAlive() && _thisTower.IsAlive() && _thisTower!.Player.IsAlive())
            _playerPos!.Transform.Position = _thisTower.Player!.Transform.Position;
    }

    private void CastLaser(float dt)
    {
        _prepareduration -= dt;
        if (_prepareduration >= 0)
        {
            Now = Phase.Preparing;
            if (_thisTower.IsAlive()) _thisTower!.LookAtPlayer = false;
            CastLaserPoint();
            return;
        }
        _rayduration -= dt;
        if (_rayduration >= 0)
        {
            Now = Phase.Firing;
            // A loop left paused is resumed, not started again from its head.
            if (laserSound is not null && !laserSound.IsPlaying && !laserSound.IsPaused) laserSound.Play();
            CastLaserVoid();
            return;
        }
        if (laserSound is not null) laserSound.Stop();
        CastLaserPoint();
        if (_poin.IsAlive()) Destroy(_poin!);
        _poin = null;
        if (_thisTower.IsAlive()) _thisTower!.LookAtPlayer = true;
        CastLaserBool = false;
        CoolDownBool = true;
        _watchtimer = WatchTimer;
        _rayduration = RayDuration;
        _prepareduration = PrepareDuration;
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
            if (e.GetComponent<Player_Tank_Stat>() is null) continue;
            HitPlayer = e;
            DoDamage();
            _rayduration = -1;
        }
    }

    public void DoDamage()
    {
        if (HitPlayer.IsAlive() && EnemyTank is not null) HitPlayer!.GetComponent<PlayerDamageble>()?.DealDamage(EnemyTank);
    }

    private void Show(string material, float width, Color4 colour)
    {
        if (lr is null) return;
        lr.Enabled = true;
        lr.Material = material;
        lr.StartWidth = lr.EndWidth = width;
        lr.Color = lr.EndColor = colour;
        var from = Transform.Position;
        lr.SetPositions(from, from + Transform.Forward * BeamLength);
    }

    private void Hide()
    {
        if (lr is not null) lr.Enabled = false;
    }

    // The target point and the burn are the laser's: they go when the laser goes, or is switched
    // off with its tank below the view (the point would blink on, and the loop sound on, until the
    // tank's tile is recycled).
    public override void OnDisabled() => Quiet();

    public override void OnDestroyed() => Quiet();

    private void Quiet()
    {
        if (_poin.IsAlive()) Destroy(_poin!);
        _poin = null;
        if (laserSound is not null) laserSound.Stop();
        Hide();
    }
}
