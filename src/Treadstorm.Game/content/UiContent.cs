using System.Globalization;
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content;

/// <summary>
/// Every screen of the game for the portrait window: splash, first run, home, settings, how to play,
/// credits, the HUD, pause, the death screen, the game service's two screens, the notifications and
/// their labels, the ranks and the menu sounds. Wires them into the session controller.
/// </summary>
public static class UiContent
{
    // Links the credits panel may open in the browser. None is set: the buttons open the panels below.
    public const string PrivacyPolicyUrl = "";
    public const string AuthorsPageUrl = "";

    /// <summary>What the game keeps and where; {0} is the data folder.</summary>
    public const string PrivacyText =
        "Everything Treadstorm keeps stays\n" +
        "on this computer, in\n\n{0}\n\n" +
        "settings.json: the first-run mark, your\n" +
        "best score, lifetime counters and\n" +
        "unlocked achievements.\n" +
        "services.json: achievements and the\n" +
        "best runs of the leaderboard.\n" +
        "preferences.json: the window, volumes,\n" +
        "switches, keys and a server you named.\n" +
        "treadstorm.log: what the game reports.\n\n" +
        "Nothing is sent unless you name a\n" +
        "leaderboard server: it then gets your\n" +
        "finished runs and your display name.\n" +
        "No tracking and no ads.\n" +
        "Delete the folder to forget it all.";

    public const string AuthorsText =
        "Every picture you see is painted by the\n" +
        "game itself as it starts, and every sound\n" +
        "is synthesised: nothing is loaded but text.\n\n" +
        "The road, its enemies and their tuning are\n" +
        "plain text files that ship with the game.\n" +
        "Change a number, start again, and the game\n" +
        "checks what you wrote, line by line.\n\n" +
        "Found a fault? Keep the log from the data\n" +
        "folder and tell us what you saw.";

    /// <summary>The height of one row of the achievements list, in reference pixels.</summary>
    public const float AchievementPitch = 120f;

    /// <summary>The text size slider's range, in percent of the laid-out size.</summary>
    public const int MinTextSize = 80, MaxTextSize = 150;

    // Volumes the sliders start at when the front end has none of the player's own.
    public const float StartMusicVolume = 0.6f;
    /// <summary>
    /// Both start volumes feed two sliders each, one on the settings panel and one on the pause
    /// panel, so the pair agrees when the world opens.
    /// </summary>
    public const float StartEffectsVolume = 0.8f;

    /// <summary>
    /// Lines are broken by hand to suit the 1000 by 480 box at size 40 that BuildFirstRun gives
    /// this text; a longer text needs that box checked too.
    /// </summary>
    public const string FirstRunText =
        "Your tank rolls on by itself\n" +
        "and its gun never stops firing.\n\n" +
        "Drag anywhere to steer. Line up your shots,\n" +
        "blast crates, walls and houses,\n" +
        "and chain kills for a combo.\n\n" +
        "Fall too far behind and the road swallows you.";

    /// <summary>How to play, one line of the game a row: the pictures the game paints for it (drawn
    /// side by side) and what a player needs to know of it.</summary>
    public static readonly (string[] Pictures, string Words)[] HowToPlayRows =
    {
        ([Sprites.TankHull, Sprites.SteeringMarker], "DRAG anywhere, or the ARROWS, W A S D, the d-pad\nor the stick, to steer. Your gun fires by itself."),
        ([Sprites.Turret], "GUN TURRETS fire once you come in range.\nRam one and it costs you armour."),
        ([Sprites.EnemyTank], "ENEMY TANKS drive to and fro, fire and ram."),
        ([Sprites.ArtilleryTower, Sprites.ArtilleryMark], "ARTILLERY marks where its shell comes down:\nbe out of the ring when it closes."),
        ([Sprites.LaserTurretTower], "LASER TURRETS show an amber line across the road,\nthen burn along it in red."),
        ([Sprites.LaserTankTower, Sprites.LaserPoint], "LASER TANKS fix a red point on the road,\nthen fire a ray through it."),
        ([Sprites.AimMarker, Sprites.MissileWarning, Sprites.SniperMissile], "A CROSSHAIR and a sign mark a sniper's line:\nget off it before the missile comes."),
        ([Sprites.MissileLauncher, Sprites.BarrageMissile], "LAUNCHERS by the road fire missiles\nstraight down their lanes."),
        ([Sprites.BuffShield, Sprites.BuffSpeed, Sprites.BuffPower, Sprites.BuffHeal], "PICKUPS: shield, speed, power, repair.\nEach runs a few seconds in its slot."),
        ([Sprites.Mine, Sprites.Debris, Sprites.DragPatch], "MINES and DEBRIS hurt and slow you;\nRUBBLE takes the wheel and drags you back."),
        ([Sprites.LootBox, Sprites.Coin], "WEAPON BOXES give you a new gun for a while.\nWrecks drop COINS: drive through them."),
        ([Sprites.IconStar], "COMBO: kill again before its bar runs out and\nevery point counts times the combo plus one."),
        ([Sprites.RearLine], "THE RED LINE at the bottom: pushed behind it,\nthe life is over. It glows and beeps as you near it."),
        ([Sprites.IconLife], "CONTINUES: you start with one; every 20\nstretches earn another, up to three."),
    };

    /// <summary>The line under How to play's rows: the keys that are not steering.</summary>
    public const string HowToPlayKeys = "ESC or P pauses; ENTER or SPACE presses the main button.";

    /// <summary>
    /// Shares its panel with two link buttons, the upper one starting at y 1245 (centre 1300,
    /// height 110), so added lines can run into them.
    /// </summary>
    public const string CreditsText =
        "TREADSTORM\n\n" +
        "Design, code and noise\n" +
        "the Treadstorm crew\n\n" +
        "Built with Raylib and Jitter2\n\n" +
        "Thanks for driving!";

    /// <summary>Combo tiers: the smallest combo count and what the label says.</summary>
    public static readonly (float XCombo, string Text)[] ComboTiers =
    {
        (3, "Nice shooting!"),
        (6, "Combo!"),
        (10, "Rampage!"),
        (20, "Unstoppable!"),
        (40, "TREADSTORM!"),
    };

