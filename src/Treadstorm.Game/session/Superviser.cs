using System.Globalization;
using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The one game manager. It brings the game up, keeps the state every other component shares
/// (run flags, score and combo, lives, levels, movement values, screens and sounds) and runs the
/// bookkeeping of a run in a fixed order each frame. Other components read and write its fields
/// directly, reaching it through <see cref="SuperviserClass"/>.
/// </summary>
public sealed partial class Superviser : Component
{
    // Keys of the settings store.
    public const string SaveScorePP = "SaveScorePP";
    public const string FirstRunPP = "FirstRun";
    public const string ScoreBoardPP = "ScoreBoard";
    public const string AllUnitsPP = "AchivAllUnits";
    public const string TurretsPP = "AchivTurrets";
    public const string TreesPP = "AchivTrees";
    public const string HousesPP = "AchivHouses";
    public const string DoubleCannonKillsEnemyPP = "AchivDoubleCannonKillsEnemy";
    public const string MinigunKillsEnemyPP = "AchivMinigunKillsEnemy";
    public const string SonicGunKillsEnemyPP = "AchivSonicGunKillsEnemy";
    public const string BeamCannonKillsEnemyPP = "AchivBeamCannonKillsEnemy";

    public AudioSource? mainTrack;
    public AudioSource? PlayerTankShotSound;
    public bool isRocketFly;
    public AudioSource? rocketSound;
    public bool backtomenuExpl;
    public bool soundpause;
    public UiSlider? MusicVolume;
    public UiSlider? GameSoundVolume;
    public UiSlider? PauseMusicVolume;
    public UiSlider? PauseGameSoundVolume;
    public Transform? FirstPointPlatformOnStart;
    public Transform? SecondPointPlatformOnStart;
    public Transform? ThirdPointPlatformOnStart;
    public bool GameIsStart;
    public Entity? GameIntf;
    public Entity? TankControllet;
    public float CurrentScore;
    public float _plusScore;
    public float _ObstScore;
    public float _DeathScorePlus;
    public float _timer1Sec;
    public float MaxScore;
    public float DifficultyScoreMod;
    public float ScoreMovement;
    public Entity? DestroyAllObjArea;
    public Entity? DestroyTurretsArea;

    /// <summary>The volume that clears the tank's lane at a continue (see <see cref="ClearStartLane"/>).</summary>
    public Entity? FairStartArea;
    public Entity? RespawnInterface;
    public Entity? DifficultyUp;
    public UiSlider? HealthBar;
    public UiSlider? ProgressLvlBar;
    public UiText? HealthTxt;
    public Entity? FirstTimeRunInterface;
    public UiText? ScoreTxt;
    public Entity? CompletedLvlText;
    public NotificationController? _NotificationController;
    public Entity? MainGameInterface;
    public int LivesLeft;
    public Entity? Lives1;
    public Entity? Lives2;
    public Entity? Lives3;
    public int CountPlatToLives;
    public Transform? DestroyPlatformPoint;
    public float PlaneSpeed;
    public bool MeadowsSetting;
    public List<Entity> BackGrondPlat = new();
    public bool ChangeLvl;
    public int random;
    public LvlList? _lvlList;
    public List<int> TimeLvlList = new();
    public int a;
    public int i;
    public List<DifficultyVariant> difficultyVariantsMeadows = new();
    public Entity? PlatformRemover;
    public float maxTankSpeed;
    public float minTankSpeed;
    public float Coefficient_Of_Acceleration;
    public float Coefficient_Of_Braking;
    public float Angle_Of_Rotation;
    public float playerSpeed;
    public float _localPlayerSpeed;
    public Entity? Player;
    public Entity? PlayerMove;
    public float ComboScore;
    public float RestartComboTimer;
    public float _restartcombotimer;
    public float CongenerCombo;
    public bool BDebris;
    public Entity? firstPlatf;
    public Entity? secondPlatf;
    public string MaximumDifficultyAchieved = "";
    public float MaximumDifficultyAchievedTimer;
    public string EndLvl = "";
    public float _endLvlTimer;
    public Notification1upController? not1up;
    public string FirstPlatformNotifText = "";
    public float FirstPlatformNotifTimer;
    public UiText? Combotxt;
    public UiText? XCombotxt;
    public UiSlider? ComboSlide;
    public Entity? _ComboSlid;
    public Entity? ComboTextObj;
    public Entity? ComboXtext;
    public string animComboText = "ComboTextAnim";
    public List<DifficultySetting> DifficultySetting = new();
    public Entity? NotificationCont;
    public bool EndGame;
    public int AchivAllEnemies;
    public int AchivUnits;
    public int AchivTurrets;
    public int AchivTrees;
    public int AchivHouses;
    public int AchivDoubleCannonKillsEnemy;
    public int AchivMinigunKillsEnemy;
    public int AchivSonicGunKillsEnemy;
    public int AchivBeamCannonKillsEnemy;
    public float _minSpeed;
    public float _maxSpeed;
    public float localplaneSpeed;
    public bool IsPlayerDie;
    public float respawnmenutimer;
    public float minspeedStatic;
    public float maxspeedStatic;
    public Entity? killCrushable;
    public Entity? PPoint;
    public bool IsVisualDamageEnable;
    public Entity? VisualDamage;
    public RespawnPlayer? DieController;
    public AudioSource? aud;
    public float localTimerForDieAnimation;
    public float localA;
    public float rand;
    public float GCtimer;
    public Entity? SplashScreen;
    public bool bustAct;
    public bool isPremSkinOn;
    public bool isStatBustOn;
    public Entity? EndGameNotif;
    public Entity? NotigEndGamePoint;
    public string stringEndGameNotif = "";
    public float timerEndGameNotif;
    public Entity? not;
    public PremiumPackController? _premiumPackController;

