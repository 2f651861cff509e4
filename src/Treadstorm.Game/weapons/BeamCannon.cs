using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// A loot tower that fires a continuous beam straight ahead in a fixed cycle: a thin warning beam
/// while it heats up, then a thick damage beam that stops at the first obstacle or unit and hurts it
/// at a fixed tick, harder the longer it stays on, then a cool-down with the beam off.
/// </summary>
/// <remarks>
/// The beam reaches as far as the mark tagged "Finish", or <see cref="FreeLength"/> ahead where there
/// is none. A damage beam that finds nothing to rest on runs to its full reach with the impact mark
/// hidden. Its sounds start only when they are neither playing nor paused, so a paused game does not
/// restart them every frame.
/// </remarks>
public sealed class BeamCannon : WeaponTower
{
    public override LifetimeCounter KillCounter => LifetimeCounter.BeamCannonKills;

    public const float WarningWidth = 0.2f;
    public const float DamageWidth = 0.4f;
    public const float FreeLength = 30f;
    public const float StandardEmitterOffset = 0.6f;
    public const float PremiumEmitterOffset = 0.2f;
    private const float FlashFactor = 10f;

    public Entity? Skin;
    private Color4 _standardCol;
    private LineRenderer? _beam;
    public float WarningRayTimer;
    private float _warningTimer;
    public float DamageRayTimer;
    private float _damageRayTimer;
    public float CoolDownTimer;
    private float _coolDownTimer;

    /// <summary>Factor applied to the tick damage at each growth step.</summary>
    public float DamageMultiplier;
    // The beams' materials for the chosen skin, picked at start-up.
    private string _warningMaterial = "";
    private string _damageMaterial = "";

    /// <summary>Seconds between growth steps.</summary>
    public float GrowthInterval;
    private float _untilNextGrowth;
    private float _tickDamage;
    private TankStats? _beamRecord;
    private Entity? _struck;

    /// <summary>Seconds between damage ticks.</summary>
    public float TickInterval;
    private float _untilNextTick;

    /// <summary>The impact mark shown where the beam stops.</summary>
    public Entity? BeamEnding;
    private Entity? _finishMark;
    private Vector3 _reach;
    public AudioSource? SoundChill;
    public AudioSource? SoundHeatingUp;
    public AudioSource? SoundBuzzing;
    public Entity? TowerSkin;
    public string StandardSkin = "";
    public string PremiumSkin = "";
    public Entity? EndLaserSkin;
    public string LaserEndStandardSkin = "";
    public string LaserEndPremiumSkin = "";
    public string StandardWarningRay = "";
    public string StandardDamageRay = "";
    public string PremiumWarningRay = "";
    public string PremiumDamageRay = "";

    /// <summary>Colours of the two beams: the player's own cyan, never the amber and red of the enemy
    /// lasers, so in a crowded stretch the player tells their beam from one aimed at them.</summary>
    public Color4 WarningColour = Color4.FromHex("#B3E5FC");
    public Color4 DamageColour = Color4.FromHex("#4FC3F7");

    /// <summary>Layers the beam's ray sees.</summary>
    public int RayMask = PhysicsWorld.AllLayers;

    private readonly List<RayHit> _hits = new();
    private Entity? _player;
    private PlayerDamage? _intake;

    /// <summary>The beam's own shooter record: only its damage is set.</summary>
    public TankStats? BeamStat => _beamRecord;

    /// <summary>The damage of the next tick, before armour.</summary>
    public float CurrentDamage => _tickDamage;

    /// <summary>The beam is on and dealing damage.</summary>
    public bool Firing { get; private set; }

    public override void OnStart()
    {
        var sup = Sup;
        bool premium = sup is not null && sup.IsPremiumSkinOn;
        if (TowerSkin.IsAlive() && TowerSkin!.GetComponent<SpriteRenderer>() is { } tower)
            tower.Sprite = premium ? PremiumSkin : StandardSkin;
        if (EndLaserSkin.IsAlive() && EndLaserSkin!.GetComponent<SpriteRenderer>() is { } end)
            end.Sprite = premium ? LaserEndPremiumSkin : LaserEndStandardSkin;
        if (EmitterPoint.IsAlive()) EmitterPoint!.LocalPosition = new Vector3(0, 0, premium ? PremiumEmitterOffset : StandardEmitterOffset);
        _warningMaterial = premium ? PremiumWarningRay : StandardWarningRay;
        _damageMaterial = premium ? PremiumDamageRay : StandardDamageRay;

        SetShown(BeamEnding, false);
        if (Tank.IsAlive()) Tank!.StandardStat();

        // A record of its own, on no entity: the beam's hits count with its growing damage alone.
        _beamRecord = new TankStats();
        _beam = GetComponent<LineRenderer>() ?? GetComponentInChildren<LineRenderer>(true);
        if (_beam is not null) _beam.Enabled = false;
        _tickDamage = Damage;
        _standardCol = GunSkin.ColourOf(Skin);
        _coolDownTimer = 0;
        _warningTimer = WarningRayTimer;
        _damageRayTimer = DamageRayTimer;
        _beamRecord.GunDmg = _tickDamage;
    }

    public override void OnTick()
    {
        WearStatBoost();

        var sup = Sup;

        if (!_finishMark.IsAlive() || !_finishMark!.ActiveInWorld) _finishMark = World.FindWithTag(Tags.Finish);
        float reach = _finishMark is not null ? _finishMark.Transform.Position.Z - Transform.Position.Z : FreeLength;
        _reach = new Vector3(0, 0, reach);

        if (_beamRecord is not null) _beamRecord.GunDmg = _tickDamage;
        Flash();
        _coolDownTimer -= Time.DeltaTime;
    }