    /// <summary>Every achievement with the title and the task the screen shows for it; the task quotes
    /// the very threshold that unlocks it.</summary>
    public static (string Key, string Title, string Task)[] Achievements(AchievementTuning tiers)
    {
        var (r, l, w) = (tiers.Run, tiers.Lifetime, tiers.Weapons);
        static string N(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
        return
        [
            ("Fighter", "Fighter", $"Destroy {N(r.Fighter)} enemies in one session"),
            ("Warrior", "Warrior", $"Destroy {N(r.Warrior)} enemies in one session"),
            ("Soldier", "Soldier", $"Destroy {N(r.Soldier)} enemies in one session"),
            ("GoodOne", "Good One", $"Score {N(r.GoodOne)} in a run"),
            ("ExellentOne", "Excellent One", $"Score {N(r.ExcellentOne)} in a run"),
            ("PerfectOne", "Perfect One", $"Score {N(r.PerfectOne)} in a run"),
            ("Burst", "Burst", $"Reach a combo of {N(r.Burst)}"),
            ("WinningStreak", "Winning Streak", $"Reach a combo of {N(r.WinningStreak)}"),
            ("Champion", "Champion", $"Reach a combo of {N(r.Champion)}"),
            ("Housecleaner", "Housecleaner", $"Flatten {N(l.Housecleaner)} houses"),
            ("Housekeeper", "Housekeeper", $"Flatten {N(l.Housekeeper)} houses"),
            ("Purificator", "Purificator", $"Flatten {N(l.Purificator)} houses"),
            ("Woodman", "Woodman", $"Fell {N(l.Woodman)} trees"),
            ("Woodcutter", "Woodcutter", $"Fell {N(l.Woodcutter)} trees"),
            ("Lumberjack", "Lumberjack", $"Fell {N(l.Lumberjack)} trees"),
            ("TurretKiller", "Turret Killer", $"Destroy {N(l.TurretKiller)} turrets"),
            ("TurretSlayer", "Turret Slayer", $"Destroy {N(l.TurretSlayer)} turrets"),
            ("TurretDestroyer", "Turret Destroyer", $"Destroy {N(l.TurretDestroyer)} turrets"),
            ("GarbageCollector", "Garbage Collector", $"Destroy {N(l.GarbageCollector)} enemy tanks"),
            ("MetalSlug", "Metal Slug", $"Destroy {N(l.MetalSlug)} enemy tanks"),
            ("IronScrap", "Iron Scrap", $"Destroy {N(l.IronScrap)} enemy tanks"),
            ("DoubleHit", "Double Hit", $"{N(w.DoubleHit)} kills with the double gun"),
            ("RapidShots", "Rapid Shots", $"{N(w.RapidShots)} kills with the machine gun"),
            ("Supersonic", "Supersonic", $"{N(w.Supersonic)} kills with the sonic gun"),
            ("Radiation", "Radiation", $"{N(w.Radiation)} kills with the beam cannon"),
        ];
    }

    /// <summary>
    /// Used for two separate labels, one on the HUD and one on the death screen; each belongs to
    /// its own menu and starts hidden.
    /// </summary>
    public const string NewRecordText = "NEW RECORD!";
    public const string NewRankText = "NEW RANK REACHED!";
    public const string ExtraLifeText = "+1 CONTINUE";
    /// <summary>
    /// Handed to the extra life notification as its TimetoDestroy; the label's pop animation takes
    /// only the first 0.3 seconds of it.
    /// </summary>
    public const float ExtraLifeSeconds = 2f;

    /// <summary>
    /// Stacking order of the canvases, higher lying over lower. The damage flare sits between the
    /// HUD and the menus, so it tints the playing view but not a menu. The service screens lie
    /// above the home panel that opens them, and the splash covers everything else.
    /// </summary>
    private const int SortHud = 10, SortOverlay = 15, SortMenu = 20, SortDeath = 30, SortPause = 40,
        SortFirstRun = 50, SortServices = 60, SortSplash = 100;

    /// <summary>The widgets a test or the pilot looks for, by role.</summary>
    public sealed class Screens
    {
        public Entity Splash = null!, FirstRun = null!, Home = null!, Settings = null!, HowToPlay = null!, Credits = null!;
        public Entity Hud = null!, Pause = null!, Death = null!, Achievements = null!, Leaderboard = null!;
        public Entity Privacy = null!, Authors = null!;

        /// <summary>The HUD's play column: the reference width, centred over the road, the window's
        /// whole height. The HUD's figures sit in it, so a wide window keeps them beside the road
        /// rather than in its far corners.</summary>
        public Entity HudColumn = null!;
        public UiButton ShakeOn = null!, ShakeOff = null!, PrivacyBack = null!, AuthorsBack = null!;
        /// <summary>Made when the settings panel first opens; null until then.</summary>
        public UiButton? CalmOn, CalmOff;
        public UiSlider? TextSize;
        public UiButton? ControlsButton;
        public Entity? Controls;
        public ControlsPanel? ControlsPanel;
        public ScreenNotice OfflineNotice = null!;
        public RearLineWarning RearLine = null!;
        public UiText DeathCause = null!;
        public GameMenu HomeMenu = null!, HudMenu = null!, PauseMenu = null!, DeathMenu = null!, SettingsMenu = null!, OtherMenu = null!;
        public UiButton FirstRunButton = null!, StartButton = null!, SettingsButton = null!, HowToPlayButton = null!, CreditsButton = null!;
        public UiButton AchievementsButton = null!, LeaderboardButton = null!, PauseButton = null!, ResumeButton = null!, PauseHomeButton = null!;
        public UiButton ContinueButton = null!, DeathHomeButton = null!, QuitButton = null!;
        public UiButton PrivacyButton = null!, AuthorsButton = null!, ServicesBackAchievements = null!, ServicesBackLeaderboard = null!;
        public List<UiButton> BackButtons = new();
        public UiButton PremiumOn = null!, PremiumOff = null!, BoostOn = null!, BoostOff = null!;
        public GameServicesScreens Services = null!;
        public RankNotice DeathRankMenu = null!;
    }

    /// <summary>The screens built into <paramref name="world"/>, or null when it has none.</summary>
    public static Screens? Of(World world) => world.FindComponent<UiScreens>()?.Screens;

    public static Screens Build(World world, SessionController sup, BootOptions options)
    {
        var s = new Screens();
        var root = world.CreateEntity("UI");

        var (click, jingle, beep) = BuildMenuSounds(root);
        BuildCanvases(world, s);
        BuildMenus(s, root, click, jingle, beep);
        BuildPanelContents(world, sup, s, root, options);
        HandScreensToSession(sup, s);

        FollowSliders(world, sup);

        world.CreateEntity("MenuKeys").AddComponent<MenuKeys>().Bind(s);

        AddAutomaticPlayer(world, s, options);
        root.AddComponent<UiScreens>().Screens = s;
        return s;
    }

    // Menu sounds sit on an entity that is always live, so a click is heard whichever panel closes.
    private static (AudioSource Click, AudioSource Jingle, AudioSource Beep) BuildMenuSounds(Entity root)
    {
        var sounds = root.CreateChild("MenuSounds");
        var click = UiKit.EffectSound(sounds, "Click", Sounds.Click, 0.8f);
        var jingle = UiKit.EffectSound(sounds, "NewRecord", Sounds.NewRecord);
        var beep = UiKit.EffectSound(sounds, "CountdownSound", Sounds.Beep);
        return (click, jingle, beep);
    }

    private static void BuildCanvases(World world, Screens s)
    {
        s.Splash = BuildSplash(world);
        s.FirstRun = UiKit.Canvas(world, "FirstRunInterface", SortFirstRun);
        s.Home = UiKit.Canvas(world, "MainGameInterface", SortMenu);
        s.Settings = UiKit.Canvas(world, "SettingInterface", SortMenu);
        s.HowToPlay = UiKit.Canvas(world, "HowToPlayInterface", SortMenu);
        s.Credits = UiKit.Canvas(world, "CreditsInterface", SortMenu);
        s.Hud = UiKit.Canvas(world, "HudInterface", SortHud);
        s.Pause = UiKit.Canvas(world, "PauseInterface", SortPause);
        s.Death = UiKit.Canvas(world, "RespawnInterface", SortDeath);
        s.Privacy = UiKit.Canvas(world, "PrivacyInterface", SortServices);
        s.Authors = UiKit.Canvas(world, "AuthorsInterface", SortServices);
    }

    // One menu per panel, all knowing every panel.
    private static void BuildMenus(Screens s, Entity root, AudioSource click, AudioSource jingle, AudioSource beep)
    {
        s.HomeMenu = Menu(s.Home, s, click, jingle, beep);
        s.HudMenu = Menu(s.Hud, s, click, jingle, beep);
        s.PauseMenu = Menu(s.Pause, s, click, jingle, beep);
        s.DeathMenu = Menu(s.Death, s, click, jingle, beep);
        s.SettingsMenu = Menu(s.Settings, s, click, jingle, beep);
        s.OtherMenu = Menu(root, s, click, jingle, beep); // drives the panels that carry no menu of their own
    }

    private static void BuildPanelContents(World world, SessionController sup, Screens s, Entity root, BootOptions options)
    {
        var tuning = TuningContent.Load();
        BuildFirstRun(s);
        BuildHome(world, sup, s, tuning.Ranks);
        BuildSettings(sup, s, options);
        BuildHowToPlay(s);
        BuildCredits(s);
        BuildHud(world, sup, s, tuning.RearLine);
        BuildPause(sup, s, options);
        BuildDeath(sup, s);
        BuildServices(world, s, root, tuning.Achievements);
        BuildNotifications(world, sup, s);
        BuildBuffSlots(world, sup, s);
        BuildDamageOverlay(world, sup);
    }

    private static void HandScreensToSession(SessionController sup, Screens s)
    {
        var screens = SessionScreens.Of(sup.World)!;
        screens.SplashScreen = s.Splash;
        screens.FirstTimeRunInterface = s.FirstRun;
        screens.MainGameInterface = s.Home;
        screens.Hud = s.Hud;
        screens.RespawnInterface = s.Death;
    }

    // The pilot plays the whole game through the screens; a quick start only starts the first run.
    private static void AddAutomaticPlayer(World world, Screens s, BootOptions options)
    {
        if (options.Autoplay)
        {
            var pilot = world.CreateEntity("AutoPilot").AddComponent<AutoPilot>();
            pilot.Bind(s);
            if (options.BalancePilot) pilot.UseBalanceRules();
        }
        else if (options.QuickStart)
        {
            world.CreateEntity("QuickStart").AddComponent<QuickStart>().Menu = s.HomeMenu;
        }
    }

    // ------------------------------------------------------------------ panels

    private static GameMenu Menu(Entity on, Screens s, AudioSource click, AudioSource jingle, AudioSource beep)
    {
        var m = on.AddComponent<GameMenu>();
        m.FirstRunInterface = s.FirstRun;
        m.HomeInterface = s.Home;
        m.SettingInterface = s.Settings;
        m.HudInterface = s.Hud;
        m.HowToPlayInterface = s.HowToPlay;
        m.RespawnInterface = s.Death;
        m.PauseInterface = s.Pause;
        m.CreditsInterface = s.Credits;
        m.ClickSound = click;
        m.RecordSound = jingle;
        m.CountdownSound = beep;
        m.PrivacyPolicyUrl = PrivacyPolicyUrl;
        m.AuthorsPageUrl = AuthorsPageUrl;
        m.PrivacyInterface = s.Privacy;
        m.AuthorsInterface = s.Authors;
        return m;
    }

    private static Entity BuildSplash(World world)
    {
        // Anchored to the centre, unlike most panel texts, so the logo and title stay together in
        // the middle. This panel has no button and no menu, and is handed to the session
        // controller, which has to take it away.
        var c = UiKit.Canvas(world, "SplashScreen", SortSplash);
        UiKit.Fill(c, "Backdrop", UiKit.Dark);
        UiKit.Image(c, "Logo", Sprites.Logo, 540, 760, 420, 420, UiAnchor.Center);
        UiKit.Text(c, "Title", "TREADSTORM", 540, 1080, 130, anchor: UiAnchor.Center, color: UiKit.Accent);
        UiKit.Text(c, "Signing", "signing in...", 540, 1240, 40, anchor: UiAnchor.Center, bold: false);
        return c;
    }

    /// <summary>
    /// The defaults suit the large title of the home and first run panels; panels with more content
    /// pass a higher position and a smaller size, such as 300 and 110.
    /// </summary>
    private static void Title(Entity panel, string text, float y = 420, float size = 150) =>
        UiKit.Text(panel, "Title", text, 540, y, size, color: UiKit.Accent);

    private static void BuildFirstRun(Screens s)
    {
        var p = s.FirstRun;
        UiKit.Backdrop(p, UiKit.PanelColor);
        Title(p, "TREADSTORM");
        UiKit.Text(p, "Welcome", "Welcome, driver.", 540, 700, 64);
        UiKit.Text(p, "Intro", FirstRunText, 540, 1000, 40, 1000, 480, bold: false);
        // The first run panel has no menu of its own and borrows the home menu, which knows this
        // panel through FirstTimePlapInterface.
        var menu = s.HomeMenu;
        s.FirstRunButton = UiKit.Button(p, "LetsRoll", "LET'S ROLL", 540, 1400, menu.FirstTimeRun);
    }

    private static void BuildHome(World world, SessionController sup, Screens s, List<RankTuning> ranks)
    {
        var p = s.Home;
        var m = s.HomeMenu;
        UiKit.Backdrop(p, UiKit.PanelColor.WithAlpha(0.55f));
        Title(p, "TREADSTORM");

        // Rank picture, rank name, then the best score under its caption, each on a line of its own.
        var rankImg = UiKit.Image(p, "RankPicture", Sprites.Rank(0), 540, 600, 180, 180);
        var rankTxt = UiKit.Text(p, "RankName", ranks[0].Name, 540, 745, 54, color: UiKit.Accent);
        UiKit.Text(p, "BestCaption", "BEST", 540, 815, 30, bold: false);
        var best = UiKit.Text(p, "BestScore", "0", 540, 876, 56, digits: true);
        m.RankImage = rankImg;
        m.RankText = rankTxt.Entity;
        m.YourBestScore = best.Entity;
        m.MainInterfaceBestScore = best.Entity;
        // Ranks by best score, lowest first; each shows rank picture k.
        for (int k = 0; k < ranks.Count; k++)
            m.RankList.Add(new Rank { Picture = Sprites.Rank(Math.Min(k, Sprites.RankPictures - 1)), RankName = ranks[k].Name, RankScore = ranks[k].Score });

        s.StartButton = UiKit.Button(p, "Start", "START", 540, 1060, m.StartGameButton, 600, 160, 68);
        s.SettingsButton = UiKit.Button(p, "Settings", "SETTINGS", 540, 1240, m.SettingButton);
        s.HowToPlayButton = UiKit.Button(p, "HowToPlay", "HOW TO PLAY", 540, 1400, m.HowToPlayButton);
        s.CreditsButton = UiKit.Button(p, "Credits", "CREDITS", 540, 1560, m.CreditsButton);
        s.AchievementsButton = UiKit.Button(p, "Achievements", "", 380, 1730, m.ShowAchievementsButton, 140, 140, icon: Sprites.IconAchievements);
        s.LeaderboardButton = UiKit.Button(p, "Leaderboard", "", 540, 1730, m.ShowLeaderBoardButton, 140, 140, icon: Sprites.IconLeaderboard);
        var quit = p.CreateChild("QuitControl").AddComponent<QuitButton>();
        s.QuitButton = UiKit.Button(p, "Quit", "QUIT", 720, 1730, quit.CloseApp, 140, 140, 36);

        // Under the services' buttons: says so when their screens cannot open.
        var notice = UiKit.Text(p, "OfflineNotice", "", 540, 1855, 38, 900, color: UiKit.Danger);
        notice.Entity.SetActive(false);
        s.OfflineNotice = p.AddComponent<ScreenNotice>();
        s.OfflineNotice.Text = notice;
        foreach (var menu in new[] { s.HomeMenu, s.HudMenu, s.PauseMenu, s.DeathMenu, s.SettingsMenu, s.OtherMenu })
            menu.OfflineNotice = s.OfflineNotice;
    }

    private static void BuildSettings(SessionController sup, Screens s, BootOptions options)
    {
        var p = s.Settings;
        var m = s.SettingsMenu;
        UiKit.Backdrop(p, UiKit.PanelColor);
        Title(p, "SETTINGS", 190, 110);

        UiKit.Image(p, "MusicIcon", Sprites.IconMusic, 170, 400, 90, 90);
        UiKit.Text(p, "MusicCaption", "MUSIC", 560, 340, 40, 700, align: TextAlign.Left);
        SessionSounds.Of(sup.World)!.MusicVolume = UiKit.Slider(p, "MusicVolume", 580, 420, 680, 50, 0, 1, Math.Clamp(options.MusicVolume, 0f, 1f), true);
        UiKit.Image(p, "SoundIcon", Sprites.IconSound, 170, 560, 90, 90);
        UiKit.Text(p, "SoundCaption", "EFFECTS", 560, 500, 40, 700, align: TextAlign.Left);
        SessionSounds.Of(sup.World)!.GameSoundVolume = UiKit.Slider(p, "GameSoundVolume", 580, 580, 680, 50, 0, 1, Math.Clamp(options.EffectsVolume, 0f, 1f), true);
        sup.World.Ui.TextScale = Math.Clamp(options.TextSize, MinTextSize, MaxTextSize) / 100f;
        // A game built without GameBoot (a test's) still gets the switch, off.
        if (sup.World.Parts.Get<MotionSetting>() is null) sup.Entity.AddComponent<MotionSetting>();

        // Each option shows the one button that switches it; the menu makes them pressable while this
        // panel is up.
        s.PremiumOn = Option(p, "PREMIUM SKIN", "OnPremSkin", "OffPremSkin", 900, m.OnPremiumSkin, m.OffPremiumSkin, sup.IsPremiumSkinOn, out s.PremiumOff);
        s.BoostOn = Option(p, "STAT BOOST", "OnStatBust", "OffStatBust", 1070, m.OnStatBoost, m.OffStatBoost, sup.IsStatBoostOn, out s.BoostOff);
        s.ShakeOn = Option(p, "SCREEN SHAKE", "OnShake", "OffShake", 1240, m.OnShake, m.OffShake, ShakePreference.IsOn(sup.World), out s.ShakeOff);
        m.OnPremiumSkinButton = s.PremiumOn.Entity;
        m.OffPremiumSkinButton = s.PremiumOff.Entity;
        m.OnStatBoostButton = s.BoostOn.Entity;
        m.OffStatBoostButton = s.BoostOff.Entity;
        m.OnShakeButton = s.ShakeOn.Entity;
        m.OffShakeButton = s.ShakeOff.Entity;
        s.BackButtons.Add(UiKit.Button(p, "Back", "BACK", 540, 1720, m.HomeButton));

        // The rows added since the first layout are made when the panel first opens.
        p.AddComponent<BuildOnShow>().Build = () =>
        {
            BuildTextSize(sup.World, s);
            s.CalmOn = Option(p, "REDUCE MOTION", "OnCalm", "OffCalm", 1410, m.OnReduceMotion, m.OffReduceMotion, MotionSetting.IsReduced(sup.World), out s.CalmOff);
            m.OnCalmButton = s.CalmOn.Entity;
            m.OffCalmButton = s.CalmOff.Entity;
            // Made while the panel shows, so pressable at once.
            s.CalmOn.Interactable = s.CalmOff.Interactable = true;
            s.ControlsButton = UiKit.Button(p, "Controls", "CONTROLS", 540, 1540, () => OpenControls(sup.World, s), 640, 110, 46);
        };
    }

    // The controls panel, over the settings; made the first time it is asked for.
    private static void OpenControls(World world, Screens s)
    {
        if (s.Controls is null)
        {
            var c = UiKit.Canvas(world, "ControlsInterface", SortServices);
            UiKit.Backdrop(c, UiKit.PanelColor.WithAlpha(1f));
            Title(c, "CONTROLS", 190, 110);
            var panel = c.AddComponent<ControlsPanel>();
            var bindings = ControlsSetting.Of(world) ?? (world.Parts.Get<ControlsSetting>() ?? c.AddComponent<ControlsSetting>()).Bindings;
            for (int a = 0; a < ControlBindings.Defaults.Length; a++)
            {
                var d = ControlBindings.Defaults[a];
                float y = 340 + a * 150;
                UiKit.Text(c, "Action" + d.Name, d.Label, 330, y, 40, 460, align: TextAlign.Left);
                panel.Lines.Add(UiKit.Text(c, "Keys" + d.Name, bindings.Describe(d.Action), 330, y + 50, 32, 460, align: TextAlign.Left, bold: false));
                var action = d.Action;
                UiKit.Button(c, "Change" + d.Name, "CHANGE", 820, y + 10, () => panel.Begin(action), 300, 100, 40);
            }
            panel.Message = UiKit.Text(c, "Message", "Choose an action to change its key or pad button", 540, 1400, 36, 960, 100, color: UiKit.Accent, bold: false);
            UiKit.Button(c, "Defaults", "FIRST KEYS", 540, 1540, panel.ResetAll, 640, 110, 46);
            var back = UiKit.Button(c, "Back", "BACK", 540, 1720, () => c.SetActive(false));
            // Over the settings: asked before them for the keys' way back.
            s.BackButtons.Insert(0, back);
            s.Controls = c;
            s.ControlsPanel = panel;
        }
        s.ControlsPanel!.Refresh();
        s.Controls.SetActive(true);
    }

    // A switch of the settings panel: its caption, and the two buttons of which one shows.
    private static UiButton Option(Entity p, string caption, string onName, string offName, float y, Action on, Action off, bool isOn, out UiButton offButton)
    {
        UiKit.Text(p, onName + "Caption", caption, 540, y - 70, 40);
        var onButton = UiKit.Button(p, onName, "OFF  -  TURN ON", 540, y, on, 640, 100, 46);
        offButton = OptionOn(UiKit.Button(p, offName, "ON  -  TURN OFF", 540, y, off, 640, 100, 46));
        onButton.Interactable = false;
        offButton.Interactable = false;
        offButton.Entity.SetActive(isOn);
        onButton.Entity.SetActive(!isOn);
        return onButton;
    }

    // The text size: a slider from the smallest to the largest share, its figure in its caption.
    private static void BuildTextSize(World world, Screens s)
    {
        var p = s.Settings;
        int start = (int)MathF.Round(world.Ui.TextScale * 100);
        var caption = UiKit.Text(p, "TextSizeCaption", TextSizeCaption(start), 560, 660, 40, 700, align: TextAlign.Left);
        UiKit.Text(p, "TextSizeIcon", "Aa", 170, 720, 56);
        var slider = UiKit.Slider(p, "TextSize", 580, 740, 680, 50, MinTextSize, MaxTextSize, start, true);
        slider.WholeNumbers = true;
        slider.KeyStep = 5;
        slider.OnValueChanged = v =>
        {
            world.Ui.TextScale = v / 100f;
            caption.Text = TextSizeCaption((int)v);
        };
        s.TextSize = slider;
    }

    private static string TextSizeCaption(int percent) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"TEXT SIZE  {percent} %");

