/*
 * Builds a session world by hand so that tests can drive the controller frame by frame without
 * loading content. The constructor puts the session components on one tagged entity, then wires up
 * levels, a tank, empty templates and bare widgets. Nothing runs until a test calls Run, Frames or
 * RunUntilDeathScreen, so a test can still change the set-up before the first frame. Results are
 * read from the shared components, the Log lines and Count.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>
/// A small world with the session controller, a player tank with its stats record, and bare
/// widgets for everything the controller shows or hides, without the shipped content.
/// </summary>
internal sealed class SessionFixture : IDisposable
{
    public const float Frame = 1f / 60;

    public readonly World World;
    public readonly SessionController Sup;
    /// <summary>
    /// These properties look the component up in the world on each access. The constructor uses
    /// them only after the session components are on their entity.
    /// </summary>
    public AchievementProgress Progress => AchievementProgress.Of(World)!;
    public ScoreKeeper Score => ScoreKeeper.Of(World)!;
    public LivesAndContinues Lives => LivesAndContinues.Of(World)!;
    public GroundStream Ground => GroundStream.Of(World)!;
    public readonly DeathScreen Screen;
    public readonly RunStatistics Stats;
    public readonly LevelList Levels;
    public readonly PlayerTankStats Tank;
    public readonly StandardTower Tower;
    public readonly Entity Explosion;
    public readonly Entity Decal;
    public readonly Entity CleanUpObjects;
    public readonly Entity CleanUpTurrets;
    /// <summary>
    /// Null unless the test passes a directory. Dispose does not delete it, so it can be handed to
    /// a second fixture to see what was saved, and the test has to remove it.
    /// </summary>
    public readonly string? DataDirectory;

    public SessionFixture(string? dataDirectory = null, bool offline = false, int levelLength = 3)
    {
        DataDirectory = dataDirectory;
        // The fixed seed makes runs repeatable, and rethrowing lets an exception inside a frame
        // fail the test instead of only being counted.
        World = new World(new WorldOptions { Seed = 7, RethrowExceptions = true, DataDirectory = dataDirectory, Offline = offline });

        var root = World.CreateEntity("Superviser");
        root.Tag = Tags.Session;
        Sup = root.AddComponent<SessionController>();
        Screen = root.AddComponent<DeathScreen>();
        Stats = root.AddComponent<RunStatistics>();
        Levels = root.AddComponent<LevelList>();
        Sup.DeathScreen = Screen;
        Sup.Levels = Levels;
        SessionContent.ApplyIdentifiers(Sup);
        // Replaces the tuning with the fixture's own, so achievement tests do not move when the
        // shipped numbers do.
        AchievementProgress.Of(World)!.Tiers = Thresholds();

        // Makes two levels whose entries all name pool 0. With the default length of 3, each level
        // holds 0, 0, 0.
        for (int n = 0; n < 2; n++)
        {
            var level = World.CreateEntity("Level" + n).AddComponent<Level>();
            for (int k = 0; k < levelLength; k++) level.Pools.Add(0);
            Levels.LevelLogic.Add(level);
        }

        // These values have to be set before the first frame, because start-up copies some of them
        // on: the combo slider, for example, takes its maximum of 3 from RestartComboTimer.
        Score.ScoreMovement = 10;
        Score.RestartComboTimer = 3;
        var pace = Pace.Of(World)!;
        pace.GroundSpeed = 4;
        pace.TuneTank(9, 14);

        var player = World.CreateEntity("Player");
        player.Tag = Tags.Player;
        Tank = player.AddComponent<PlayerTankStats>();
        Tank.MaxHealth = 100;
        player.AddComponent<BoxCollider>();
        Tank.Visual1 = player.CreateChild("Hull");
        Tank.Visual2 = player.CreateChild("Tower");
        Tower = Tank.Visual2.AddComponent<StandardTower>();
        Tower.QuantityBullets = 1;
        Tank.Visual3 = player.CreateChild("Tracks");
        // TankBase and Visual1 are the same entity, so turning or hiding one does the same to the
        // other.
        Tank.TankBase = Tank.Visual1;
        Tank.ExplosionPoint1 = player.CreateChild("Boom1");
        Tank.ExplosionPoint2 = player.CreateChild("Boom2");
        Tank.ExplosionPoint3 = player.CreateChild("Boom3");
        // The empty build action leaves instances with little more than their name, which is
        // enough for Count to tell whether the controller spawned one.
        Explosion = World.Templates.Define("Explosion", _ => { });
        Decal = World.Templates.Define("Wreck", _ => { });
        Tank.PlayerExplosion = Explosion;
        Tank.PlayerDieDecal = Decal;
        Sup.Player = player;
        Sup.PlayerMove = World.CreateEntity("Steering");

        CleanUpObjects = World.Templates.Define("CleanObjects", _ => { });
        CleanUpTurrets = World.Templates.Define("CleanTurrets", _ => { });
        Sup.DestroyAllObjArea = CleanUpObjects;
        Sup.DestroyTurretsArea = CleanUpTurrets;

        // Bare entities are enough for the screens, because tests look only at whether they are
        // active.
        SessionScreens.Of(Sup.World)!.Hud = World.CreateEntity("Hud");
        Sup.TankControl = World.CreateEntity("SteeringControl");
        SessionScreens.Of(Sup.World)!.MainGameInterface = World.CreateEntity("Home");
        SessionScreens.Of(Sup.World)!.FirstTimeRunInterface = World.CreateEntity("FirstRun");
        SessionScreens.Of(Sup.World)!.RespawnInterface = World.CreateEntity("DeathScreen");
        Score.ScoreText = World.CreateEntity("Score").AddComponent<UiText>();
        Score.Combotxt = World.CreateEntity("Combo").AddComponent<UiText>();
        Score.XCombotxt = World.CreateEntity("ComboX").AddComponent<UiText>();
        Score.ComboSliderObject = World.CreateEntity("ComboBar");
        Score.ComboSlide = Score.ComboSliderObject!.AddComponent<UiSlider>();
        SessionScreens.Of(Sup.World)!.HealthBar = World.CreateEntity("Health").AddComponent<UiSlider>();
        SessionScreens.Of(Sup.World)!.ProgressLevelBar = World.CreateEntity("Progress").AddComponent<UiSlider>();
        Lives.Lives1 = World.CreateEntity("Life1");
        Lives.Lives2 = World.CreateEntity("Life2");
        Lives.Lives3 = World.CreateEntity("Life3");
        // The clip is registered before the source names it and starts playing, so the main track
        // is already running when the session begins.
        World.Audio.RegisterClip("music", 600);
        var music = root.CreateChild("Music").AddComponent<AudioSource>();
        SessionSounds.Of(World)!.MainTrack = music;
        music.Clip = "music";
        music.Loop = true;
        music.Play();

        // The contents hang under RespawnInterface, so hiding that entity hides them all, as
        // Continue does.
        var screen = World.CreateEntity("DeathScreenContents", SessionScreens.Of(Sup.World)!.RespawnInterface!.Transform);
        Screen.YouScoreTxT = screen.CreateChild("ScoreCaption");
        Screen.YouScorefloat = screen.CreateChild("ScoreFigure");
        Screen.YouScorefloat.AddComponent<UiRect>().Position = Vector2.Zero;
        Screen.YouScorefloat.AddComponent<UiText>();
        Screen.YouBestScoreTxT = screen.CreateChild("BestCaption");
        Screen.YouBestScoreFloat = screen.CreateChild("BestFigure");
        Screen.LivesObj = screen.CreateChild("Lives");
        Screen.ContButton = screen.CreateChild("Continue");
        Screen.HomeButton = screen.CreateChild("Home");
        // Short pauses keep the death sequence well inside the 10 s limit of RunUntilDeathScreen.
        Screen.Pause1 = 0.5f;
        Screen.Pause2 = 0.5f;
        Screen.Pause3 = 0.5f;
        Screen.Pause4 = 0.5f;
        Screen.Pause5 = 0.5f;
    }

    /// <summary>
    /// The cast holds only while the world runs on the headless services; with any other kind it
    /// throws.
    /// </summary>
    public HeadlessAppServices App => (HeadlessAppServices)World.App;

    public IEnumerable<string> Log => App.Lines;

    /// <summary>
    /// Matches the exact name and leaves out entities already on their way to destruction, so a
    /// remover that has done its work counts as 0.
    /// </summary>
    public int Count(string name) => World.Entities.Count(e => e.Name == name && !e.IsDestroying);

    /// <summary>
    /// Rounds to whole frames instead of cutting off, so a float quotient just under a whole number
    /// does not lose one: 0.15 s at 1/60 gives 9 frames.
    /// </summary>
    public void Run(float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int n = 0; n < frames; n++) World.RunFrame(dt);
    }

    public void Frames(int count, float dt = Frame)
    {
        for (int n = 0; n < count; n++) World.RunFrame(dt);
    }

    /// <summary>Runs frames until the death screen is up (time stopped), returning the real seconds it took.</summary>
    public float RunUntilDeathScreen(float limit = 10)
    {
        // Time is added up from the frames run, because the world's own clock stands still once
        // time is stopped. The result is 0 if the screen is already up.
        float t = 0;
        while (!SessionScreens.Of(Sup.World)!.RespawnInterface!.ActiveSelf)
        {
            World.RunFrame(Frame);
            t += Frame;
            // Ends the loop with a failure when the screen never appears.
            Assert.True(t < limit, "the death screen never came up");
        }
        return t;
    }

    /// <summary>What the menu does when its continue countdown ends.</summary>
    public void Continue()
    {
        // The player is brought back and the death screen's sequence reset before its parent is
        // hidden, leaving the screen ready for the next death.
        Lives.RespawnPlayer();
        Screen.ResetALL();
        SessionScreens.Of(Sup.World)!.RespawnInterface!.SetActive(false);
    }

    public void Dispose() => World.Dispose();

    /// <summary>Thresholds of its own for the achievement tests, so they hold the rules whatever the
    /// shipped tuning asks of a career.</summary>
    public static AchievementTuning Thresholds() => new()
    {
        Run = new RunAchievementTuning
        {
            Fighter = 10,
            Warrior = 50,
            Soldier = 500,
            GoodOne = 100_000,
            ExcellentOne = 1_000_000,
            PerfectOne = 10_000_000,
            Burst = 10,
            WinningStreak = 25,
            Champion = 100,
        },
        Lifetime = new LifetimeAchievementTuning
        {
            Housecleaner = 50,
            Housekeeper = 200,
            Purificator = 500,
            Woodman = 100,
            Woodcutter = 300,
            Lumberjack = 1000,
            TurretKiller = 50,
            TurretSlayer = 200,
            TurretDestroyer = 500,
            GarbageCollector = 25,
            MetalSlug = 100,
            IronScrap = 500,
        },
        Weapons = new WeaponAchievementTuning { DoubleHit = 100, RapidShots = 100, Supersonic = 100, Radiation = 100 },
    };

    /// <summary>
    /// The GUID gives each call a directory of its own, so tests running side by side do not share
    /// saved data. The caller has to delete it.
    /// </summary>
    public static string TempDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ts-session-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
