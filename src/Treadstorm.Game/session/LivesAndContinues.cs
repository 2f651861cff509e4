using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Player;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Session;

/// <summary>
/// Lives, death and continue. The death plays out in real time (three explosions, a wreck, a pause),
/// then time stops behind the death screen until the player continues or goes home. It sits beside
/// the session controller on the session's entity and has no hooks of its own: the controller runs
/// the death sequence and the life icons at their places in its frame.
/// </summary>
public sealed class LivesAndContinues : Component
{
    /// <summary>Seconds of game time after a continue during which nothing can touch the tank.</summary>
    public const float ContinueGrace = 0.2f;

    /// <summary>Where the tank comes back after a continue or a return to the menu.</summary>
    internal static readonly Vector3 RespawnPosition = new(0, 0, -5.5f);

    // The life icons and the extra-life notice, filled in as the game is built.
    public Entity? Lives1;
    public Entity? Lives2;
    public Entity? Lives3;
    public ExtraLifeNotice? ExtraLifeNotice;

    private float _deathScreenDelay;
    private float _deathExplosionTimer;
    private float _deathExplosions;
    private float _explosionDelay;
    private float _graceLeft;

    // Guards against buttons pressed too fast or all at once: set while a death screen is up and
    // waiting for the player's choice; a continue or going home takes it down.
    private bool _deathScreenUp;

    /// <summary>The death screen is up, waiting for the player to continue or go home.</summary>
    public bool DeathScreenUp => _deathScreenUp;

    /// <summary>The lives and continues of <paramref name="world"/>, or null when it has none.</summary>
    public static LivesAndContinues? Of(World world) => world.Parts.Get<LivesAndContinues>();

    /// <summary>Continues left; at most three.</summary>
    public int LivesLeft { get; set; }

    /// <summary>Game tiles laid toward the next continue; the count runs on across runs.</summary>
    public int TilesTowardContinue { get; private set; }

    /// <summary>The tank's death sequence is playing.</summary>
    public bool IsPlayerDie { get; internal set; }

    /// <summary>Why the last life ended, for the death screen.</summary>
    public DeathCause LastDeathCause { get; private set; }

    /// <summary>What took the last life, by its <see cref="DeathCauses"/> name: whatever took the
    /// last of the health, the rubble that dragged the tank behind the rear line, or the line.</summary>
    public string LastKiller { get; private set; } = DeathCauses.PushedOut;

    private SessionController? Sup => SessionController.Of(World);

    public override void OnCreate() => World.Parts.Set(this);

    /// <summary>A run begins with one life and no death screen.</summary>
    public void StartRun()
    {
        LivesLeft = 1;
        _deathScreenUp = false;
    }

    /// <summary>The player goes home: a death sequence still playing ends, the ground moves again,
    /// and the death screen's choice is over.</summary>
    public void GoHome(SessionController sup)
    {
        if (IsPlayerDie)
        {
            IsPlayerDie = false;
            Pace.Of(World)?.ResumeGround();
        }
        _deathScreenUp = false;
    }

    /// <summary>Starts the death of the player tank. Asked again while the tank is already dying or
    /// the death screen is up (the rear line keeps calling while the wreck sits behind it), it does
    /// nothing, so one death never restarts its own sequence.</summary>
    public void PlayerDie()
    {
        if (IsPlayerDie || _deathScreenUp) return;
        var sup = Sup;
        if (sup is null) return;

        // The damage intake calls this with the health spent; the rear line with health left.
        var dying = sup.PlayerStat;
        LastDeathCause = dying is not null && dying.CurrentHealth <= 0 ? DeathCause.Destroyed : DeathCause.PushedOut;
        // With health left only the rear line ends a life; the rubble's drag, which takes the
        // steering away and carries the tank back with the ground, is what put it there.
        if (LastDeathCause == DeathCause.Destroyed) LastKiller = dying!.LastLossBy;
        else LastKiller = Pace.Of(World)?.DebrisActive == true ? DeathCauses.Rubble : DeathCauses.PushedOut;
        // The next life's losses name themselves afresh: a loss nobody names shows as unknown
        // instead of wearing the name of an earlier one.
        if (dying is not null) dying.LastLossBy = DeathCauses.Unknown;

        // The score stands from the last hit on: the wreck's seconds of fire add nothing to it.
        ScoreKeeper.Of(World)?.Stop();
        var sounds = SessionSounds.Of(World);
        var music = sounds?.MainTrack;
        if (music.IsAlive()) music!.Pause();
        sounds?.PlayDeath();
        SetShown(SessionScreens.Of(World)!.Hud, false);
        SetShown(sup.PlayerMove, false);
        Pace.Of(World)?.StopGround();
        sup.RespawnStat();
        sup.PlayerSlot?.ChangeToStandard();
        var tower = PlayerTower(sup);
        if (tower is not null) tower.QuantityBullets = 0;
        IsPlayerDie = true;
        _explosionDelay = Random.Range(0f, 0.5f);
        _deathExplosionTimer = 1;
        _deathScreenDelay = 2;
        sup.Stats?.Died();

        // A run goes to the leaderboard once, when it ends: at the death that leaves no continue,
        // when the player goes home (see GamePaused), or when the game closes (LaunchEnding).
        if (LivesLeft <= 0) sup.ReportRunScore();
        // A death is where a player most often walks away: what the run counted goes to disk now.
        World.Settings.SaveNow();
    }