    // A switched-on option reads green, so the state shows at a glance.
    private static UiButton OptionOn(UiButton b)
    {
        b.Color = UiKit.Good;
        // The pressed shade is derived from the same green, so a press still darkens the button
        // instead of flashing back to the default colour.
        b.PressedColor = UiKit.Good * 0.8f;
        return b;
    }

    private static void BuildTextPanel(Entity p, string title, string text, Screens s, float fontSize)
    {
        UiKit.Backdrop(p, UiKit.PanelColor);
        Title(p, title, 300, 110);
        // The body box is 1000 high and centred at 880, so it spans y 380 to 1380 between the
        // title and the back button at 1640.
        UiKit.Text(p, "Body", text, 540, 880, fontSize, 1000, 1000, bold: false);
        s.BackButtons.Add(UiKit.Button(p, "Back", "BACK", 540, 1640, s.OtherMenu.HomeButton));
    }

    // How to play: a row for each part of the game, its pictures on the left and its words beside them.
    private static void BuildHowToPlay(Screens s)
    {
        var p = s.HowToPlay;
        UiKit.Backdrop(p, UiKit.PanelColor);
        Title(p, "HOW TO PLAY", 190, 100);
        const float top = 320, row = 88, picture = 72;
        for (int k = 0; k < HowToPlayRows.Length; k++)
        {
            var (pictures, words) = HowToPlayRows[k];
            float y = top + k * row;
            // Up to four pictures share the picture column, smaller when there are more of them.
            float each = pictures.Length > 2 ? picture * 0.64f : picture;
            float left = 130 - (pictures.Length - 1) * each * 0.55f;
            for (int i = 0; i < pictures.Length; i++)
                UiKit.Image(p, $"HowPicture{k}.{i}", pictures[i], left + i * each * 1.1f, y, each, each);
            UiKit.Text(p, $"HowWords{k}", words, 660, y, 30, 800, row, align: TextAlign.Left, bold: false);
        }
        UiKit.Text(p, "HowKeys", HowToPlayKeys, 540, top + HowToPlayRows.Length * row - 10, 28, 1000, bold: false, color: UiKit.Accent);
        s.BackButtons.Add(UiKit.Button(p, "Back", "BACK", 540, 1640, s.OtherMenu.HomeButton));
    }

