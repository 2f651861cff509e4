using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;

namespace Treadstorm.Game.Session;

/// <summary>
/// The game manager. It brings the game up, keeps the run's flags and runs the bookkeeping of a run
/// in a fixed order each frame, calling its parts beside it on its entity at their places: the
/// lives and continues, the score keeper, the achievement progress, the ground stream, the pace (the
/// ground's and the tank's speeds), the session's sounds and its screens. Other components reach it and its
/// parts through their world (<see cref="Of"/>).
/// </summary>
public sealed class SessionController : Component
{
    // Keys of the settings store.
    public const string FirstRunKey = "FirstRun";

    // What the content wires in as the game is built: the tank, its steering and marker, the
    // clean-up volumes and the road's fixed points, the levels and the difficulty table, the death
    // screen and the stat boost. The controller moves, shows and copies them as a run goes.
    public Entity? TankControl;
    public Entity? DestroyAllObjArea;
    public Entity? DestroyTurretsArea;

    /// <summary>The volume that clears the tank's lane at a continue (see <see cref="ClearStartLane"/>).</summary>
    public Entity? FairStartArea;

    /// <summary>The shield buff a continue starts under, covering what the clean-up could not take
    /// away: a shot or beam that comes into play in the tank's first moments back.</summary>
    public Entity? ContinueShield;
    public Transform? DestroyTilePoint;
    public LevelList? Levels;
    public Entity? TileRemover;
    public Entity? Player;
    public Entity? PlayerMove;
    public List<Difficulty> Difficulties = new();
    public Entity? WreckSweep;
    public Entity? ParkedPoint;
    public DeathScreen? DeathScreen;
    public StatBoost? StatBoost;

    // The leaderboard registered with the game service; the content fills it in.
    public string LeaderboardId = "";

    // The road's tiles and levels, beside the controller on its entity.
    private GroundStream _ground = null!;

    // Achievements, the saved counters and the best score, beside the controller on its entity.
    private AchievementProgress _progress = null!;

    // Score and combo, beside the controller on its entity.
    private ScoreKeeper _score = null!;

    // Lives, death and continue, beside the controller on its entity.
    private LivesAndContinues _lives = null!;

    // The ground's and the tank's speeds, beside the controller on its entity.
    private Pace _pace = null!;

    // The music, the loops and the pause of the sound, beside the controller on its entity.
    private SessionSounds _sounds = null!;

    // The screens and HUD pieces, beside the controller on its entity.
    private SessionScreens _screens = null!;

    // Set once the launch bonus has been given: once in the controller's life.
    private bool _statBoostGranted;

    /// <summary>A run is on: started from the menu and not yet ended by going home.</summary>
    public bool GameIsStart { get; internal set; }

    /// <summary>A run has begun: a background tile the recycler takes lays a game tile in its place
    /// rather than another background tile.</summary>
    public bool LevelChanged { get; internal set; }

    /// <summary>The player's switches in the settings: the premium look of the tank and its shots,
    /// and the stat boost's damage factor.</summary>
    public bool IsPremiumSkinOn { get; set; }
    public bool IsStatBoostOn { get; set; }

    public RunStatistics? Stats => GetComponent<RunStatistics>();

    internal PlayerTankStats? PlayerStat => Player.IsAlive() ? Player!.GetComponent<PlayerTankStats>() : null;
    internal PlayerWeaponSlot? PlayerSlot => Player.IsAlive() ? Player!.GetComponent<PlayerWeaponSlot>() : null;
    internal BuffRunner? PlayerBuffs => Player.IsAlive() ? Player!.GetComponentInChildren<BuffRunner>(true) : null;

    /// <summary>The session controller of <paramref name="world"/>, or null when it has none.</summary>
    public static SessionController? Of(World world) => world.Parts.Get<SessionController>();

    public override void OnCreate()
    {
        // Known to the world from the moment it exists, so content built around it, and every
        // component that starts up after it, finds this world's controller.
        World.Parts.Set(this);
        _ground = GetComponent<GroundStream>() ?? Entity.AddComponent<GroundStream>();
        _progress = GetComponent<AchievementProgress>() ?? Entity.AddComponent<AchievementProgress>();
        _score = GetComponent<ScoreKeeper>() ?? Entity.AddComponent<ScoreKeeper>();
        _lives = GetComponent<LivesAndContinues>() ?? Entity.AddComponent<LivesAndContinues>();
        _pace = GetComponent<Pace>() ?? Entity.AddComponent<Pace>();
        _sounds = GetComponent<SessionSounds>() ?? Entity.AddComponent<SessionSounds>();
        _screens = GetComponent<SessionScreens>() ?? Entity.AddComponent<SessionScreens>();
        _sounds.HoldShotLoop();
    }

