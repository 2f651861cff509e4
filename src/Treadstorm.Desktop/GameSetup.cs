using System.Reflection;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>Builds what the front end runs: the game, or the fixed test scene; and the game's own summary figures.</summary>
internal sealed class GameSetup
{
    private readonly Func<World, IReadOnlyList<KeyValuePair<string, object>>>? _summary;

    private GameSetup(Func<World, IReadOnlyList<KeyValuePair<string, object>>>? summary) => _summary = summary;

    public bool IsTestScene { get; private init; }

    public static GameSetup Build(World world, LaunchOptions options)
    {
        if (options.TestScene || options.DrawBench)
        {
            if (options.DrawBench) TestScene.BuildCrowd(world);
            else TestScene.Build(world);
            return new GameSetup(null) { IsTestScene = true };
        }
        return GameEntry.Boot(world, options);
    }

    public IReadOnlyList<KeyValuePair<string, object>> SummaryFields(World world) =>
        _summary?.Invoke(world) ?? [];

    /// <summary>Finds the game's entry point.</summary>
    private static class GameEntry
    {
        public static GameSetup Boot(World world, LaunchOptions options)
        {
            var asm = typeof(Treadstorm.Game.Sprites).Assembly;
            var boot = asm.GetType("Treadstorm.Game.GameBoot");
            var bootOptionsType = asm.GetType("Treadstorm.Game.BootOptions");
            if (boot is null || bootOptionsType is null)
            {
                world.Log("the game is not built yet; showing the test scene");
                TestScene.Build(world);
                return new GameSetup(null) { IsTestScene = true };
            }
            var bo = Activator.CreateInstance(bootOptionsType)!;
            bootOptionsType.GetField("Autoplay")?.SetValue(bo, options.Autoplay);
            bootOptionsType.GetProperty("Autoplay")?.SetValue(bo, options.Autoplay);
            bootOptionsType.GetField("QuickStart")?.SetValue(bo, options.QuickStart);
            bootOptionsType.GetProperty("QuickStart")?.SetValue(bo, options.QuickStart);
            try
            {
                boot.GetMethod("Build", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, [world, bo]);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                throw ex.InnerException;
            }
            var summary = boot.GetMethod("Summary", BindingFlags.Public | BindingFlags.Static);
            return new GameSetup(summary is null ? null : w => (IReadOnlyList<KeyValuePair<string, object>>)summary.Invoke(null, [w])!);
        }
    }
}