    private static WeaponTower? PlayerTower(SessionController sup)
    {
        var stat = sup.PlayerStat;
        return stat is not null && stat.Visual2.IsAlive() ? stat.Visual2!.GetComponent<WeaponTower>() : null;
    }

    /// <summary>The frame's step of the death sequence, while it plays.</summary>
    public void RunDeath()
    {
        if (IsPlayerDie) Die();
        else _deathExplosions = 0;
    }

    /// <summary>The death sequence, counted in real time: the time scale is still 1 while it runs,
    /// but the death screen at its end stops the clock.</summary>
    public void Die()
    {
        var sup = Sup;
        if (sup is null) return;
        float dt = Time.UnscaledDeltaTime;
        _deathExplosionTimer -= dt;
        if (_deathExplosionTimer > 0) return;

        if (_deathExplosions != 3)
        {
            _explosionDelay -= dt;
            if (_explosionDelay <= 0)
            {
                var stat = sup.PlayerStat;
                if (_deathExplosions == 0 || _deathExplosions == 1)
                {
                    Explode(_deathExplosions == 0 ? stat?.ExplosionPoint1 : stat?.ExplosionPoint2, stat);
                    _deathExplosions += 1;
                    _explosionDelay = Random.Range(0f, 0.5f);
                    return;
                }
                if (_deathExplosions == 2)
                {
                    Explode(stat?.ExplosionPoint3, stat);
                    if (stat is not null)
                    {
                        SetShown(stat.Visual1, false);
                        SetShown(stat.Visual2, false);
                        SetShown(stat.Visual3, false);
                        if (stat.PlayerDieDecal.IsAlive() && sup.Player.IsAlive())
                            Instantiate(stat.PlayerDieDecal!, sup.Player!.Transform.Position, stat.PlayerDieDecal!.Transform.Rotation);
                    }
                    _deathExplosions += 1;
                    _explosionDelay = Random.Range(0f, 0.5f);
                }
            }
        }
        if (_deathExplosions == 3) _deathScreenDelay -= dt;
        if (_deathScreenDelay > 0) return;

        // The shown score eases toward the true one and can still lag behind it when the tank goes;
        // with time stopped behind the death screen it would never catch up, so settle it now.
        ScoreKeeper.Of(World)?.SettleShownScore();
        if (sup.DeathScreen.IsAlive()) sup.DeathScreen!.FlyinYouScore = true;
        var deathScreen = SessionScreens.Of(World)!.RespawnInterface;
        SetShown(deathScreen, true);
        if (deathScreen.IsAlive())
        {
            var menu = deathScreen!.GetComponent<GameMenu>();
            if (menu is not null) SetShown(menu.DeathScreenContents, true);
        }
        Time.TimeScale = 0;
        IsPlayerDie = false;
        Pace.Of(World)?.ResumeGround();
        _deathScreenUp = true;
    }

    private void Explode(Entity? point, PlayerTankStats? stat)
    {
        if (stat is null || !stat.PlayerExplosion.IsAlive() || !point.IsAlive()) return;
        Instantiate(stat.PlayerExplosion!, point!.Transform.Position, stat.PlayerExplosion!.Transform.Rotation);
    }

