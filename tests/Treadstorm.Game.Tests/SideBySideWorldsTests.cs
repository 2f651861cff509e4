using System.Text.Json;
using Treadstorm.Host;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Tests;

/// <summary>Worlds in one process share nothing: the pilot's runs played frame by frame side by side
/// come out as each one does alone.</summary>
public class SideBySideWorldsTests
{
    private const int Frames = 60 * 40;

    private sealed class Game
    {
        public readonly World World;
        public int MostChips;
        private ulong _states;

        public Game(int seed)
        {
            World = new World(new WorldOptions { Seed = seed, RethrowExceptions = true });
            GameBoot.Build(World, new BootOptions { Autoplay = true, QuickStart = true });
        }

        public void Frame()
        {
            World.RunFrame(1f / 60);
            MostChips = Math.Max(MostChips, ChipBurst.LiveIn(World));
            // Where everything stood after each frame, chips included (they live under a second).
            _states = (_states ^ HeadlessHost.StateHash(World)) * 1099511628211UL;
        }

        public string Figures() =>
            JsonSerializer.Serialize(GameBoot.Summary(World)) + $" states {_states} chips {MostChips}";
    }

    private static string Alone(int seed)
    {
        var game = new Game(seed);
        using var _ = game.World;
        for (int n = 0; n < Frames; n++) game.Frame();
        return game.Figures();
    }

    [Fact]
    public void Worlds_stepped_in_turn_play_as_each_does_alone()
    {
        string five = Alone(5), seventeen = Alone(17);

        // Two of one seed and one of another, their frames interleaved.
        Game[] games = [new Game(5), new Game(17), new Game(5)];
        try
        {
            for (int n = 0; n < Frames; n++)
                foreach (var g in games) g.Frame();

            Assert.True(games[0].MostChips > 0, "no chips flew, so their spread was never compared");
            Assert.Equal(five, games[0].Figures());
            Assert.Equal(seventeen, games[1].Figures());
            Assert.Equal(five, games[2].Figures());
            Assert.NotEqual(five, seventeen);
        }
        finally
        {
            foreach (var g in games) g.World.Dispose();
        }
    }
}