    public override void OnStart()
    {
        if (_screens.SplashScreen.IsAlive()) _screens.SplashScreen!.SetActive(true);
        _sounds.HoldShotLoop();

        // Sign-in runs in the background; the splash screen stays up until it answers.
        World.Services.Initialize();
        World.Services.Activate();
        World.Services.Authenticate(OnSignIn);

        _ground.EndGame = false;
        _lives.IsPlayerDie = false;
        _pace.Start();
        Time.TimeScale = 1;
        _ground.Background();
        _lives.LivesLeft = 1;
        LevelChanged = false;
        GameIsStart = false;
        SetShown(_screens.CompletedLevelText, false);
        SetShown(_screens.Hud, false);
        SetShown(TankControl, false);
        _progress.AchievementAllEnemies = 0;
        _progress.LoadCounters();

        bool firstRunDone = World.Settings.GetInt(FirstRunKey) != 0;
        SetShown(_screens.FirstTimeRunInterface, !firstRunDone);
        SetShown(_screens.MainGameInterface, firstRunDone);

        var stat = PlayerStat;
        ResetRunFigures(stat);
        if (Player.IsAlive()) Player!.Transform.Position = PlayerContent.TankStart;
        SetShown(_screens.RespawnInterface, false);
        _score.HideCombo();
        Time.TargetFrameRate = 60;
    }

    private void OnSignIn(bool success)
    {
        Log(success ? "Success connect GPS лог" : "Unsuccess connect GPS лог ");
        if (success) _progress.ReportRememberedAchievements();
        _sounds.PlaySignInChime();
        SetShown(_screens.SplashScreen, false);
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;

        _sounds.KeepShotLoop(GameIsStart);
        _pace.ResetTankSpeed();
        _lives.ReleaseTank(dt);
        _score.RunClocks(dt);

        var stat = PlayerStat;
        if (stat is not null && stat.CurrentHealth <= 0) _screens.IsVisualDamageEnable = false;

        if (GameIsStart)
        {
            _score.PayOut(dt);
            _progress.CheckSessionAchievement(_score.CurrentScore, _score.ComboScore);
        }

        if (stat is not null && _screens.HealthBar.IsAlive()) _screens.HealthBar!.Value = stat.CurrentHealth;
        _score.ComboText();
        _pace.CarryWithDebris(Player, Time.DeltaTime);
        _lives.CheckLives();
        _pace.MendZeroLimits();
        _ground.CheckLevel();
        _ground.ShowLevelProgress();
        _lives.RunDeath();
        if (_screens.FirstTimeRunInterface.IsAlive() && _screens.FirstTimeRunInterface!.ActiveSelf) _sounds.HoldShotLoop();
        _ground.CollectGarbage();
        _sounds.KeepRocketSound(GameIsStart);
        CheckPremiumPackBoost();
    }

    // Set once the run's score has been sent (or found unsendable); a new run clears it.
    private bool _runReported;

