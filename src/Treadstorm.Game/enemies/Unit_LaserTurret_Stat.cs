using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// A laser turret at the side of the road, pointing across it to the right or to the left. It
/// cycles whether or not the tank is near: a thin warning beam for <see cref="WarningTimer"/>
/// seconds, the burning beam for <see cref="ShootTimer"/>, a pause of <see cref="CooldownTimer"/>.
/// A tank in the burning beam takes a tick of <see cref="Tank_Stat.GunDmg"/> for every
/// <see cref="Tank_Stat.FireTick"/> seconds it spends there, counted over every crossing. The beam
/// hurts exactly as far as it is drawn (<see cref="Reach"/>).
/// </summary>
public sealed class Unit_LaserTurret_Stat : Unit_Stat
{
    public override string UnitKind => "laser_turret";

    public bool IsRight;
    public float WarningTimer;
    internal float _warningTimer;
    public float ShootTimer;
    internal float _shootTimer;
    public float CooldownTimer;
    internal float _cooldownTimer;

    /// <summary>How far the beam reaches across from the tower, drawn and burning alike.</summary>
    public float Reach = 10f;

    public float WarningWidth = 0.4f;
    public float LaserWidth = 0.4f;
    public Color4 WarningColor = Color4.FromHex("#FFB000");
    public Color4 LaserColor = Color4.FromHex("#FF3B30");
    public string warningLaser = "default";
    public string Laser = "beam";

    internal float _damageTick;
    public LineRenderer? lr;
    private Entity? _Player;

    // One record for all its ticks: only its damage counts, so the tank's armour applies in full.
    private readonly Tank_Stat _tickRecord = new();
    private readonly List<RayHit> _hits = new();
    private Superviser? _sup;

    internal enum Phase { Warning, Firing, Pause }

    internal Phase Now { get; private set; }

    public override void OnCreate()
    {
        _damageTick = FireTick;
        if (lr is not null) lr.Enabled = true;
        _cooldownTimer = 0;
        _warningTimer = WarningTimer;
    }

    public override void OnStart() => _sup = SuperviserClass.Instance().superviserMonobeh;

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (CurrentHealth <= 0) NoteDestroyed();
        if (SoundShot is not null && _sup is not null)
        {
            if (_sup.soundpause) SoundShot.Pause();
            else SoundShot.UnPause();
        }
        if (Tower.IsAlive())
        {
            var e = MathX.ToEuler(Transform.Rotation);
            Tower!.Transform.Rotation = MathX.FromEuler(new Vector3(e.X, IsRight ? -90 : 90, e.Z));
        }
        _cooldownTimer -= dt;
        if (_cooldownTimer <= 0) Warning(dt);
        else CoolDown();
    }

    // Switched off below the view with its beam burning: the loop would sound on until the tile goes.
    public override void OnDisabled()
    {
        if (SoundShot is not null) SoundShot.Stop();
        if (lr is not null) lr.Enabled = false;
    }

    /// <summary>The pause: no beam, no sound.</summary>
    public void CoolDown()
    {
        Now = Phase.Pause;
        if (SoundShot is not null) SoundShot.Stop();
        if (lr is not null) lr.Enabled = false;
        _warningTimer = WarningTimer;
    }

    private void Warning(float dt)
    {
        _warningTimer -= dt;
        if (_warningTimer >= 0)
        {
            Now = Phase.Warning;
            if (SoundShot is not null) SoundShot.Stop();
            ShowBeam(warningLaser, WarningWidth, WarningColor);
            _shootTimer = ShootTimer;
            return;
        }
        Shoot(dt);
    }

    private void Shoot(float dt)
    {
        _shootTimer -= dt;
        ShowBeam(Laser, LaserWidth, LaserColor);
        if (_shootTimer < 0)
        {
            _cooldownTimer = CooldownTimer;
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
            if (e.GetComponent<Player_Tank_Stat>() is null) continue;
            _Player = e;
            DoDamage(dt);
        }
    }

    /// <summary>Time in the burning beam counts toward the next tick, over every crossing.</summary>
    private void DoDamage(float dt)
    {
        _damageTick -= dt;
        if (_damageTick > 0) return;
        _tickRecord.GunDmg = GunDmg;
        if (_Player.IsAlive() && _Player!.GetComponent<Player_Tank_Stat>() is { } tank)
        {
            float before = tank.CurrentHealth;
            _Player.GetComponent<PlayerDamageble>()?.DealDamage(_tickRecord);
            // The record is the beam's own, not a unit's: the loss is put down to the turret here.
            if (tank.CurrentHealth < before) tank.LastLossBy = UnitKind;
        }
        // What a long frame ran past the tick counts toward the next, so ticks come as often at 30
        // frames a second as at 144.
        _damageTick = MathF.Max(_damageTick + FireTick, 0);
    }

    private Vector3 BeamStart => Tower.IsAlive() ? Tower!.Transform.Position : Transform.Position;

    private Vector3 Across => new(IsRight ? 1 : -1, 0, 0);

    private void ShowBeam(string material, float width, Color4 colour)
    {
        if (lr is null) return;
        lr.Enabled = true;
        lr.Material = material;
        lr.StartWidth = lr.EndWidth = width;
        lr.Color = lr.EndColor = colour;
        var from = BeamStart;
        lr.SetPositions(from, from + Across * Reach);
    }

    public override IEnumerable<string> MissingParts()
    {
        if (!Tower.IsAlive()) yield return "a tower (Tower)";
        if (lr is null) yield return "a beam (lr)";
        if (SoundShot is null) yield return "a beam sound (SoundShot)";
        if (!(FireTick > 0)) yield return "a time between damage ticks above 0 (FireTick)";
        if (GetComponent<Unit_Damageble>() is not { } intake) yield return "a damage intake (Unit_Damageble)";
        else if (intake.uStat != this) yield return "a damage intake whose uStat is this unit";
        if (GetComponent<Collider>() is null) yield return "a collider";
    }
}