    public override void Fire()
    {
        if (_beamRecord is null) return; // not started yet
        if (_coolDownTimer <= 0) WarningStep();
        else CoolDownStep();
    }

    private void CoolDownStep()
    {
        Firing = false;
        if (SoundBuzzing.IsAlive()) SoundBuzzing!.Stop();
        if (Enter(Stretch.CoolDown) && SoundChill.IsAlive()) SoundChill!.Play();
        SetShown(BeamEnding, false);
        if (_beam is not null) _beam.Enabled = false;
        _warningTimer = WarningRayTimer;
        // Armed with the warning, so a warning shorter than a frame still leads into a full beam.
        _damageRayTimer = DamageRayTimer;
        _tickDamage = Damage;
    }

    private void WarningStep()
    {
        SetShown(BeamEnding, false);
        _warningTimer -= Time.DeltaTime;
        if (_warningTimer < 0)
        {
            DamageStep();
            return;
        }
        if (Enter(Stretch.Warning) && SoundHeatingUp.IsAlive()) SoundHeatingUp!.Play();
        var from = Emitter;
        ShowBeam(_warningMaterial, WarningColour, WarningWidth, from, from + new Vector3(0, 0, FreeLength));
        _damageRayTimer = DamageRayTimer;
    }

    private void DamageStep()
    {
        var from = Emitter;
        from.Y = 0;
        if (EmitterPoint.IsAlive()) EmitterPoint!.Position = from;

        _damageRayTimer -= Time.DeltaTime;
        if (_damageRayTimer < 0)
        {
            _coolDownTimer = CoolDownTimer;
            return;
        }
        Firing = true;
        Enter(Stretch.Damage);
        if (SoundChill.IsAlive()) SoundChill!.Stop();
        if (SoundHeatingUp.IsAlive()) SoundHeatingUp!.Stop();
        StartLoop(SoundBuzzing);

        var end = from + new Vector3(0, 0, FreeLength);
        bool rests = false;
        var origin = Transform.Position;
        if (_reach.Z > 0)
        {
            int n = Physics.RaycastAll(origin, Vector3.UnitZ, _reach.Z, _hits, TriggerQuery.Include, RayMask);
            for (int k = 0; k < n; k++)
            {
                var hit = _hits[k];
                var e = hit.Entity;
                if (e.GetComponent<Obstacle>() is null && e.GetComponent<EnemyUnit>() is null) continue;
                end = new Vector3(from.X, from.Y, hit.Point.Z);
                _struck = e;
                DamageTick();
                Growth();
                if (BeamEnding.IsAlive())
                {
                    BeamEnding!.Transform.Position = new Vector3(from.X, 0, hit.Point.Z);
                    SetShown(BeamEnding, true);
                }
                rests = true;
                break;
            }
            _hits.Clear();
        }
        // Nothing to rest on: the beam runs to its full reach and the impact mark goes.
        if (!rests) SetShown(BeamEnding, false);
        ShowBeam(_damageMaterial, DamageColour, DamageWidth, from, end);
    }

    private void DamageTick()
    {
        _untilNextTick -= Time.DeltaTime;
        if (_untilNextTick > 0)
        {
            _struck = null;
            return;
        }
        var target = _struck!.GetComponent<Damageable>();
        if (target is not null && target is not PlayerDamage && _beamRecord is not null)
        {
            target.DealDamage(_beamRecord);
            _untilNextTick = TickInterval;
        }
        _struck = null;
    }

    private void Growth()
    {
        _untilNextGrowth -= Time.DeltaTime;
        if (_untilNextGrowth >= 0) return;
        _untilNextGrowth = GrowthInterval;
        _tickDamage *= DamageMultiplier;
    }

    private Vector3 Emitter => EmitterPoint.IsAlive() ? EmitterPoint!.Position : Transform.Position;

    private void ShowBeam(string material, Color4 colour, float width, Vector3 from, Vector3 to)
    {
        if (_beam is null) return;
        _beam.Enabled = true;
        _beam.Material = material;
        _beam.Color = colour;
        _beam.EndColor = colour;
        _beam.StartWidth = width;
        _beam.EndWidth = width;
        _beam.UseWorldSpace = true;
        _beam.SetPositions(from, to);
    }

    // The stretch of the cannon's round that is on. The sweeps mark its start: each is played once
    // as its stretch begins, so a cool-down longer than its sweep, or one the pause holds, never
    // starts it again.
    private enum Stretch : byte { None, CoolDown, Warning, Damage }
    private Stretch _stretch;

    private bool Enter(Stretch stretch)
    {
        if (_stretch == stretch) return false;
        _stretch = stretch;
        return true;
    }

    // A loop restarts only when it is neither playing nor paused.
    private static void StartLoop(AudioSource? sound)
    {
        if (sound.IsAlive() && !sound!.IsPlaying && !sound.IsPaused) sound.Play();
    }

    private void Flash()
    {
        if (!Skin.IsAlive() || Skin!.GetComponent<SpriteRenderer>() is not { } r) return;
        if (!_player.IsAlive() || !_player!.ActiveInWorld || !_intake.IsAlive())
        {
            _player = World.FindWithTag(Tags.Player);
            _intake = _player?.GetComponent<PlayerDamage>();
        }
        r.Color = _intake.IsAlive() && _intake!.FlashLeft > 0 ? _standardCol * FlashFactor : _standardCol;
    }

    private static void SetShown(Entity? e, bool shown)
    {
        if (e.IsAlive() && e!.ActiveSelf != shown) e.SetActive(shown);
    }
}