    private static void BuildCredits(Screens s)
    {
        var p = s.Credits;
        BuildTextPanel(p, "CREDITS", CreditsText, s, 46);
        s.PrivacyButton = UiKit.Button(p, "PrivacyPolicy", "PRIVACY POLICY", 540, 1300, s.OtherMenu.ShowPPButton, 600, 110, 44);
        s.AuthorsButton = UiKit.Button(p, "AuthorsPage", "MEET THE CREW", 540, 1450, s.OtherMenu.ShowToSButton, 600, 110, 44);

        var folder = s.Privacy.World.Options.DataDirectory ?? "(this launch keeps nothing: no data folder)";
        s.PrivacyBack = InfoPanel(s.Privacy, "PRIVACY", string.Format(System.Globalization.CultureInfo.InvariantCulture, PrivacyText, folder), s);
        s.AuthorsBack = InfoPanel(s.Authors, "THE CREW", AuthorsText, s);
    }

    // A panel of text over the credits; its button takes it away again.
    private static UiButton InfoPanel(Entity p, string title, string text, Screens s)
    {
        UiKit.Backdrop(p, UiKit.PanelColor.WithAlpha(1f));
        Title(p, title, 300, 110);
        UiKit.Text(p, "Body", text, 540, 900, 38, 1000, 1100, bold: false);
        return UiKit.Button(p, "Back", "BACK", 540, 1640, s.OtherMenu.CloseInfoPanels);
    }

