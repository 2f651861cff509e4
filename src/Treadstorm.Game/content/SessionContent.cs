using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Road;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content;

/// <summary>
/// The session's own tuning: score and combo pace, ground and tank speeds (the world and
/// player content may refine them), the stages of the death screen, its sounds, and the identifiers
/// registered with the game service.
/// </summary>
public static class SessionContent
{
    public const string LeaderboardId = "treadstorm.best_score";

    /// <summary>Achievement identifiers at the game service, by the name the game checks them under.</summary>
    public static readonly IReadOnlyDictionary<string, string> AchievementIds = new Dictionary<string, string>
    {
        ["Fighter"] = "treadstorm.fighter",
        ["Warrior"] = "treadstorm.warrior",
        ["Soldier"] = "treadstorm.soldier",
        ["GoodOne"] = "treadstorm.good_one",
        ["ExellentOne"] = "treadstorm.excellent_one",
        ["PerfectOne"] = "treadstorm.perfect_one",
        ["Burst"] = "treadstorm.burst",
        ["WinningStreak"] = "treadstorm.winning_streak",
        ["Champion"] = "treadstorm.champion",
        ["Housecleaner"] = "treadstorm.housecleaner",
        ["Housekeeper"] = "treadstorm.housekeeper",
        ["Purificator"] = "treadstorm.purificator",
        ["Woodman"] = "treadstorm.woodman",
        ["Woodcutter"] = "treadstorm.woodcutter",
        ["Lumberjack"] = "treadstorm.lumberjack",
        ["TurretKiller"] = "treadstorm.turret_killer",
        ["TurretSlayer"] = "treadstorm.turret_slayer",
        ["TurretDestroyer"] = "treadstorm.turret_destroyer",
        ["GarbageCollector"] = "treadstorm.garbage_collector",
        ["MetalSlug"] = "treadstorm.metal_slug",
        ["IronScrap"] = "treadstorm.iron_scrap",
        ["DoubleHit"] = "treadstorm.double_hit",
        ["RapidShots"] = "treadstorm.rapid_shots",
        ["Supersonic"] = "treadstorm.supersonic",
        ["Radiation"] = "treadstorm.radiation",
    };

    public static void Build(World world, SessionController sup)
    {
        ApplyIdentifiers(sup);
        var tuning = TuningContent.Load();
        AchievementProgress.Of(world)!.Tiers = tuning.Achievements;

        var score = ScoreKeeper.Of(world)!;
        score.ScoreMovement = tuning.Score.Travel;
        score.RestartComboTimer = tuning.Score.ComboWindow;
        score.DifficultyScoreMod = 1;

        var pace = Pace.Of(world)!;
        pace.GroundSpeed = tuning.Speed.Ground;
        pace.TuneTank(tuning.Speed.TankMin, tuning.Speed.TankMax);

        var ground = GroundStream.Of(world)!;
        ground.EndLevelText = "Sector cleared!";
        ground.EndLevelTimer = tuning.Notices.SectorCleared;
        ground.FirstTileNoticeText = "New sector ahead";
        ground.FirstTileNoticeTimer = tuning.Notices.NewSector;
        ground.EndGameNoticeText = "FINAL STRETCH";
        ground.EndGameNoticeTimer = tuning.Notices.FinalStretch;
        SessionScreens.Of(world)!.IsVisualDamageEnable = true;

        var root = sup.Entity;
        var sounds = SessionSounds.Of(world)!;
        // The music and the chime belong to the screens, which hold and play them; the loops of the
        // road hold with the game's clock.
        sounds.MainTrack = Sound(root, "Music", Sounds.Music, loop: true, playOnCreate: true, volume: 0.6f, realTime: true);
        sounds.PlayerTankShotSound = Sound(root, "PlayerTankShotSound", Sounds.PlayerShot, loop: true, playOnCreate: true, volume: 0.5f);
        sounds.RocketSound = Sound(root, "RocketSound", Sounds.Rocket, loop: true, playOnCreate: false, volume: 0.8f);
        sounds.SignInChime = Sound(root, "SignInChime", Sounds.BeepGo, loop: false, playOnCreate: false, volume: 0.7f, realTime: true);
        // On the session's own entity: the voice adds no entity to the world.
        sounds.TankVoice = root.AddComponent<AudioSource>();
        sounds.TankVoice.Clip = Sounds.PlayerHit;

        sup.ParkedPoint = world.CreateEntity("PPoint", root.Transform);

        // The death screen's reveal: the score counts up, then best score, lives, continue, home.
        if (sup.DeathScreen.IsAlive())
        {
            var screen = sup.DeathScreen!;
            screen.Pause1 = tuning.DeathScreen.BeforeScore;
            screen.Pause2 = tuning.DeathScreen.Counting;
            screen.Pause3 = tuning.DeathScreen.BeforeLives;
            screen.Pause4 = tuning.DeathScreen.BeforeContinue;
            screen.Pause5 = tuning.DeathScreen.BeforeHome;
            screen.Pause6 = 0;
        }
    }

    /// <summary>Writes the leaderboard into the controller and every achievement's identifier into
    /// the achievement progress's field of the same name.</summary>
    public static void ApplyIdentifiers(SessionController sup)
    {
        sup.LeaderboardId = LeaderboardId;
        var progress = AchievementProgress.Of(sup.World)!;
        foreach (var (name, id) in AchievementIds)
            AchievementField(name).SetValue(progress, id);
    }

    /// <summary>The achievement progress's field that holds the identifier of the achievement stored as <paramref name="key"/>.</summary>
    public static System.Reflection.FieldInfo AchievementField(string key) =>
        typeof(AchievementProgress).GetField(key == AchievementProgress.ExcellentOneKey ? nameof(AchievementProgress.ExcellentOne) : key)
        ?? throw new InvalidOperationException($"no achievement field '{key}' on the achievement progress");

    private static AudioSource Sound(Entity parent, string name, string clip, bool loop, bool playOnCreate, float volume, bool realTime = false)
    {
        var e = parent.CreateChild(name);
        var source = e.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.RealTime = realTime;
        // The source is already live here, so its own start-on-create has passed: start it by hand.
        if (playOnCreate) source.Play();
        return source;
    }
}
