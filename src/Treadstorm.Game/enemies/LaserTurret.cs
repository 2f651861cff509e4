using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// A laser turret at the side of the road, pointing across it to the right or to the left. It
/// cycles whether or not the tank is near: a thin warning beam for <see cref="WarningTimer"/>
/// seconds, the burning beam for <see cref="ShootTimer"/>, a pause of <see cref="CooldownTimer"/>.
/// A tank in the burning beam takes a tick of <see cref="TankStats.Damage"/> for every
/// <see cref="TankStats.FirePause"/> seconds it spends there, counted over every crossing. The beam
/// hurts exactly as far as it is drawn (<see cref="Reach"/>).
/// </summary>
public sealed class LaserTurret : EnemyUnit, IRoadThreat, ILifeTaker
{
    public override string UnitKind => "laser_turret";
    public override LifetimeCounter KillCounter => LifetimeCounter.Turrets;
    public override DifficultyTable DifficultyTable => DifficultyTable.Turrets;

    public string CauseName => UnitKind;
    public string DeathWords => "Burnt by a laser turret";
    public string DeathPicture => Sprites.LaserTurretTower;
    public int ReportPlace => 30;

    public bool IsRight;
    public float WarningTimer;
    private float _warningLeft;
    public float ShootTimer;
    private float _shootLeft;
    public float CooldownTimer;
    private float _cooldownLeft;

    /// <summary>How far the beam reaches across from the tower, drawn and burning alike.</summary>
    public float Reach;

    public float WarningWidth = 0.4f;
    public float LaserWidth = 0.4f;
    public Color4 WarningColor = Color4.FromHex("#FFB000");
    public Color4 LaserColor = Color4.FromHex("#FF3B30");
    public string WarningLaser = "default";
    public string Laser = "beam";

    private float _damageTickLeft;
    public LineRenderer? Beam;
    private Entity? _player;

    // One record for all its ticks: only its damage counts, so the tank's armour applies in full.
    private readonly TankStats _tickRecord = new();
    private readonly List<RayHit> _hits = new();
    private SessionController? _session;

    internal enum Phase { Warning, Firing, Pause }

    internal Phase Now { get; private set; }

    public override void OnCreate()
    {
        _damageTickLeft = FirePause;
        if (Beam is not null) Beam.Enabled = true;
        _cooldownLeft = 0;
        _warningLeft = WarningTimer;
    }

    public override void OnStart() => _session = SessionController.Of(World);

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (CurrentHealth <= 0) NoteDestroyed();
        if (Tower.IsAlive())
        {
            var e = MathX.ToEuler(Transform.Rotation);
            Tower!.Transform.Rotation = MathX.FromEuler(new Vector3(e.X, IsRight ? -90 : 90, e.Z));
        }
        _cooldownLeft -= dt;
        if (_cooldownLeft <= 0) Warning(dt);
        else CoolDown();
    }

    // Switched off below the view with its beam burning: the loop would sound on until the tile goes.
    public override void OnDisabled()
    {
        if (SoundShot is not null) SoundShot.Stop();
        if (Beam is not null) Beam.Enabled = false;
    }

    /// <summary>Its beam across the road while it warns or burns and the turret stands.</summary>
    public bool Threatens(Vector3 tank, out RoadThreat threat)
    {
        threat = default;
        if (Beam is not { Enabled: true } || !(CurrentHealth > 0)) return false;
        threat = RoadThreat.Row(Transform.Position, Transform.Position.Z);
        return true;
    }

    /// <summary>The pause: no beam, no sound.</summary>
    public void CoolDown()
    {
        Now = Phase.Pause;
        if (SoundShot is not null) SoundShot.Stop();
        if (Beam is not null) Beam.Enabled = false;
        _warningLeft = WarningTimer;
    }

    private void Warning(float dt)
    {
        _warningLeft -= dt;
        if (_warningLeft >= 0)
        {
            Now = Phase.Warning;
            if (SoundShot is not null) SoundShot.Stop();
            ShowBeam(WarningLaser, WarningWidth, WarningColor);
            _shootLeft = ShootTimer;
            return;
        }
        Shoot(dt);
    }

    private void Shoot(float dt)
    {
        _shootLeft -= dt;
        ShowBeam(Laser, LaserWidth, LaserColor);
        if (_shootLeft < 0)
        {
            _cooldownLeft = CooldownTimer;
            return;
        }
        Now = Phase.Firing;
        // A loop left paused is resumed, not started again from its head.
        if (SoundShot is not null && !SoundShot.IsPlaying && !SoundShot.IsPaused) SoundShot.Play();
        var from = BeamStart;
        int n = Physics.RaycastAll(from, Across, Reach, _hits, TriggerQuery.Ignore, 1 << Layers.Player);
        for (int k = 0; k < n; k++)
        {
            var e = _hits[k].Entity;
            if (e.GetComponent<PlayerTankStats>() is null) continue;
            _player = e;
            DoDamage(dt);
        }
    }

    /// <summary>Time in the burning beam counts toward the next tick, over every crossing.</summary>
    private void DoDamage(float dt)
    {
        _damageTickLeft -= dt;
        if (_damageTickLeft > 0) return;
        _tickRecord.GunDmg = Damage;
        if (_player.IsAlive() && _player!.GetComponent<PlayerTankStats>() is { } tank)
        {
            float before = tank.CurrentHealth;
            _player.GetComponent<PlayerDamage>()?.DealDamage(_tickRecord);
            // The record is the beam's own, not a unit's: the loss is put down to the turret here.
            if (tank.CurrentHealth < before) tank.LastLossBy = UnitKind;
        }
        // What a long frame ran past the tick counts toward the next, so ticks come as often at 30
        // frames a second as at 144.
        _damageTickLeft = MathF.Max(_damageTickLeft + FirePause, 0);
    }

    private Vector3 BeamStart => Tower.IsAlive() ? Tower!.Transform.Position : Transform.Position;

    private Vector3 Across => new(IsRight ? 1 : -1, 0, 0);

    private void ShowBeam(string material, float width, Color4 colour)
    {
        if (Beam is null) return;
        Beam.Enabled = true;
        Beam.Material = material;
        Beam.StartWidth = Beam.EndWidth = width;
        Beam.Color = Beam.EndColor = colour;
        var from = BeamStart;
        Beam.SetPositions(from, from + Across * Reach);
    }

    public override IEnumerable<string> MissingParts()
    {
        if (!Tower.IsAlive()) yield return "a tower (Tower)";
        if (Beam is null) yield return "a beam (lr)";
        if (SoundShot is null) yield return "a beam sound (SoundShot)";
        if (!(FireTick > 0)) yield return "a time between damage ticks above 0 (FireTick)";
        if (GetComponent<UnitDamage>() is not { } intake) yield return "a damage intake (Unit_Damageble)";
        else if (intake.Unit != this) yield return "a damage intake whose uStat is this unit";
        if (GetComponent<Collider>() is null) yield return "a collider";
    }
}
