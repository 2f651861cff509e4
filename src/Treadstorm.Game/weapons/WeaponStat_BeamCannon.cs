using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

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
public sealed class WeaponStat_BeamCannon : WeaponStat
{
    public const float WarningWidth = 0.2f;
    public const float DamageWidth = 0.4f;
    public const float FreeLength = 30f;
    public const float StandardEmitterOffset = 0.6f;
    public const float PremiumEmitterOffset = 0.2f;
    private const float FlashFactor = 10f;

    public Entity? skin;
    private Color4 StandartCol;
    private LineRenderer? lr;
    public float WarningRayTimer;
    private float _warningTimer;
    public float DamageRayTimer;
    private float _damageRayTimer;
    public float CoolDownTimer;
    private float _coolDownTimer;

    /// <summary>Factor applied to the tick damage at each growth step.</summary>
    public float DamageMultiplier;
    public string WarningRay = "";
    public string DamageRay = "";

    /// <summary>Seconds between growth steps.</summary>
    public float PlusDamagePerTick;
    private float plusDamageCoolDown;
    private float _thisDamage;
    private Tank_Stat? thisStat;
    private Entity? DamageObj;

    /// <summary>Seconds between damage ticks.</summary>
    public float DamagePerTick;
    private float _damagePerTick;

    /// <summary>The impact mark shown where the beam stops.</summary>
    public Entity? BeamEnding;
    private Entity? RayEndPosition;
    private Vector3 distance;
    public AudioSource? SoundChill;
    public AudioSource? SoundHeatingUp;
    public AudioSource? SoundBuzzing;
    private bool actprembust;
    public Entity? Towerskin;
    public string StandartSkin = "";
    public string PremiumSkin = "";
    public Entity? EndLaserSkin;
    public string laserEndStandartSkin = "";
    public string laserEndPremiumdartSkin = "";
    public string _warningray = "";
    public string _damageray = "";
    public string _Premiumwarningray = "";
    public string _Premiumdamageray = "";

    /// <summary>Colours of the two beams: the player's own cyan, never the amber and red of the enemy
    /// lasers, so in a crowded stretch the player tells their beam from one aimed at them.</summary>
    public Color4 WarningColour = Color4.FromHex("#B3E5FC");
    public Color4 DamageColour = Color4.FromHex("#4FC3F7");

    /// <summary>Layers the beam's ray sees.</summary>
    public int RayMask = PhysicsWorld.AllLayers;

    private readonly List<RayHit> _hits = new();
    private Entity? _player;
    private PlayerDamageble? _intake;

    /// <summary>The beam's own shooter record: only its damage is set.</summary>
    public Tank_Stat? BeamStat => thisStat;

    /// <summary>The damage of the next tick, before armour.</summary>
    public float CurrentDamage => _thisDamage;

    /// <summary>The beam is on and dealing damage.</summary>
    public bool Firing { get; private set; }

    public override void OnStart()
    {
        var sup = Sup;
        bool premium = sup is not null && sup.isPremSkinOn;
        if (Towerskin.IsAlive() && Towerskin!.GetComponent<SpriteRenderer>() is { } tower)
            tower.Sprite = premium ? PremiumSkin : StandartSkin;
        if (EndLaserSkin.IsAlive() && EndLaserSkin!.GetComponent<SpriteRenderer>() is { } end)
            end.Sprite = premium ? laserEndPremiumdartSkin : laserEndStandartSkin;
        if (EmitterPoint.IsAlive()) EmitterPoint!.LocalPosition = new Vector3(0, 0, premium ? PremiumEmitterOffset : StandardEmitterOffset);
        WarningRay = premium ? _Premiumwarningray : _warningray;
        DamageRay = premium ? _Premiumdamageray : _damageray;

        SetShown(BeamEnding, false);
        if (Tank.IsAlive()) Tank!.StandartStat();

        // A record of its own, on no entity: the beam's hits count with its growing damage alone.
        thisStat = new Tank_Stat();
        lr = GetComponent<LineRenderer>() ?? GetComponentInChildren<LineRenderer>(true);
        if (lr is not null) lr.Enabled = false;
        _thisDamage = GunDmg;
        StandartCol = GunSkin.ColourOf(skin);
        _coolDownTimer = 0;
        _warningTimer = WarningRayTimer;
        _damageRayTimer = DamageRayTimer;
        thisStat.GunDmg = _thisDamage;
    }