    // Identifiers registered with the game service; the content fills them in.
    public string LeaderboardId = "";
    public string Fighter = "", Warrior = "", Soldier = "";
    public string GoodOne = "", ExellentOne = "", PerfectOne = "";
    public string Burst = "", WinningStreak = "", Champion = "";
    public string Housecleaner = "", Housekeeper = "", Purificator = "";
    public string Woodman = "", Woodcutter = "", Lumberjack = "";
    public string TurretKiller = "", TurretSlayer = "", TurretDestroyer = "";
    public string GarbageCollector = "", MetalSlug = "", IronScrap = "";
    public string DoubleHit = "", RapidShots = "", Supersonic = "", Radiation = "";

    // Guards against buttons pressed too fast or all at once: set while a death screen is up and
    // waiting for the player's choice; a continue or going home takes it down.
    private bool _deathScreenUp;
    private float _shownScore = float.NaN;

    public RunStatistics? Stats => GetComponent<RunStatistics>();

    /// <summary>The best score as it stood when this run began: the run sets a new record once its
    /// score passes it.</summary>
    public float BestBeforeRun { get; private set; }

    internal Player_Tank_Stat? PlayerStat => Player.IsAlive() ? Player!.GetComponent<Player_Tank_Stat>() : null;
    internal Player_Tank_WeaponSlot? PlayerSlot => Player.IsAlive() ? Player!.GetComponent<Player_Tank_WeaponSlot>() : null;
    private BuffRunner? PlayerBuffs => Player.IsAlive() ? Player!.GetComponentInChildren<BuffRunner>(true) : null;

    public override void OnCreate()
    {
        if (PlayerTankShotSound.IsAlive()) PlayerTankShotSound!.Pause();
    }

    public override void OnStart()
    {
        if (SplashScreen.IsAlive()) SplashScreen!.SetActive(true);
        SuperviserClass.Instance().Init(World);
        if (PlayerTankShotSound.IsAlive()) PlayerTankShotSound!.Pause();

        // Sign-in runs in the background; the splash screen stays up until it answers.
        World.Services.Initialize();
        World.Services.Activate();
        World.Services.Authenticate(OnSignIn);

        EndGame = false;
        IsPlayerDie = false;
        minspeedStatic = minTankSpeed;
        maxspeedStatic = maxTankSpeed;
        localplaneSpeed = PlaneSpeed;
        Time.TimeScale = 1;
        BackGround();
        LivesLeft = 1;
        ChangeLvl = false;
        GameIsStart = false;
        SetShown(CompletedLvlText, false);
        SetShown(GameIntf, false);
        SetShown(TankControllet, false);
        AchivAllEnemies = 0;
        LoadCounters();

        bool firstRunDone = World.Settings.GetInt(FirstRunPP) != 0;
        SetShown(FirstTimeRunInterface, !firstRunDone);
        SetShown(MainGameInterface, firstRunDone);

        _minSpeed = minTankSpeed;
        _maxSpeed = maxTankSpeed;
        var stat = PlayerStat;
        ResetRunFigures(stat);
        if (Player.IsAlive()) Player!.Transform.Position = PlayerContent.TankStart;
        SetShown(RespawnInterface, false);
        if (Combotxt.IsAlive()) Combotxt!.Enabled = false;
        if (XCombotxt.IsAlive()) XCombotxt!.Enabled = false;
        SetShown(_ComboSlid, false);
        SetRange(ComboSlide, 0, RestartComboTimer);
        Time.TargetFrameRate = 60;
    }