    internal void ReportRunScore()
    {
        if (_runReported) return;
        _runReported = true;
        if (!World.App.IsNetworkReachable) return;
        World.Services.ReportScore(_score.RunScore, LeaderboardId, OnScoreReported);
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

    /// <summary>The tank's steering speed and health as a new life starts them.</summary>
    public void RespawnStat()
    {
        _pace.RestoreLifeTankSpeed();
        var stat = PlayerStat;
        if (stat is not null) stat.CurrentHealth = stat.MaxHealth;
    }

    /// <summary>Begins a run from the menu. A second press while a run is on is ignored, so a double
    /// tap never stacks two runs.</summary>
    public void StartGame()
    {
        if (GameIsStart) return;
        // A new run starts from the first level, even after an earlier run of this launch reached the
        // final stretch.
        _ground.EndGame = false;
        LevelChanged = true;
        if (Levels.IsAlive()) Levels!.ChangeLevel();
        SetShown(TankControl, true);
        SetShown(_screens.Hud, true);
        // Going home from a death hides the steering marker, and only a continue would bring it
        // back: every run starts with it shown.
        SetShown(PlayerMove, true);
        var stat = PlayerStat;
        if (stat is not null)
        {
            stat.CurrentHealth = stat.MaxHealth;
            stat.StandardStat();
        }
        if (Player.IsAlive()) Player!.Transform.Position = PlayerContent.TankStart;
        _pace.KeepLifeTankSpeed();
        if (_screens.ProgressLevelBar.IsAlive()) _screens.ProgressLevelBar!.MaxValue = _ground.LevelPools.Count;
        // The launch bonus raises the tank's health after start-up has sized the health bar; sized
        // again here, the first run's bar drops with the first hit instead of reading full until the
        // bonus is spent.
        if (stat is not null) SetRange(_screens.HealthBar, 0, stat.MaxHealth);
        _score.StartRun(_progress.BestScore);
        _lives.StartRun();
        GameIsStart = true;
        _runReported = false;
        Stats?.RunStarted();
    }

    /// <summary>Ends the run and goes back to the main menu. Pressed during the death sequence it
    /// ends that too, so the explosions never freeze time behind the menu.</summary>
    public void GamePaused()
    {
        if (!GameIsStart) return;
        _lives.GoHome(this);
        // The run is over: its score stands, and goes to the leaderboard now unless its last death
        // already sent it.
        _score.Stop();
        ReportRunScore();
        // and its counters and best score go to disk at once
        World.Settings.SaveNow();

        _lives.ReleaseTank(0, now: true);
        var buffs = PlayerBuffs;
        if (buffs is not null) buffs.ClearBuffs();
        GameIsStart = false;
        SetShown(_screens.Hud, false);
        SetShown(TankControl, false);
        RespawnStat();
        PlayerSlot?.ChangeToStandard();
        SetShown(_screens.MainGameInterface, true);
        var stat = PlayerStat;
        ResetRunFigures(stat);
        if (stat is not null)
        {
            stat.CurrentHealth = stat.MaxHealth;
            if (stat.TankBase.IsAlive()) stat.TankBase!.Transform.Rotation = Quaternion.Identity;
        }
        if (ParkedPoint.IsAlive()) ParkedPoint!.Transform.Position = Vector3.Zero;
        LevelChanged = false;
        if (TileRemover.IsAlive())
        {
            var remover = Instantiate(TileRemover!, Vector3.Zero, TileRemover!.Transform.Rotation);
            Destroy(remover, 0.2f);
        }
        var levels = GetComponent<LevelList>() ?? Levels;
        if (levels.IsAlive()) levels!.CurrentLevel = 0;
        Time.TimeScale = 1;
    }

    /// <summary>Goes on after a level: the tank back at its place with half its health again, time
    /// running, and the next tile laid.</summary>
    public void StartNewLevel()
    {
        if (_screens.ProgressLevelBar.IsAlive()) _screens.ProgressLevelBar!.MaxValue = _ground.LevelPools.Count;
        _pace.DebrisActive = false;
        if (Player.IsAlive()) Player!.Transform.Position = PlayerContent.TankStart;
        World.Time.TimeScale = 1;
        if (_screens.RespawnInterface.IsAlive()) _screens.RespawnInterface!.SetActive(false);
        var stat = Player.IsAlive() ? Player!.GetComponent<PlayerTankStats>() : null;
        if (stat is not null) stat.CurrentHealth += 0.5f * stat.MaxHealth;
        _ground.SpawnGamePlane();
    }

    /// <summary>Rebuilds the idle playfield once the tile remover has cleared the ground.</summary>
    public void RestartGame()
    {
        _ground.Background();
        if (Player.IsAlive()) Player!.Transform.Position = LivesAndContinues.RespawnPosition;
        SetShown(_screens.RespawnInterface, false);
        SpawnCleanUp();
    }

    internal void SpawnCleanUp()
    {
        if (DestroyAllObjArea.IsAlive())
            Destroy(Instantiate(DestroyAllObjArea!, Vector3.Zero, DestroyAllObjArea!.Transform.Rotation), 0.1f);
        if (DestroyTurretsArea.IsAlive())
            Destroy(Instantiate(DestroyTurretsArea!, Vector3.Zero, DestroyTurretsArea!.Transform.Rotation), 0.1f);
    }

    /// <summary>The launch bonus of speed and health, once in the controller's life.</summary>
    public void CheckPremiumPackBoost()
    {
        if (_statBoostGranted) return;
        var pack = StatBoost;
        float speed = pack.IsAlive() ? pack!.PlusTankSpeedPremiumPack : 0;
        float hp = pack.IsAlive() ? pack!.PlusHpPremiumPack : 0;
        _pace.RaiseMinTankSpeed(speed);
        var stat = PlayerStat;
        if (stat is not null) stat.MaxHealth += hp;
        _statBoostGranted = true;
    }

    private static void SetShown(Entity? e, bool shown)
    {
        if (e.IsAlive()) e!.SetActive(shown);
    }

    /// <summary>What both the launch and the return to the menu put back, in this order: the tank's
    /// gun damage, the pay-out clock and the tile's score rate, the debris drag, the level's tile count,
    /// the saved steering speed, and the ranges of the progress and health bars.</summary>
    private void ResetRunFigures(PlayerTankStats? stat)
    {
        if (stat is not null) stat.GunDmg = 500;
        _score.ResetRates();
        _pace.DebrisActive = false;
        _ground.ActiveTileIndex = 0;
        _pace.KeepLifeTankSpeed();
        SetRange(_screens.ProgressLevelBar, 0, _ground.LevelPools.Count);
        if (stat is not null) SetRange(_screens.HealthBar, 0, stat.MaxHealth);
    }

    private static void SetRange(UiSlider? slider, float min, float max)
    {
        if (!slider.IsAlive()) return;
        slider!.MinValue = min;
        slider.MaxValue = max;
    }
}
