using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

namespace Treadstorm.Game;

/// <summary>How the game is brought up: by a player, or by the built-in pilot for soak runs.</summary>
public sealed record BootOptions
{
    /// <summary>The game plays itself through the pointer and the on-screen buttons.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the pilot plays as a fair, average player would, for
    /// balance measurements, instead of the soak pilot with its idle spells.</summary>
    public bool BalancePilot { get; init; }

    /// <summary>A run starts at launch, as if the start button had been pressed.</summary>
    public bool QuickStart { get; init; }

    /// <summary>Where the music and effects sliders start; the front end keeps the player's last values.</summary>
    public float MusicVolume { get; init; } = UiContent.StartMusicVolume;
    public float EffectsVolume { get; init; } = UiContent.StartEffectsVolume;

    /// <summary>The player's screen-shake switch as the front end kept it; null when it has none.</summary>
    public bool? ScreenShake { get; init; }

    /// <summary>The settings screen's two switches as the front end kept them.</summary>
    public bool PremiumSkin { get; init; }
    public bool StatBoost { get; init; }

    /// <summary>Calmer shaking and flashes (the settings screen's reduce-motion switch).</summary>
    public bool ReduceMotion { get; init; }

    /// <summary>The player's key and pad bindings as the front end kept them (null: the defaults).</summary>
    public string? Bindings { get; init; }

    /// <summary>How large the screens' text reads, in percent (80 to 150).</summary>
    public int TextSize { get; init; } = 100;
}

/// <summary>The settings screen's switches, for the front end to remember.</summary>
public readonly record struct PlayerSwitches(bool PremiumSkin, bool StatBoost, bool ReduceMotion = false);

/// <summary>Builds a whole game into a world, and reports what a launch has seen.</summary>
public static class GameBoot
{
    public static SessionController Build(World world, BootOptions options)
    {
        // The session controller comes first so that its start-up runs before every component that
        // reads it in its own.
        var root = world.CreateEntity("Superviser");
        root.Tag = Tags.Session;
        var sup = root.AddComponent<SessionController>();
        sup.IsPremiumSkinOn = options.PremiumSkin;
        sup.IsStatBoostOn = options.StatBoost;
        root.AddComponent<MotionSetting>().Reduced = options.ReduceMotion;
        root.AddComponent<ControlsSetting>().Bindings = ControlBindings.Parse(options.Bindings);
        sup.DeathScreen = root.AddComponent<DeathScreen>();
        root.AddComponent<RunStatistics>();
        ShakePreference.Hold(world, root, options.ScreenShake);

        Sounds.RegisterAll(world);
        Layers.SetMatrix(world);

        SessionContent.Build(world, sup);
        // The tank and its towers come before the road, so loot boxes on the tiles can hold them.
        PlayerContent.Build(world, sup);
        WorldContent.Build(world, sup);
        EventContent.Build(world);
        EffectsContent.Build(world);
        WorldContent.CheckArmour(world);
        UiContent.Build(world, sup, options);
        return sup;
    }

    /// <summary>The launch's figures for the exit summary, in a fixed order.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> Summary(World world)
    {
        var stats = world.FindWithTag(Tags.Session)?.GetComponent<RunStatistics>();
        return stats is not null ? stats.Summary(world) : Array.Empty<KeyValuePair<string, object>>();
    }

    /// <summary>Where the music and effects sliders stand now, for the front end to remember.</summary>
    public static (float Music, float Effects)? Volumes(World world)
    {
        var sounds = world.FindWithTag(Tags.Session)?.GetComponent<SessionSounds>();
        if (sounds is null || !sounds.MusicVolume.IsAlive() || !sounds.GameSoundVolume.IsAlive()) return null;
        return (sounds.MusicVolume!.Value, sounds.GameSoundVolume!.Value);
    }

    /// <summary>Pauses the run now, as the player's pause button would (the front end asks when the
    /// window loses focus). False, and nothing happens, when that button is not showing or is locked:
    /// in a menu, on a death screen, during the countdown.</summary>
    public static bool PauseNow(World world)
    {
        var button = UiContent.Of(world)?.PauseButton;
        if (button is null || !button.Entity.ActiveInWorld || !button.Interactable || !button.Enabled) return false;
        button.Click();
        return true;
    }

    /// <summary>True while no run is going (the home screen, settings, records, the screen after a
    /// run): nothing there moves faster than the road scrolling behind the menu, so the front end
    /// may show it at a calmer rate. False without a game.</summary>
    public static bool InMenus(World world) => SessionController.Of(world) is { GameIsStart: false };

    /// <summary>The front end is about to close the world (window closed, a stop signal, the frame
    /// limit): a run still going is over and is sent to the leaderboard before the last save.</summary>
    public static void LaunchEnding(World world) =>
        world.FindWithTag(Tags.Session)?.GetComponent<SessionController>()?.LaunchEnding();

    /// <summary>Where the settings screen's switches stand now, or null when there is no game.</summary>
    public static PlayerSwitches? Switches(World world)
    {
        var sup = world.FindWithTag(Tags.Session)?.GetComponent<SessionController>();
        return sup is null ? null : new PlayerSwitches(sup.IsPremiumSkinOn, sup.IsStatBoostOn, MotionSetting.IsReduced(world));
    }

    /// <summary>The player's key and pad bindings in this world, or null when it has no game.</summary>
    public static ControlBindings? Controls(World world) => ControlsSetting.Of(world);

    /// <summary>Whether the player has the view shake on, for the front end to remember.</summary>
    public static bool ScreenShakeOn(World world) => ShakePreference.IsOn(world);

    /// <summary>Where the player's tank stands, or null when there is none.</summary>
    public static System.Numerics.Vector3? PlayerPosition(World world)
    {
        var sup = world.FindWithTag(Tags.Session)?.GetComponent<SessionController>();
        return sup is not null && sup.Player.IsAlive() ? sup.Player!.Transform.Position : null;
    }
}