    private static void BuildHud(World world, SessionController sup, Screens s, RearLineTuning rear)
    {
        var p = s.Hud;
        var m = s.HudMenu;

        // A tall window's band beyond the road, framed; beneath everything else of the HUD.
        var frame = UiKit.Panel(p, "RoadFrame", 540, 0, 0, 0, UiKit.PanelColor, 0);
        var frameRect = frame.Entity.GetComponent<UiRect>()!;
        frameRect.AnchorMin = new Vector2(0, 0);
        frameRect.AnchorMax = new Vector2(1, 0);
        frameRect.Pivot = new Vector2(0.5f, 0);
        frameRect.Position = Vector2.Zero;
        frame.BlocksPointer = false;
        frame.Entity.AddComponent<RoadFrame>();

        // The rear line is painted above the bottom edge: a glow rises from there as the tank nears it.
        var glow = UiKit.Image(p, "RearLineGlow", Sprites.EdgeGlow, 540, UiKit.H, 1080, 90, UiAnchor.BottomCenter, Color4.White.WithAlpha(0));
        glow.PreserveAspect = false;
        var glowRect = glow.Entity.GetComponent<UiRect>()!;
        glowRect.Pivot = new Vector2(0.5f, 1f);
        s.RearLine = p.AddComponent<RearLineWarning>();
        s.RearLine.Glow = glow;
        s.RearLine.Steering = sup.TankControl.IsAlive() ? sup.TankControl!.GetComponent<DragSteering>() : null;
        s.RearLine.Band = s.RearLine.Steering?.RearBand;
        s.RearLine.BandRestAlpha = PlayerContent.RearBandRestAlpha;
        s.RearLine.WarnDistance = rear.Warn;
        s.RearLine.Beep = UiKit.EffectSound(p, "RearLineBeep", Sounds.Beep, 0.7f);

        // Everything else belongs to the play column. The tank can reach every place below the
        // column's top band (see HudLayoutTests), so the figures, bars and buff slots all stay in it.
        var column = s.HudColumn = p.CreateChild("PlayColumn");
        var columnRect = column.AddComponent<UiRect>();
        columnRect.AnchorMin = new Vector2(0.5f, 0);
        columnRect.AnchorMax = new Vector2(0.5f, 1);
        columnRect.Size = new Vector2(UiKit.W, 0);
        column.AddComponent<PlayColumn>();
        p = column;

        // The level bar spans the road, with its words under it.
        var progress = SessionScreens.Of(sup.World)!.ProgressLevelBar = UiKit.Slider(p, "ProgressLvlBar", 540, 8, 1080, 16, 0, 1, 0, false, UiKit.Accent);
        progress.WholeNumbers = false;
        // Each cluster of figures stands on a dark plate of its own: beams, aim lines and flying coins
        // and boxes of the world pass under the plate instead of across the figures. The plates are
        // kept tight, so what comes down the road stays in sight around them.
        Plate(p, "LevelPlate", 540, 32, 208, 34);
        var levelWords = UiKit.Text(p, "LevelLabel", "LEVEL 1", 540, 32, 24, 400, bold: true, color: UiKit.Accent);
        levelWords.Entity.AddComponent<LevelLabel>().Text = levelWords;

        // The plates sit side by side without overlapping: where two half-dark plates cross, the
        // overlap shows as a darker strip with a stray corner in it.
        Plate(p, "ArmourPlate", 217, 90, 394, 96, UiAnchor.TopLeft);
        Plate(p, "CoinPlate", 120, 163, 200, 46, UiAnchor.TopLeft);
        SessionScreens.Of(sup.World)!.HealthBar = UiKit.Slider(p, "HealthBar", 217, 70, 354, 36, 0, 1, 1, false, UiKit.Good, UiAnchor.TopLeft);
        SessionScreens.Of(sup.World)!.HealthText = UiKit.Text(p, "HealthCaption", "ARMOR", 217, 112, 26, 354, anchor: UiAnchor.TopLeft, bold: false);
        // The run's coins, under the armour bar.
        UiKit.Image(p, "CoinIcon", Sprites.Coin, 66, 160, 44, 44, UiAnchor.TopLeft);
        var coins = UiKit.Text(p, "CoinCount", "0", 170, 160, 36, 160, anchor: UiAnchor.TopLeft, align: TextAlign.Left, digits: true, color: UiKit.Accent);
        coins.Entity.AddComponent<CoinCounter>().Text = coins;

        s.PauseButton = UiKit.Button(p, "PauseButton", "", 1000, 80, m.PauseGameButton, 120, 120, anchor: UiAnchor.TopRight, icon: Sprites.IconPause);
        m.PauseButton = s.PauseButton.Entity;
        Plate(p, "ContinuesPlate", 805, 100, 278, 100, UiAnchor.TopRight);
        LivesAndContinues.Of(sup.World)!.Lives3 = UiKit.Image(p, "Lives3", Sprites.IconLife, 896, 80, 64, 64, UiAnchor.TopRight).Entity;
        LivesAndContinues.Of(sup.World)!.Lives2 = UiKit.Image(p, "Lives2", Sprites.IconLife, 822, 80, 64, 64, UiAnchor.TopRight).Entity;
        LivesAndContinues.Of(sup.World)!.Lives1 = UiKit.Image(p, "Lives1", Sprites.IconLife, 748, 80, 64, 64, UiAnchor.TopRight).Entity;
        // The count of continues beside the hearts, and what they are, under them.
        var count = UiKit.Text(p, "ContinuesCount", "x1", 690, 80, 40, 60, anchor: UiAnchor.TopRight, digits: true, color: UiKit.Accent);
        count.Entity.AddComponent<ContinuesCount>().Text = count;
        UiKit.Text(p, "ContinuesCaption", "CONTINUES", 822, 130, 24, 240, anchor: UiAnchor.TopRight, bold: false);

        var score = ScoreKeeper.Of(sup.World)!;
        Plate(p, "ScorePlate", 540, 110, 240, 92);
        score.ScoreText = UiKit.Text(p, "Score", "0", 540, 110, 72, 600, digits: true);
        m.NewRecordText = UiKit.Text(p, "NewRecord", NewRecordText, 540, 180, 36, color: UiKit.Accent).Entity;
        m.NewRecordText.SetActive(false);

        // The combo caption and multiplier pulse together each time the combo grows.
        // The combo's plate shows with its bar, which the score keeper shows from a combo's second kill.
        var comboPlate = Plate(p, "ComboPlate", 540, 292, 340, 190);
        var combo = UiKit.Group(p, "ComboText");
        score.Combotxt = UiKit.Text(combo, "Combo", "Combo", 540, 250, 40, 400, color: UiKit.Accent);
        score.XCombotxt = UiKit.Text(combo, "XCombo", "X2", 540, 305, 64, 400, digits: true);
        var anim = combo.AddComponent<Animator>();
        var pulse = new AnimationClip(score.AnimComboText);
        pulse.Track(AnimatedProperty.Color, "XCombo").Key(0, UiKit.Accent).Key(0.25f, UiKit.TextColor);
        pulse.Track(AnimatedProperty.UiPosition, "XCombo").Key(0, new Vector2(0, 316)).Key(0.12f, new Vector2(0, 300)).Key(0.25f, new Vector2(0, 305));
        anim.Clips.Add(pulse);
        score.ComboTextObj = combo;
        score.ComboSlide = UiKit.Slider(p, "ComboSlide", 540, 360, 320, 16, 0, 1, 0, false, UiKit.Accent);
        score.ComboSliderObject = score.ComboSlide.Entity;
        var plateShown = combo.AddComponent<ShownWith>();
        plateShown.Source = score.ComboSliderObject;
        plateShown.Target = comboPlate.Entity;
        score.ComboXtext = score.XCombotxt.Entity;

        SessionScreens.Of(sup.World)!.CompletedLevelText = UiKit.Text(p, "CompletedLvl", "SECTOR CLEARED", 540, MessageLineY, 64, color: UiKit.Accent).Entity;

        // The resume countdown's digits.
        m.CountdownThree = Digit(p, "3");
        m.CountdownTwo = Digit(p, "2");
        m.CountdownOne = Digit(p, "1");
    }

