using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Session;

// Lives, death and continue. The death plays out in real time (three explosions, a wreck, a pause),
// then time stops behind the death screen until the player continues or goes home.
public sealed partial class SessionController
{
    private static readonly Vector3 RespawnPosition = new(0, 0, -5.5f);

    /// <summary>Starts the death of the player tank. Asked again while the tank is already dying or
    /// the death screen is up (the rear line keeps calling while the wreck sits behind it), it does
    /// nothing, so one death never restarts its own sequence.</summary>
    public void PlayerDie()
    {
        if (IsPlayerDie || _deathScreenUp) return;

        // The damage intake calls this with the health spent; the rear line with health left.
        var dying = PlayerStat;
        LastDeathCause = dying is not null && dying.CurrentHealth <= 0 ? DeathCause.Destroyed : DeathCause.PushedOut;

        if (MainTrack.IsAlive()) MainTrack!.Pause();
        SetShown(Hud, false);
        SetShown(PlayerMove, false);
        PlaneSpeed = 0;
        RespawnStat();
        PlayerSlot?.ChangeToStandard();
        var tower = PlayerTower;
        if (tower is not null) tower.QuantityBullets = 0;
        IsPlayerDie = true;
        ExplosionDelay = Random.Range(0f, 0.5f);
        DeathExplosionTimer = 1;
        DeathScreenDelay = 2;
        Stats?.Died();

        // A run goes to the leaderboard once, when it ends: at the death that leaves no continue,
        // when the player goes home (see GamePaused), or when the game closes (LaunchEnding).
        if (LivesLeft <= 0) ReportRunScore();
    }

    /// <summary>Why the last life ended, for the death screen.</summary>
    public DeathCause LastDeathCause { get; private set; }

    // Set once the run's score has been sent (or found unsendable); a new run clears it.
    private bool _runReported;

    private void ReportRunScore()
    {
        if (_runReported) return;
        _runReported = true;
        if (!World.App.IsNetworkReachable) return;
        World.Services.ReportScore((long)_score.RunScore, LeaderboardId, OnScoreReported);
    }

    /// <summary>The game is closing. A run still going ends with it, so it goes to the leaderboard
    /// now, as going home would send it; one its last death already sent is not sent again.</summary>
    public void LaunchEnding()
    {
        if (GameIsStart) ReportRunScore();
    }

    // The score stands whatever the answer: the leaderboard gets the run's score, it does not set it.
    private void OnScoreReported(bool success) =>
        Log(success ? "report leadboard score лог" : "error report leadboard score лог");

    private WeaponTower? PlayerTower
    {
        get
        {
            var stat = PlayerStat;
            return stat is not null && stat.Visual2.IsAlive() ? stat.Visual2!.GetComponent<WeaponTower>() : null;
        }
    }