    private void OnSignIn(bool success)
    {
        Log(success ? "Success connect GPS лог" : "Unsuccess connect GPS лог ");
        if (success) ReportRememberedAchievements();
        if (aud.IsAlive()) aud!.Play();
        SetShown(SplashScreen, false);
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;

        if (PlayerTankShotSound.IsAlive())
        {
            if (GameIsStart) PlayerTankShotSound!.UnPause();
            else PlayerTankShotSound!.Stop();
        }
        playerSpeed = minTankSpeed;
        ReleaseTank(dt);
        _timer1Sec -= dt;
        _restartcombotimer -= dt;
        CheckComboTimer();

        var stat = PlayerStat;
        if (stat is not null && stat.CurrentHealth <= 0) IsVisualDamageEnable = false;

        if (GameIsStart)
        {
            if (_timer1Sec <= 0)
            {
                ScoreTimePlus();
                _timer1Sec = 1;
            }
            if (_DeathScorePlus > 0) FoldDeathScore();
            ShowScore(dt);
            CheckSessionAchiv();
        }

        if (stat is not null && HealthBar.IsAlive()) HealthBar!.Value = stat.CurrentHealth;
        ComboText();
        Debris();
        checkLives();
        if (minTankSpeed == 0) minTankSpeed = _minSpeed;
        if (maxTankSpeed == 0) maxTankSpeed = _maxSpeed;
        CheckLVL();
        ShowLevelProgress();
        if (IsPlayerDie) DieMeth();
        else localA = 0;
        if (FirstTimeRunInterface.IsAlive() && FirstTimeRunInterface!.ActiveSelf && PlayerTankShotSound.IsAlive())
            PlayerTankShotSound!.Pause();
        GCcollector();
        RocketSound();
        CheckPremiumPackBust();
    }

    /// <summary>Begins a run from the menu. A second press while a run is on is ignored, so a double
    /// tap never stacks two runs.</summary>
    public void StartGame()
    {
        if (GameIsStart) return;
        // A new run starts from the first level, even after an earlier run of this launch reached the
        // final stretch.
        EndGame = false;
        ChangeLvl = true;
        if (_lvlList.IsAlive()) _lvlList!.ChangeLvl();
        SetShown(TankControllet, true);
        SetShown(GameIntf, true);
        // Going home from a death hides the steering marker, and only a continue would bring it
        // back: every run starts with it shown.
        SetShown(PlayerMove, true);
        var stat = PlayerStat;
        if (stat is not null)
        {
            stat.CurrentHealth = stat.MaxHealth;
            stat.StandartStat();
        }
        if (Player.IsAlive()) Player!.Transform.Position = PlayerContent.TankStart;
        _timer1Sec = 1;
        _localPlayerSpeed = playerSpeed;
        if (ProgressLvlBar.IsAlive()) ProgressLvlBar!.MaxValue = TimeLvlList.Count;
        // The launch bonus raises the tank's health after start-up has sized the health bar; sized
        // again here, the first run's bar drops with the first hit instead of reading full until the
        // bonus is spent.
        if (stat is not null) SetRange(HealthBar, 0, stat.MaxHealth);
        CurrentScore = 0;
        LivesLeft = 1;
        MaxScore = 0;
        BestBeforeRun = World.Settings.GetFloat(SaveScorePP);
        GameIsStart = true;
        _deathScreenUp = false;
        _runReported = false;
        Stats?.RunStarted();
    }

