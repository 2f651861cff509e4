using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Enemies;

/// <summary>
/// The stats and gunnery of an enemy unit. Each frame it checks whether the player is in range,
/// turns its tower (toward the player with an optional lead, along its base direction with a random
/// spread, or spinning) and fires volleys from its muzzles in clips with reloads. While its health
/// is gone it counts the kill toward the achievements; when it goes, a unit killed in play (or
/// swept away at a continue) clears the run-over things under it and explodes.
///
/// The cadence counts with the record's own gun values (<see cref="TankStats.FirePause"/>,
/// <see cref="TankStats.QuantityBullets"/>, <see cref="TankStats.TimeBulletTurn"/>), the pause read
/// through the difficulty the unit met, so the difficulty's fire-tick multiplier really speeds a
/// harder enemy's fire up.
/// </summary>
public class EnemyUnit : TankStats, IClearedAtContinue, IRemovedBelowView
{
    /// <summary>The fastest an enemy bullet may be set to fly, in units a second, and the most a
    /// difficulty may speed it up: 40 x 1.5 is 1 unit a 1/60 s physics step, less than the player's
    /// hull length (1.1), so an enemy bullet, which is not swept, cannot pass through the tank.</summary>
    public const float MaxBulletSpeed = 40f;
    public const float MaxBulletSpeedFactor = 1.5f;

    /// <summary>The unit may fire this frame: the player is in its range (its volumes and its own
    /// measure say so).</summary>
    public bool MayFire { get; internal set; }

    /// <summary>Factor of the damage the player takes when ramming this unit.</summary>
    public float CollisionCoef;

    /// <summary>When set, a kill also counts toward the kills its tower names (<see cref="WeaponTower.KillCounter"/>);
    /// unset, toward those of the tower the player has mounted at the kill.</summary>
    public Entity? PlayerTower;
    public Entity? ExplosionTemplate;

    // The gun is tuned in the record's own values, which its kind writes: GunDmg, ArmPen, FireTick
    // (the reload), QuantityBullets (volleys per clip; 1 or less fires single volleys) and
    // TimeBulletTurn (the pause between a clip's volleys).
    private float _volleysLeft;
    private float _volleyPauseLeft;
    private float _reloadLeft;
    public List<Entity> Muzzles = new();
    public bool AimPlayer;
    public bool PreciseShot;
    public float LeadZ;
    public float DeviationMin;
    public float DeviationMax;
    public bool Rotating;
    public bool RotationClockWise;
    public float RotationSpeed;
    public TowerAim? TowerAim;
    public Entity? Tower;
    private float _spreadAngle;
    private Quaternion _baseRotation = Quaternion.Identity;
    private Entity? _player;
    public float MaxDist;
    public AudioSource? SoundShot;

    /// <summary>The flash shown at the muzzles with every volley; optional.</summary>
    public MuzzleFlash? Flash;

    /// <summary>The coin it scatters when it goes, and one more for each whole number up to
    /// <see cref="ExtraCoins"/> (3 gives four coins, 0 one).</summary>
    public Entity? Coin;
    public float ExtraCoins;

    /// <summary>Carries the <see cref="DropTable"/> rolled when it goes.</summary>
    public Entity? LootTable;

    /// <summary>The kind's key in the run's figures ("turret", "enemy_tank", ...).</summary>
    public virtual string UnitKind => "unit";

    /// <summary>The lifetime counter each frame of its dying raises, and so the achievements its kills
    /// count toward (tanks toward the units', turrets toward the turrets').</summary>
    public virtual LifetimeCounter KillCounter => LifetimeCounter.None;

    /// <summary>Which of the difficulty's tables this kind answers to; the kinds the difficulty
    /// leaves alone keep <see cref="DifficultyTable.None"/>.</summary>
    public virtual DifficultyTable DifficultyTable => DifficultyTable.None;

    /// <summary>The difficulty this unit met coming into play, if any.</summary>
    public UnitDifficulty? Difficulty { get; private set; }

    /// <summary>Set once the unit has met the difficulty of the moment, so none meets it twice.</summary>
    public bool DifficultyMet { get; private set; }

    /// <summary>
    /// The unit comes into play at <paramref name="difficulty"/> (none: as tuned): from now on it reads
    /// its damage, reload and bullet push through it, and its health, which it has had full until now,
    /// grows by the health multiplier. Only the first call counts.
    /// </summary>
    public void MeetDifficulty(UnitDifficulty? difficulty)
    {
        if (DifficultyMet) return;
        DifficultyMet = true;
        if (difficulty is null) return;
        Difficulty = difficulty;
        Modifiers.Add(difficulty);
        CurrentHealth *= difficulty.Health;
    }

    /// <summary>Set once the unit has come into play (counted as spawned).</summary>
    internal bool InPlay { get; set; }

    /// <summary>Set by the clean-up at a continue: the unit goes as if killed, with its blast.</summary>
    internal bool RemovedAtContinue { get; set; }