    // A dark plate behind a cluster of the HUD's figures; it takes no presses.
    private static UiPanel Plate(Entity parent, string name, float x, float y, float w, float h, UiAnchor anchor = UiAnchor.TopCenter) =>
        UiKit.Panel(parent, name, x, y, w, h, UiKit.Dark.WithAlpha(0.55f), 18, anchor);

    private static Entity Digit(Entity panel, string digit)
    {
        // The digits share one spot and start hidden, so a countdown shows them one after another.
        // HUD and death screen each create their own set, because each menu runs its countdown on
        // its own panel.
        var t = UiKit.Text(panel, "Timer" + digit, digit, 540, 900, 360, 600, anchor: UiAnchor.Center, color: UiKit.Accent);
        t.Entity.SetActive(false);
        return t.Entity;
    }

    private static void BuildPause(SessionController sup, Screens s, BootOptions options)
    {
        var p = s.Pause;
        var m = s.PauseMenu;
        UiKit.Backdrop(p, UiKit.PanelColor);
        Title(p, "PAUSED", 360, 130);
        UiKit.Text(p, "ScoreCaption", "SCORE", 540, 540, 36, bold: false);
        m.YourScore = UiKit.Text(p, "YourScore", "0", 540, 610, 80, digits: true).Entity;

        UiKit.Image(p, "MusicIcon", Sprites.IconMusic, 170, 800, 90, 90);
        SessionSounds.Of(sup.World)!.PauseMusicVolume = UiKit.Slider(p, "PauseMusicVolume", 580, 800, 680, 50, 0, 1, Math.Clamp(options.MusicVolume, 0f, 1f), true);
        UiKit.Image(p, "SoundIcon", Sprites.IconSound, 170, 950, 90, 90);
        SessionSounds.Of(sup.World)!.PauseGameSoundVolume = UiKit.Slider(p, "PauseGameSoundVolume", 580, 950, 680, 50, 0, 1, Math.Clamp(options.EffectsVolume, 0f, 1f), true);

        s.ResumeButton = UiKit.Button(p, "Resume", "RESUME", 540, 1200, m.UnPauseButton);
        s.PauseHomeButton = UiKit.Button(p, "MainMenu", "MAIN MENU", 540, 1380, m.BackToMainMenuButton);
    }

    private static void BuildDeath(SessionController sup, Screens s)
    {
        var p = s.Death;
        var m = s.DeathMenu;
        // Translucent: the frozen road stays in sight behind the figures (the wreck, what killed it and
        // its shot), and the figures' shadows keep them readable over it.
        UiKit.Backdrop(p, UiKit.PanelColor.WithAlpha(0.72f));
        var all = UiKit.Group(p, "AllContents");
        m.DeathScreenContents = all;

        BuildDeathHeadline(s, m, all);

        var scoreCaption = UiKit.Text(all, "YouScoreTxT", "SCORE", 540, 580, 50, bold: false);
        var scoreFigure = UiKit.Text(all, "YouScorefloat", "", 540, 690, 130, digits: true);
        FlyInFromLeft(scoreFigure);

        var bestCaption = UiKit.Text(all, "YouBestScoreTxT", "BEST", 540, 850, 44, bold: false);
        var bestFigure = UiKit.Text(all, "YouBestScoreFloat", "0", 540, 930, 80, digits: true);
        m.YourBestScore = bestFigure.Entity;
        m.NewRecordText = UiKit.Text(all, "NewRecord", NewRecordText, 540, 1030, 52, color: UiKit.Accent).Entity;
        m.NewRecordText.SetActive(false);

        BuildNewRankNotice(s, all);
        var lives = BuildContinuesLeft(m, all);
        var cont = BuildDeathButtons(s, m, all);

        // The continue countdown's digits stay visible while the rest of the screen is cleared away.
        m.CountdownThree = Digit(p, "3");
        m.CountdownTwo = Digit(p, "2");
        m.CountdownOne = Digit(p, "1");

        WireDeathScreen(sup, s, scoreCaption.Entity, scoreFigure.Entity, bestCaption.Entity, bestFigure.Entity, lives, cont);
    }

    // GAME OVER or CONTINUE? on top, and what ended the run under it.
    private static void BuildDeathHeadline(Screens s, GameMenu m, Entity all)
    {
        m.GameOverLabel = UiKit.Text(all, "GameOver", "GAME OVER", 540, 250, 120, color: UiKit.Danger).Entity;
        m.ContinueLabel = UiKit.Text(all, "ContinueNotice", "CONTINUE?", 540, 250, 120, color: UiKit.Accent).Entity;
        s.DeathCause = UiKit.Text(all, "DeathCause", "", 540, 500, 46, 1000, bold: false, color: UiKit.TextColor);
        var caption = all.AddComponent<DeathCauseCaption>();
        caption.Text = s.DeathCause;
        // The killer's own picture under the words, on a light disc so a dark sprite still reads.
        var killer = UiKit.Group(all, "Killer");
        caption.PictureFrame = UiKit.Image(killer, "KillerDisc", Sprites.PickupRing, 540, 395, 150, 150).Entity;
        caption.Picture = UiKit.Image(killer, "KillerPicture", "", 540, 395, 110, 110);
    }

    // The figure flies in from the left and rests exactly at its place; the count-up waits for it.
    private static void FlyInFromLeft(UiText figure)
    {
        var fly = figure.Entity.AddComponent<Animator>();
        fly.UnscaledTime = true;
        var clip = new AnimationClip("FlyIn");
        var rest = figure.Entity.GetComponent<UiRect>()!.Position;
        clip.Track(AnimatedProperty.UiPosition).Key(0, new Vector2(-1100, rest.Y)).Key(0.35f, rest);
        fly.Clips.Add(clip);
        var replay = figure.Entity.AddComponent<PlayOnShow>();
        replay.Animator = fly;
        replay.Clip = clip.Name;
        AnimationStateLog.AttachTo(fly, clip.Name);
    }