    public override void OnTick()
    {
        ApplyStatBoost(ref actprembust);

        var sup = Sup;
        if (SoundBuzzing.IsAlive())
        {
            if (sup is not null && sup.soundpause) SoundBuzzing!.Pause();
            else SoundBuzzing!.UnPause();
        }

        if (!RayEndPosition.IsAlive() || !RayEndPosition!.ActiveInWorld) RayEndPosition = World.FindWithTag(Tags.Finish);
        float reach = RayEndPosition is not null ? RayEndPosition.Transform.Position.Z - Transform.Position.Z : FreeLength;
        distance = new Vector3(0, 0, reach);

        if (thisStat is not null) thisStat.GunDmg = _thisDamage;
        Flash();
        _coolDownTimer -= Time.DeltaTime;
    }

    public override void Fire()
    {
        if (thisStat is null) return; // not started yet
        if (_coolDownTimer <= 0) WarningStep();
        else CoolDownStep();
    }

    private void CoolDownStep()
    {
        Firing = false;
        if (SoundBuzzing.IsAlive()) SoundBuzzing!.Stop();
        StartLoop(SoundChill);
        SetShown(BeamEnding, false);
        if (lr is not null) lr.Enabled = false;
        _warningTimer = WarningRayTimer;
        // Armed with the warning, so a warning shorter than a frame still leads into a full beam.
        _damageRayTimer = DamageRayTimer;
        _thisDamage = GunDmg;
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
        StartLoop(SoundHeatingUp);
        var from = Emitter;
        ShowBeam(WarningRay, WarningColour, WarningWidth, from, from + new Vector3(0, 0, FreeLength));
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
        if (SoundChill.IsAlive()) SoundChill!.Stop();
        if (SoundHeatingUp.IsAlive()) SoundHeatingUp!.Stop();
        StartLoop(SoundBuzzing);

        var end = from + new Vector3(0, 0, FreeLength);
        bool rests = false;
        var origin = Transform.Position;
        if (distance.Z > 0)
        {
            int n = Physics.RaycastAll(origin, Vector3.UnitZ, distance.Z, _hits, TriggerQuery.Include, RayMask);
            for (int k = 0; k < n; k++)
            {
                var hit = _hits[k];
                var e = hit.Entity;
                if (e.GetComponent<ObstacleStat>() is null && e.GetComponent<Unit_Stat>() is null) continue;
                end = new Vector3(from.X, from.Y, hit.Point.Z);
                DamageObj = e;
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
        ShowBeam(DamageRay, DamageColour, DamageWidth, from, end);
    }

    private void DamageTick()
    {
        _damagePerTick -= Time.DeltaTime;
        if (_damagePerTick > 0)
        {
            DamageObj = null;
            return;
        }
        var target = DamageObj!.GetComponent<Damageble>();
        if (target is not null && target is not PlayerDamageble && thisStat is not null)
        {
            target.DealDamage(thisStat);
            _damagePerTick = DamagePerTick;
        }
        DamageObj = null;
    }

    private void Growth()
    {
        plusDamageCoolDown -= Time.DeltaTime;
        if (plusDamageCoolDown >= 0) return;
        plusDamageCoolDown = PlusDamagePerTick;
        _thisDamage *= DamageMultiplier;
    }

    private Vector3 Emitter => EmitterPoint.IsAlive() ? EmitterPoint!.Position : Transform.Position;

    private void ShowBeam(string material, Color4 colour, float width, Vector3 from, Vector3 to)
    {
        if (lr is null) return;
        lr.Enabled = true;
        lr.Material = material;
        lr.Color = colour;
        lr.EndColor = colour;
        lr.StartWidth = width;
        lr.EndWidth = width;
        lr.UseWorldSpace = true;
        lr.SetPositions(from, to);
    }

    // A loop restarts only when it is neither playing nor paused.
    private static void StartLoop(AudioSource? sound)
    {
        if (sound.IsAlive() && !sound!.IsPlaying && !sound.IsPaused) sound.Play();
    }

    private void Flash()
    {
        if (!skin.IsAlive() || skin!.GetComponent<SpriteRenderer>() is not { } r) return;
        if (!_player.IsAlive() || !_player!.ActiveInWorld || !_intake.IsAlive())
        {
            _player = World.FindWithTag(Tags.Player);
            _intake = _player?.GetComponent<PlayerDamageble>();
        }
        r.Color = _intake.IsAlive() && _intake!.Timer > 0 ? StandartCol * FlashFactor : StandartCol;
    }

    private static void SetShown(Entity? e, bool shown)
    {
        if (e.IsAlive() && e!.ActiveSelf != shown) e.SetActive(shown);
    }
}