    /// <summary>Ends the run and goes back to the main menu. Pressed during the death sequence it
    /// ends that too, so the explosions never freeze time behind the menu.</summary>
    public void GamePaused()
    {
        if (!GameIsStart) return;
        if (IsPlayerDie)
        {
            IsPlayerDie = false;
            PlaneSpeed = localplaneSpeed;
        }
        _deathScreenUp = false;
        // The run is over: it goes to the leaderboard now unless its last death already sent it.
        ReportRunScore();

        ReleaseTank(0, now: true);
        var buffs = PlayerBuffs;
        if (buffs is not null) buffs.ClearBuffs();
        GameIsStart = false;
        SetShown(GameIntf, false);
        SetShown(TankControllet, false);
        RespawnStat();
        PlayerSlot?.ChangeToStandard();
        SetShown(MainGameInterface, true);
        var stat = PlayerStat;
        ResetRunFigures(stat);
        if (stat is not null)
        {
            stat.CurrentHealth = stat.MaxHealth;
            if (stat.TankBase.IsAlive()) stat.TankBase!.Transform.Rotation = Quaternion.Identity;
        }
        if (PPoint.IsAlive()) PPoint!.Transform.Position = Vector3.Zero;
        ChangeLvl = false;
        if (PlatformRemover.IsAlive())
        {
            var remover = Instantiate(PlatformRemover!, Vector3.Zero, PlatformRemover!.Transform.Rotation);
            Destroy(remover, 0.2f);
        }
        var levels = GetComponent<LvlList>() ?? _lvlList;
        if (levels.IsAlive()) levels!.Intlvlnow = 0;
        Time.TimeScale = 1;
    }

    /// <summary>Rebuilds the idle playfield once the tile remover has cleared the ground.</summary>
    public void RestartGame()
    {
        BackGround();
        if (Player.IsAlive()) Player!.Transform.Position = RespawnPosition;
        SetShown(RespawnInterface, false);
        SpawnCleanUp();
    }

    private void SpawnCleanUp()
    {
        if (DestroyAllObjArea.IsAlive())
            Destroy(Instantiate(DestroyAllObjArea!, Vector3.Zero, DestroyAllObjArea!.Transform.Rotation), 0.1f);
        if (DestroyTurretsArea.IsAlive())
            Destroy(Instantiate(DestroyTurretsArea!, Vector3.Zero, DestroyTurretsArea!.Transform.Rotation), 0.1f);
    }

    /// <summary>One forced collection 4 s of game time after each new game tile, when the garbage of
    /// the spawn is likely to have settled.</summary>
    public void GCcollector()
    {
        float dt = Time.DeltaTime;
        GCtimer -= dt;
        // Due within half a frame counts as due: a tile every 240 frames leaves the sum of 240 frame
        // times a few millionths short of 4 s, and the next tile would reset the timer first.
        if (GCtimer < 0.5f * dt && GCtimer > -1)
        {
            World.App.CollectMemory();
            GCtimer = -2;
        }
    }

    public void RocketSound()
    {
        if (!rocketSound.IsAlive()) return;
        if (!isRocketFly) rocketSound!.Stop();
        else if (!rocketSound!.IsPlaying) rocketSound.Play();
    }

    /// <summary>The launch bonus of speed and health, once in the controller's life.</summary>
    public void CheckPremiumPackBust()
    {
        if (bustAct) return;
        var pack = _premiumPackController;
        float speed = pack.IsAlive() ? pack!.PlusTankSpeedPremiumPack : 0;
        float hp = pack.IsAlive() ? pack!.PlusHpPremiumPack : 0;
        minTankSpeed += speed;
        minspeedStatic = minTankSpeed;
        var stat = PlayerStat;
        if (stat is not null) stat.MaxHealth += hp;
        bustAct = true;
    }

    public void GetRandom() => rand = Random.Range(0f, 0.5f);

    private static void SetShown(Entity? e, bool shown)
    {
        if (e.IsAlive()) e!.SetActive(shown);
    }

    /// <summary>What both the launch and the return to the menu put back, in this order: the tank's
    /// gun damage, the score step, the tile's score rate, the debris drag, the level's tile count,
    /// the saved steering speed, and the ranges of the progress and health bars.</summary>
    private void ResetRunFigures(Player_Tank_Stat? stat)
    {
        if (stat is not null) stat.GunDmg = 500;
        _timer1Sec = 1;
        DifficultyScoreMod = 1;
        BDebris = false;
        a = 0;
        _localPlayerSpeed = playerSpeed;
        SetRange(ProgressLvlBar, 0, TimeLvlList.Count);
        if (stat is not null) SetRange(HealthBar, 0, stat.MaxHealth);
    }

    private static void SetRange(UiSlider? slider, float min, float max)
    {
        if (!slider.IsAlive()) return;
        slider!.MinValue = min;
        slider.MaxValue = max;
    }
}
