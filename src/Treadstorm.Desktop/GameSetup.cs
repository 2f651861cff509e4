using Treadstorm.Game;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>Builds what the front end runs: the game, or a fixed test scene; and the game's own summary figures.</summary>
internal sealed class GameSetup
{
    private readonly bool _game;

    private GameSetup(bool game) => _game = game;

    public static GameSetup Build(World world, LaunchOptions options, Preferences prefs)
    {
        if (options.DrawBench)
        {
            TestScene.BuildCrowd(world);
            return new GameSetup(false);
        }
        if (options.TestScene)
        {
            TestScene.Build(world);
            return new GameSetup(false);
        }
        GameBoot.Build(world, new BootOptions
        {
            Autoplay = options.Autoplay,
            QuickStart = options.QuickStart,
            MusicVolume = prefs.MusicVolume,
            EffectsVolume = prefs.EffectsVolume,
            ScreenShake = prefs.ScreenShake,
            PremiumSkin = prefs.PremiumSkin,
            StatBoost = prefs.StatBoost,
            ReduceMotion = prefs.ReduceMotion,
            TextSize = prefs.UiScale,
            Bindings = prefs.Bindings,
        });
        return new GameSetup(true);
    }

    public IReadOnlyList<KeyValuePair<string, object?>> SummaryFields(World world)
    {
        if (!_game) return [];
        var fields = new List<KeyValuePair<string, object?>>();
        foreach (var (k, v) in GameBoot.Summary(world)) fields.Add(new(k, v));
        // Where the player's tank stands at exit, so a script can check its steering; null without one.
        var tank = GameBoot.PlayerPosition(world);
        fields.Add(new("tank_x", tank?.X));
        fields.Add(new("tank_z", tank?.Z));
        return fields;
    }
}