    /// <summary>The continue: the tank comes back at the start line with full health and the
    /// standard tower, the playfield is cleared of enemies and loose objects, and one life is spent.
    /// Score, combo, level and tiles carry on. A continue is taken only from a death screen that is
    /// up: none while the death sequence still plays, one per death, and none once the player has
    /// gone home (a countdown that ends late must not put the tank back behind the main menu).</summary>
    public void RespawnPlayer()
    {
        if (!_deathScreenUp) return;
        var sup = Sup;
        if (sup is null) return;

        var music = SessionSounds.Of(World)?.MainTrack;
        if (music.IsAlive()) music!.UnPause();
        var buffs = sup.PlayerBuffs;
        if (buffs is not null) buffs.ClearBuffs();
        if (LivesLeft <= 0) return;

        var stat = sup.PlayerStat;
        if (stat is not null)
        {
            SetShown(stat.Visual1, true);
            SetShown(stat.Visual2, true);
            SetShown(stat.Visual3, true);
        }
        SetShown(sup.PlayerMove, true);
        var tower = PlayerTower(sup);
        if (tower is not null) tower.QuantityBullets = 1;
        var player = sup.Player;
        if (player.IsAlive())
        {
            var box = player!.GetComponent<BoxCollider>();
            if (box is not null) box.IsTrigger = false;
        }
        if (stat is not null && stat.TankBase.IsAlive()) stat.TankBase!.Transform.Rotation = Quaternion.Identity;
        if (Pace.Of(World) is { } pace) pace.DebrisActive = false;
        sup.RespawnStat();
        sup.PlayerSlot?.ChangeToStandard();
        if (player.IsAlive()) player!.Transform.Position = RespawnPosition;
        if (sup.ParkedPoint.IsAlive()) sup.ParkedPoint!.Transform.Position = Vector3.Zero;
        sup.SpawnCleanUp();
        if (sup.FairStartArea.IsAlive())
            Destroy(Instantiate(sup.FairStartArea!, RespawnPosition, sup.FairStartArea!.Transform.Rotation), 0.1f);
        HoldTankOutOfReach(sup);
        if (buffs is not null && sup.ContinueShield.IsAlive()) PickupKit.Grant(buffs, sup.ContinueShield);
        // A pause opened on top of the countdown keeps the clock stopped; its own resume restarts it.
        Time.TimeScale = SessionSounds.Of(World)!.SoundPaused ? 0 : 1;
        LivesLeft -= 1;
        _deathScreenUp = false;
        ScoreKeeper.Of(World)?.Resume();
        sup.Stats?.Continued();
    }

    // A shell or missile frozen in flight at the death would meet the tank put back under it in the
    // very physics step in which the clean-up volumes sweep it away (measured: a sniper missile took
    // 93 of 120 armour in the first frame after the countdown). The tank's collider sits out until the
    // volumes have done their work.
    private void HoldTankOutOfReach(SessionController sup)
    {
        var box = sup.Player.IsAlive() ? sup.Player!.GetComponent<BoxCollider>() : null;
        if (box is null) return;
        box.Enabled = false;
        _graceLeft = ContinueGrace;
    }

    /// <summary>Gives the tank its collider back once the grace after a continue is over (at once
    /// with <paramref name="now"/>).</summary>
    public void ReleaseTank(float dt, bool now = false)
    {
        if (_graceLeft <= 0) return;
        _graceLeft -= dt;
        if (_graceLeft > 0 && !now) return;
        _graceLeft = 0;
        var player = Sup?.Player;
        var box = player.IsAlive() ? player!.GetComponent<BoxCollider>() : null;
        if (box is not null) box.Enabled = true;
    }

    /// <summary>Keeps the continues at three at most and the life icons in step with them.</summary>
    public void CheckLives()
    {
        if (LivesLeft >= 4)
        {
            LivesLeft = 3;
            ShowLives(true, true, true);
            return;
        }
        switch (LivesLeft)
        {
            case 0: ShowLives(false, false, false); break;
            case 1: ShowLives(true, false, false); break;
            case 2: ShowLives(true, true, false); break;
            case 3: ShowLives(true, true, true); break;
        }
    }

    private void ShowLives(bool one, bool two, bool three)
    {
        SetShown(Lives1, one);
        SetShown(Lives2, two);
        SetShown(Lives3, three);
    }

    /// <summary>The ground stream laid a game tile: it counts toward the next continue.</summary>
    public void GameTileLaid()
    {
        TilesTowardContinue += 1;
        AddLives();
    }

    /// <summary>Every 20th game tile earns a continue; the count runs on across runs.</summary>
    public void AddLives()
    {
        // Every game tile laid passes through here, which makes it the place to count them.
        Sup?.Stats?.TileSpawned();
        if (TilesTowardContinue != 20) return;
        LivesLeft += 1;
        if (ExtraLifeNotice.IsAlive()) ExtraLifeNotice!.Show();
        TilesTowardContinue = 0;
    }

    public void PauseGameDie() => Time.TimeScale = 0;

    public void GetRandom() => _explosionDelay = Random.Range(0f, 0.5f);

    private static void SetShown(Entity? e, bool shown)
    {
        if (e.IsAlive()) e!.SetActive(shown);
    }
}