    /// <summary>The death sequence, counted in real time: the time scale is still 1 while it runs,
    /// but the death screen at its end stops the clock.</summary>
    public void DieMeth()
    {
        float dt = Time.UnscaledDeltaTime;
        DeathExplosionTimer -= dt;
        if (DeathExplosionTimer > 0) return;

        if (DeathExplosions != 3)
        {
            ExplosionDelay -= dt;
            if (ExplosionDelay <= 0)
            {
                var stat = PlayerStat;
                if (DeathExplosions == 0 || DeathExplosions == 1)
                {
                    Explode(DeathExplosions == 0 ? stat?.ExplosionPoint1 : stat?.ExplosionPoint2, stat);
                    DeathExplosions += 1;
                    ExplosionDelay = Random.Range(0f, 0.5f);
                    return;
                }
                if (DeathExplosions == 2)
                {
                    Explode(stat?.ExplosionPoint3, stat);
                    if (stat is not null)
                    {
                        SetShown(stat.Visual1, false);
                        SetShown(stat.Visual2, false);
                        SetShown(stat.Visual3, false);
                        if (stat.PlayerDieDecal.IsAlive() && Player.IsAlive())
                            Instantiate(stat.PlayerDieDecal!, Player!.Transform.Position, stat.PlayerDieDecal!.Transform.Rotation);
                    }
                    DeathExplosions += 1;
                    ExplosionDelay = Random.Range(0f, 0.5f);
                }
            }
        }
        if (DeathExplosions == 3) DeathScreenDelay -= dt;
        if (DeathScreenDelay > 0) return;

        // The shown score eases toward the true one and can still lag behind it when the tank goes;
        // with time stopped behind the death screen it would never catch up, so settle it now.
        _score.SettleShownScore();
        if (DeathScreen.IsAlive()) DeathScreen!.FlyinYouScore = true;
        SetShown(RespawnInterface, true);
        if (RespawnInterface.IsAlive())
        {
            var menu = RespawnInterface!.GetComponent<GameMenu>();
            if (menu is not null) SetShown(menu.RespIntAllComp, true);
        }
        Time.TimeScale = 0;
        IsPlayerDie = false;
        PlaneSpeed = SavedGroundSpeed;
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

        if (MainTrack.IsAlive()) MainTrack!.UnPause();
        var buffs = PlayerBuffs;
        if (buffs is not null) buffs.ClearBuffs();
        if (LivesLeft <= 0) return;

        var stat = PlayerStat;
        if (stat is not null)
        {
            SetShown(stat.Visual1, true);
            SetShown(stat.Visual2, true);
            SetShown(stat.Visual3, true);
        }
        SetShown(PlayerMove, true);
        var tower = PlayerTower;
        if (tower is not null) tower.QuantityBullets = 1;
        if (Player.IsAlive())
        {
            var box = Player!.GetComponent<BoxCollider>();
            if (box is not null) box.IsTrigger = false;
        }
        if (stat is not null && stat.TankBase.IsAlive()) stat.TankBase!.Transform.Rotation = Quaternion.Identity;
        DebrisActive = false;
        RespawnStat();
        PlayerSlot?.ChangeToStandard();
        if (Player.IsAlive()) Player!.Transform.Position = RespawnPosition;
        if (ParkedPoint.IsAlive()) ParkedPoint!.Transform.Position = Vector3.Zero;
        SpawnCleanUp();
        if (FairStartArea.IsAlive())
            Destroy(Instantiate(FairStartArea!, RespawnPosition, FairStartArea!.Transform.Rotation), 0.1f);
        HoldTankOutOfReach();
        // A pause opened on top of the countdown keeps the clock stopped; its own resume restarts it.
        Time.TimeScale = SoundPaused ? 0 : 1;
        LivesLeft -= 1;
        _deathScreenUp = false;
        Stats?.Continued();
    }

    /// <summary>Seconds of game time after a continue during which nothing can touch the tank.</summary>
    public const float ContinueGrace = 0.2f;

    private float _graceLeft;

    // A shell or missile frozen in flight at the death would meet the tank put back under it in the
    // very physics step in which the clean-up volumes sweep it away (measured: a sniper missile took
    // 93 of 120 armour in the first frame after the countdown). The tank's collider sits out until the
    // volumes have done their work.
    private void HoldTankOutOfReach()
    {
        var box = Player.IsAlive() ? Player!.GetComponent<BoxCollider>() : null;
        if (box is null) return;
        box.Enabled = false;
        _graceLeft = ContinueGrace;
    }

    private void ReleaseTank(float dt, bool now = false)
    {
        if (_graceLeft <= 0) return;
        _graceLeft -= dt;
        if (_graceLeft > 0 && !now) return;
        _graceLeft = 0;
        var box = Player.IsAlive() ? Player!.GetComponent<BoxCollider>() : null;
        if (box is not null) box.Enabled = true;
    }

    public void RespawnStat()
    {
        PlayerSpeed = SavedPlayerSpeed;
        var stat = PlayerStat;
        if (stat is not null) stat.CurrentHealth = stat.MaxHealth;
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
        AddLifes();
    }

    /// <summary>Every 20th game tile earns a continue; the count runs on across runs.</summary>
    public void AddLifes()
    {
        // Every game tile laid passes through here, which makes it the place to count them.
        Stats?.TileSpawned();
        if (TilesTowardContinue != 20) return;
        LivesLeft += 1;
        if (ExtraLifeNotice.IsAlive()) ExtraLifeNotice!.StartNot();
        TilesTowardContinue = 0;
    }

    public void PauseGameDie() => Time.TimeScale = 0;
}