    private bool _killCounted;
    private bool _progressCounted;
    private SessionController? _session;

    public override void OnStart()
    {
        _player = World.FindWithTag(Tags.Player);
        if (Tower.IsAlive()) _baseRotation = Tower!.Transform.Rotation;
        _reloadLeft = FirePause;
        _volleysLeft = QuantityBullets;
        MayFire = false;
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        MayFire = _player.IsAlive() && Vector3.Distance(Transform.Position, _player!.Transform.Position) <= MaxDist;
        if (CurrentHealth <= 0) CountKill();
        if (!MayFire) return;
        if (Rotating && !AimPlayer)
        {
            RotationShoot(dt);
            return;
        }
        if (AimPlayer)
        {
            Rotating = false;
            SetAim(true);
        }
        else SetAim(false);
        AimTrueFire(dt);
    }

    // ------------------------------------------------------------------ firing

    private enum Mode { Precise, Spread, Spin }

    public void AimTrueFire() => AimTrueFire(Time.DeltaTime);

    private void AimTrueFire(float dt) => Cadence(dt, PreciseShot ? Mode.Precise : Mode.Spread);

    /// <summary>Spins the tower and fires on the cadence, with no aiming at all.</summary>
    public void RotationShoot() => RotationShoot(Time.DeltaTime);

    private void RotationShoot(float dt)
    {
        if (Tower.IsAlive())
            Turn(Tower!.Transform, (RotationClockWise ? 1 : -1) * RotationSpeed * dt);
        Cadence(dt, Mode.Spin);
    }

    // Loading, then either one volley or a clip of volleys TimeBulletTurn apart, then loading again.
    // The part of a frame that runs past a timer's end counts toward the next wait, so a turret
    // fires as often at 30 frames a second as at 144.
    private void Cadence(float dt, Mode mode)
    {
        _reloadLeft -= dt;
        if (_reloadLeft > 0) return;
        if (QuantityBullets <= 1)
        {
            Prepare(mode, clip: false);
            Volley();
            _reloadLeft += FirePause;
            return;
        }
        // Only the time since the reload ran out counts toward the clip's first volley.
        _volleyPauseLeft -= MathF.Min(dt, -_reloadLeft);
        if (_volleyPauseLeft > 0) return;
        float late = -_volleyPauseLeft;
        if (_volleysLeft > 0)
        {
            Prepare(mode, clip: true);
            Volley();
            _volleyPauseLeft += TimeBulletTurn;
            _volleysLeft -= 1;
        }
        // At 0 or below: a clip size that is not a whole number must not stop the gun for good.
        if (_volleysLeft <= 0)
        {
            // The next clip's first volley comes a whole TimeBulletTurn after the reload.
            _reloadLeft = FirePause - late;
            _volleyPauseLeft = TimeBulletTurn;
            _volleysLeft = QuantityBullets;
            if (mode == Mode.Spread) SetAim(true);
        }
    }

    private void Prepare(Mode mode, bool clip)
    {
        if (mode == Mode.Precise) Shoot();
        else if (mode == Mode.Spread) ShootDeviation(clip);
    }

    /// <summary>Precise shot: straight at the player (aiming) or along the base direction.</summary>
    public void Shoot()
    {
        if (!AimPlayer && Tower.IsAlive()) Tower!.Transform.Rotation = _baseRotation;
        if (TowerAim.IsAlive()) TowerAim!.LeadZ = 0;
    }

    public void ShootDeviation() => ShootDeviation(QuantityBullets > 1);

    private void ShootDeviation(bool clip)
    {
        bool lead = LeadZ != 0 && AimPlayer;
        if (Muzzles.Count != 1)
        {
            if (lead && TowerAim.IsAlive()) TowerAim!.LeadZ = LeadZ;
            // Each muzzle draws its angle, but the bullets leave along the muzzles as they stand.
            for (int k = 0; k < Muzzles.Count; k++) DrawSpread();
            return;
        }
        DrawSpread();
        var tower = Tower.IsAlive() ? Tower!.Transform : null;
        if (lead)
        {
            if (clip) SetAim(true);
            if (TowerAim.IsAlive()) TowerAim!.LeadZ = LeadZ;
            return;
        }
        if (clip && AimPlayer)
        {
            SetAim(false);
            if (tower is not null) Turn(tower, _spreadAngle);
            return;
        }
        if (tower is null) return;
        tower.Rotation = _baseRotation;
        Turn(tower, _spreadAngle);
    }

    /// <summary>A spread angle between the two bounds, to either side.</summary>
    public void DrawSpread()
    {
        float angle = Random.Range(DeviationMin, DeviationMax);
        int side = Random.Range(0, 2);
        _spreadAngle = side == 1 ? angle : -angle;
    }