    private static void BuildNewRankNotice(Screens s, Entity all)
    {
        var rankNotice = UiKit.Text(all, "NewRank", NewRankText, 540, 1100, 44, color: UiKit.Good);
        rankNotice.Entity.SetActive(false);
        s.DeathRankMenu = all.AddComponent<RankNotice>();
        s.DeathRankMenu.Menu = s.HomeMenu;
        s.DeathRankMenu.NewRankText = rankNotice.Entity;
    }

    private static Entity BuildContinuesLeft(GameMenu m, Entity all)
    {
        var lives = UiKit.Group(all, "LivesObj");
        UiKit.Text(lives, "LivesCaption", "CONTINUES LEFT", 500, 1210, 44, 520, bold: false);
        m.LivesLeft = UiKit.Text(lives, "LivesLeft", "1", 790, 1210, 64, 100, digits: true, color: UiKit.Accent).Entity;
        return lives;
    }

    /// <summary>The continue button in its own group, and the way home; returns the group.</summary>
    private static Entity BuildDeathButtons(Screens s, GameMenu m, Entity all)
    {
        var cont = UiKit.Group(all, "ContButton");
        s.ContinueButton = UiKit.Button(cont, "Continue", "CONTINUE", 540, 1400, m.RespawnButton, 600, 150, 64);
        m.ContinueButton = s.ContinueButton.Entity;
        s.DeathHomeButton = UiKit.Button(all, "HomeButton", "MAIN MENU", 540, 1600, m.BackToMainMenuButton);
        m.DeathHomeButton = s.DeathHomeButton.Entity;
        return cont;
    }

    // The death screen reveals these one by one; they all start hidden.
    private static void WireDeathScreen(SessionController sup, Screens s, Entity scoreCaption, Entity scoreFigure,
        Entity bestCaption, Entity bestFigure, Entity lives, Entity cont)
    {
        var screen = sup.DeathScreen.IsAlive() ? sup.DeathScreen : sup.GetComponent<DeathScreen>();
        if (screen is not null)
        {
            sup.DeathScreen = screen;
            screen.YouScoreTxT = scoreCaption;
            screen.YouScorefloat = scoreFigure;
            screen.YouBestScoreTxT = bestCaption;
            screen.YouBestScoreFloat = bestFigure;
            screen.LivesObj = lives;
            screen.ContButton = cont;
            screen.HomeButton = s.DeathHomeButton.Entity;
            screen.AllOff();
        }
    }

    private static void BuildServices(World world, Screens s, Entity root, AchievementTuning tiers)
    {
        var screens = root.AddComponent<GameServicesScreens>();
        s.Services = screens;

        var a = UiKit.Canvas(world, "AchievementsScreen", SortServices);
        UiKit.Backdrop(a, UiKit.PanelColor.WithAlpha(1f));
        UiKit.Text(a, "Title", "ACHIEVEMENTS", 540, 110, 80, color: UiKit.Accent);
        screens.UnlockedCount = UiKit.Text(a, "Count", "", 540, 180, 34, bold: false);
        // Rows tall enough that a task's line is 12 px on a 1280 x 720 window (32 reference pixels at
        // its 0.375 scale); the list scrolls between the count and the back button.
        var scroll = a.AddComponent<ScrollList>();
        scroll.Top = 230;
        scroll.Bottom = 1720;
        var achievements = Achievements(tiers);
        for (int k = 0; k < achievements.Length; k++)
        {
            var (key, title, task) = achievements[k];
            float top = 240 + k * AchievementPitch, y = top + 50;
            var row = new AchievementRow
            {
                Id = SessionContent.AchievementIds.TryGetValue(key, out var id) ? id : key,
                Icon = UiKit.Image(a, "Icon" + key, Sprites.IconLock, 70, y, 64, 64),
                Title = UiKit.Text(a, "Title" + key, title, 380, y - 26, 40, 560, 46, align: TextAlign.Left),
            };
            var taskText = UiKit.Text(a, "Task" + key, task, 380, y + 22, 32, 560, 38, align: TextAlign.Left, bold: false);
            row.State = UiKit.Text(a, "State" + key, "LOCKED", 900, y, 34, 260, align: TextAlign.Right);
            foreach (var part in new Component[] { row.Icon, row.Title, taskText, row.State })
                scroll.Add(part.Entity.GetComponent<UiRect>()!, top, top + AchievementPitch);
            screens.Rows.Add(row);
        }
        s.ServicesBackAchievements = UiKit.Button(a, "Back", "BACK", 540, 1660 + 150, screens.Close, 600, 120);
        screens.AchievementsPanel = a;
        s.Achievements = a;

        var l = UiKit.Canvas(world, "LeaderboardScreen", SortServices);
        UiKit.Backdrop(l, UiKit.PanelColor.WithAlpha(1f));
        UiKit.Text(l, "Title", "BEST RUNS", 540, 260, 100, color: UiKit.Accent);
        // Three columns, so places, scores and dates line up however long the figures are.
        // The same scrolling as the achievements, for a board longer than the panel.
        var lines = l.AddComponent<ScrollList>();
        lines.Top = 420;
        lines.Bottom = 1600;
        for (int k = 0; k < LocalGameServices.MaxScoresPerBoard; k++)
        {
            float y = 450 + k * 95;
            var place = UiKit.Text(l, "Place" + k, "", 230, y, 54, 160, align: TextAlign.Right, digits: true);
            var score = UiKit.Text(l, "Line" + k, "", 540, y, 54, 340, align: TextAlign.Right, digits: true);
            var date = UiKit.Text(l, "Date" + k, "", 900, y, 36, 260, align: TextAlign.Left, bold: false, digits: true,
                color: UiKit.TextColor.WithAlpha(0.7f));
            screens.PlaceLines.Add(place);
            screens.ScoreLines.Add(score);
            screens.DateLines.Add(date);
            foreach (var part in new[] { place, score, date }) lines.Add(part.Entity.GetComponent<UiRect>()!, y - 20, y + 75);
        }
        s.ServicesBackLeaderboard = UiKit.Button(l, "Back", "BACK", 540, 1640, screens.Close);
        screens.LeaderboardPanel = l;
        s.Leaderboard = l;
    }

    private static void BuildNotifications(World world, SessionController sup, Screens s)
    {
        BuildMessageLine(sup, s);

        var keeper = ScoreKeeper.Of(sup.World)!;
        var cont = keeper.NoticeRoot.IsAlive() ? keeper.NoticeRoot! : world.CreateEntity("NotificationCont", sup.Transform);
        keeper.NoticeRoot = cont;

        BuildComboPraise(world, cont);
        BuildExtraLifeNotice(world, sup, cont);
    }

    // The message line on a translucent strip over the buff row: the highest band the tank can never
    // reach, which a notice may hide for its few seconds.
    private const float MessageLineY = 440;

    private static void BuildMessageLine(SessionController sup, Screens s)
    {
        var strip = UiKit.Image(s.Hud, "NotificationBackground", "", 540, MessageLineY, 1080, 100, color: UiKit.Dark.WithAlpha(0.6f));
        var band = strip.Entity.AddComponent<UiPanel>();
        band.Color = UiKit.Dark.WithAlpha(0.6f);
        band.BlocksPointer = false;
        var line = UiKit.Text(s.Hud, "NotificationText", "", 540, MessageLineY, 54, 1040);
        strip.Entity.SetActive(false);
        var controller = sup.GetComponent<MessageLine>() ?? sup.Entity.AddComponent<MessageLine>();
        controller.Text = line;
        controller.Strip = strip;
        SessionScreens.Of(sup.World)!.MessageLine = controller;
    }