    private void Volley()
    {
        if (BulletPrefab.IsAlive())
        {
            for (int i = 0; i < Muzzles.Count; i++)
            {
                var muzzle = Muzzles[i];
                if (!muzzle.IsAlive()) continue;
                var shot = Shots.Launch(World, BulletPrefab!, muzzle.Transform, ShotSpeed);
                // The bullet hurts with this unit's own record, scaled by the difficulty it met.
                if (shot.GetComponent<Projectile>() is { } p) p.Stat = this;
            }
        }
        if (SoundShot.IsAlive() && !SoundShot!.IsPlaying) SoundShot.Play();
        if (Flash.IsAlive()) Flash!.Show();
    }

    private void SetAim(bool on)
    {
        if (TowerAim.IsAlive() && TowerAim!.Enabled != on) TowerAim.Enabled = on;
    }

    private static void Turn(Transform t, float degrees) => t.Rotation = t.Rotation * MathX.Yaw(degrees);

    // ------------------------------------------------------------------ a kill

    // Every frame of the dying the combo goes on; the kill counts toward the lifetime counters, the
    // achievements and the killing tower's count once, however many frames the dying takes.
    private void CountKill()
    {
        _session ??= SessionController.Of(World);
        var session = _session;
        if (session is null) return;
        NoteDestroyed();
        ScoreKeeper.Of(World)?.RestartCombo();
        if (_progressCounted) return;
        var progress = AchievementProgress.Of(World);
        if (progress is null) return;
        _progressCounted = true;
        progress.CountEnemy();
        progress.Count(KillCounter);
        // A tower named on the unit decides; otherwise the kill goes to the tower the player has
        // mounted, so the loot towers' kill counts (and their achievements) rise in play.
        var tower = PlayerTower.IsAlive() ? PlayerTower : session.PlayerSlot?.MountedTower;
        if (!tower.IsAlive()) return;
        if (tower!.GetComponent<WeaponTower>() is { } weapon) progress.Count(weapon.KillCounter);
    }

    /// <summary>Counts the unit once among the run's destroyed units of its kind. Kinds whose own
    /// frame step does no kill bookkeeping call it while they are dying.</summary>
    protected void NoteDestroyed()
    {
        if (_killCounted) return;
        _session ??= SessionController.Of(World);
        if (_session is null) return;
        _killCounted = true;
        _session.GetComponent<RunStatistics>()?.UnitDestroyed(UnitKind);
    }

    /// <summary>The unit was killed in play: its health ran out.</summary>
    public bool KilledInPlay => CurrentHealth <= 0;

    // Only a unit killed in play, or swept away by the clean-up at a continue, leaves its blast: one
    // that goes with its recycled tile, or with the road on the way back to the menu, goes quietly.
    public override void OnDestroyed()
    {
        if (!KilledInPlay && !RemovedAtContinue) return;
        var session = _session ?? SessionController.Of(World);
        var at = Transform.Position;
        if (session is not null && session.WreckSweep.IsAlive())
            Instantiate(session.WreckSweep!, at, Transform.Rotation);
        DropCoinsAndLoot(at);
        if (ExplosionTemplate.IsAlive()) Instantiate(ExplosionTemplate!, at, ExplosionTemplate!.Transform.Rotation);
    }

    /// <summary>Left below the view, it is switched off with its blast cleared: artillery left there
    /// would go on lobbing shells up the road, and a unit going by itself earns no kill.</summary>
    public void RemoveQuietly()
    {
        Entity.SetActive(false);
        ExplosionTemplate = null;
    }

    /// <summary>The unit's coins, then the roll of its loot table, at where it stood.</summary>
    public void DropCoinsAndLoot(System.Numerics.Vector3 at)
    {
        if (Coin.IsAlive())
        {
            Instantiate(Coin!, at, Coin!.Transform.Rotation);
            for (int n = 1; n <= ExtraCoins; n++) Instantiate(Coin, at, Coin.Transform.Rotation);
        }
        if (LootTable.IsAlive() && LootTable!.GetComponent<DropTable>() is { } table) table.RollAndDrop(at);
    }

    /// <summary>What a unit needs to fire and to be shot, by name; empty when it has every part.
    /// Checked when its template is built, so a broken unit never reaches the road.</summary>
    public virtual IEnumerable<string> MissingParts()
    {
        if (Muzzles.Count == 0) yield return "a muzzle (Muzzles)";
        foreach (var m in Muzzles)
            if (!m.IsAlive()) { yield return "a live muzzle in Muzzles"; break; }
        if (!Tower.IsAlive()) yield return "a tower (Tower)";
        if (!TowerAim.IsAlive()) yield return "an aim component (aim)";
        if (!SoundShot.IsAlive()) yield return "a shot sound (SoundShot)";
        if (!BulletPrefab.IsAlive()) yield return "a bullet (BulletPrefab)";
        else if (BulletPrefab!.GetComponent<Projectile>() is null) yield return "a bullet that hurts (a Projectile on BulletPrefab)";
        if (GetComponent<UnitDamage>() is not { } intake) yield return "a damage intake (Unit_Damageble)";
        else if (intake.Unit != this) yield return "a damage intake whose uStat is this unit";
        if (GetComponent<Collider>() is null) yield return "a collider";
    }
}