    private static void BuildComboPraise(World world, Entity cont)
    {
        var combo = cont.GetComponent<ComboPraise>() ?? cont.AddComponent<ComboPraise>();
        combo.LabelTemplate = world.Templates.Define("ComboLabel", e =>
        {
            var t = e.AddComponent<TextLabel>();
            t.Size = 0.7f;
            t.Color = UiKit.Accent;
            t.Order = 500;
            e.AddComponent<FloatingLabel>();
        });
        combo.Tiers.Clear();
        foreach (var (x, text) in ComboTiers)
        {
            combo.Tiers.Add(new ComboTier
            {
                XCombo = x,
                NotificationTimer = 1.4f,
                NotificationMoveSpeed = 1.6f,
                VectorPointZ = 3f,
                VectorPointX = 1f,
                NotificationText = text,
            });
        }
    }

    private static void BuildExtraLifeNotice(World world, SessionController sup, Entity cont)
    {
        var oneUp = cont.GetComponent<ExtraLifeNotice>() ?? cont.AddComponent<ExtraLifeNotice>();
        oneUp.LabelTemplate = ExtraLifeLabel(world);
        oneUp.LabelPoint = world.CreateEntity("ExtraLifePoint", cont.Transform);
        // Between the message line and the tank, clear of both and of the countdown digits.
        oneUp.LabelPoint.Transform.Position = new Vector3(0, 0, -2.5f);
        oneUp.LabelSeconds = ExtraLifeSeconds;
        LivesAndContinues.Of(sup.World)!.ExtraLifeNotice = oneUp;
    }

    // The label pops up to a little over full size and settles, with its own jingle.
    private static Entity ExtraLifeLabel(World world) =>
        world.Templates.Define("ExtraLifeLabel", e =>
        {
            var t = e.AddComponent<TextLabel>();
            t.Text = ExtraLifeText;
            t.Size = 0.8f;
            t.Color = UiKit.Good;
            t.Order = 500;
            var a = e.AddComponent<Animator>();
            var pop = new AnimationClip("Pop");
            pop.Track(AnimatedProperty.LocalScale).Key(0, new Vector3(0.2f)).Key(0.18f, new Vector3(1.25f)).Key(0.3f, Vector3.One);
            a.Clips.Add(pop);
            a.DefaultClip = pop.Name;
            var sound = e.AddComponent<SoundOnAppear>();
            sound.Sound = ExtraLifeSound(world).GetComponent<AudioSource>();
        });

    private static Entity ExtraLifeSound(World world)
    {
        if (world.Templates.TryGet("ExtraLifeSound", out var t)) return t;
        return world.Templates.Define("ExtraLifeSound", e =>
        {
            var s = e.AddComponent<AudioSource>();
            s.Clip = Sounds.ExtraLife;
            s.PlayOnCreate = true;
            e.AddComponent<EffectsVolume>();
            e.AddComponent<RemoveWhenSilent>();
        });
    }

    // The buff row's middle, in reference pixels from the top.
    private const float BuffRowY = 440;

    private static void BuildBuffSlots(World world, SessionController sup, Screens s)
    {
        if (!sup.Player.IsAlive()) return;
        var runner = sup.Player!.GetComponent<BuffRunner>() ?? sup.Player.AddComponent<BuffRunner>();
        runner.Tank ??= sup.Player.GetComponent<PlayerTankStats>();
        runner.UIBuffTexture.Clear();
        runner.UIBuffText.Clear();
        runner.BuffInUI.Clear();
        runner.PointMoveBuff.Clear();
        var points = world.CreateEntity("BuffSlotPoints");
        var follow = points.AddComponent<BuffSlotPoints>();
        // Placed on the first frame, when the HUD's column has its size.
        follow.PlacedForWidth = 0;
        follow.PlacedForHeight = 0;
        for (int k = 0; k < 5; k++)
        {
            // A row under the combo bar, in the band above the farthest the tank can drive.
            float x = 292 + k * 124, y = BuffRowY;
            // A faint plate marks each slot, so the player sees where the buffs will line up.
            UiKit.Panel(s.HudColumn, "BuffSlot" + k, x, y, 104, 104, UiKit.Dark.WithAlpha(0.3f), 16);
            var icon = UiKit.Image(s.HudColumn, "BuffIcon" + k, "", x, y, 96, 96, UiAnchor.TopCenter, Color4.White.WithAlpha(0));
            var bar = UiKit.Slider(s.HudColumn, "BuffTimer" + k, x, y + 58, 96, 10, 0, 1, 0, false, UiKit.Accent);
            // The seconds left, in the slot's lower corner, shown and hidden with the bar. They sit on
            // a small dark plate of their own: written straight on the bright buff icons they washed out.
            UiKit.Panel(bar.Entity, "BuffSecondsPlate" + k, 76, -26, 46, 34, UiKit.Dark.WithAlpha(0.85f), 10, UiAnchor.TopLeft);
            UiKit.Text(bar.Entity, "BuffSeconds" + k, "", 76, -26, 28, w: 46, h: 34, anchor: UiAnchor.TopLeft, digits: true);
            bar.Entity.SetActive(false);
            runner.UIBuffTexture.Add(icon.Entity);
            runner.UIBuffText.Add(bar.Entity);
            runner.BuffInUI.Add(null);
            // Where a collected pickup flies to: the ground under the slot as the camera sees it.
            var point = world.CreateEntity("BuffSlotPoint" + k, points.Transform);
            var cam = world.MainCamera;
            point.Transform.Position = cam is not null
                ? cam.ScreenToGround(new Vector2(x / UiKit.W * world.Screen.Width, y / UiKit.H * world.Screen.Height))
                : new Vector3(-3.6f + k * 1.2f, 0, 4f);
            runner.PointMoveBuff.Add(point);
            follow.Slots.Add(icon.Entity);
            follow.Points.Add(point);
        }
    }

    private static void BuildDamageOverlay(World world, SessionController sup)
    {
        if (SessionScreens.Of(world)!.VisualDamage.IsAlive()) return;
        // A red vignette that flares up with every hit and fades; each hit switches it off and on,
        // which replays the fade.
        var c = UiKit.Canvas(world, "VisualDamage", SortOverlay);
        var img = c.CreateChild("Overlay");
        img.AddComponent<UiRect>().Stretch();
        var picture = img.AddComponent<UiImage>();
        picture.Texture = Sprites.LowHealthOverlay;
        picture.PreserveAspect = false;
        picture.Color = Color4.White.WithAlpha(0);
        var fade = img.AddComponent<Animator>();
        var clip = new AnimationClip("Flare");
        clip.Track(AnimatedProperty.Alpha).Key(0, 0.9f).Key(0.6f, 0f);
        fade.Clips.Add(clip);
        var replay = img.AddComponent<PlayOnShow>();
        replay.Animator = fade;
        replay.Clip = clip.Name;
        img.AddComponent<CalmFlare>().Picture = picture;
        SessionScreens.Of(world)!.VisualDamage = c;
    }

    /// <summary>The music follows the music slider, every other sound the effects slider.</summary>
    private static void FollowSliders(World world, SessionController sup)
    {
        var music = SessionSounds.Of(world)!.MainTrack;
        if (music.IsAlive() && music!.GetComponent<MusicVolume>() is null)
            music.Entity.AddComponent<MusicVolume>();
        foreach (var e in world.Entities) AttachEffectsFollower(e, sup);
        foreach (var t in world.Templates.All) AttachTree(t, sup);
    }

    private static void AttachTree(Entity e, SessionController sup)
    {
        AttachEffectsFollower(e, sup);
        foreach (var child in e.Transform.Children) AttachTree(child.Entity, sup);
    }

    private static void AttachEffectsFollower(Entity e, SessionController sup)
    {
        if (e.IsDestroyed || e.GetComponent<AudioSource>() is null) return;
        if (e.GetComponent<EffectsVolume>() is not null || e.GetComponent<MusicVolume>() is not null) return;
        e.AddComponent<EffectsVolume>();
    }
}
