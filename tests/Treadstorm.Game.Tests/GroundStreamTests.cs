/*
 * Drives the ground stream on a small hand-built road and checks which tiles it lays, where, and
 * how levels, messages and the final phase follow from them. RoadFixture builds the world; tests
 * that need game tiles first enter a level, then call SpawnGamePlane or run frames until the
 * sensor has tiles laid, and read positions, pools and level numbers back. SecondStartTile is the
 * front tile, the one the next is laid ahead of. Pool numbers are recovered from tile names, so
 * the names given in the fixture are part of the checks.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>
/// A bare road: the session controller (switched off, so only the stream's own operations run),
/// six pools of two tiles each, levels as each case needs, a message line, start points and the
/// recycling sensor.
/// </summary>
internal sealed class RoadFixture : IDisposable
{
    public readonly World World = new(new WorldOptions { Seed = 3, RethrowExceptions = true });
    public readonly SessionController Sup;
    public GroundStream Ground => GroundStream.Of(World)!;
    public ScoreKeeper Score => ScoreKeeper.Of(World)!;
    public LivesAndContinues Lives => LivesAndContinues.Of(World)!;
    public readonly LevelList Levels;
    public readonly MessageLine Messages;
    public readonly Entity Background;

    /// <summary>
    /// Each array is one level and each number in it the index of a pool, one per tile: { 1 }, { 3,
    /// 4 } means one tile from pool 1, then one each from pools 3 and 4. An empty array makes a
    /// level without tiles.
    /// </summary>
    public RoadFixture(params int[][] levels)
    {
        var root = World.CreateEntity("Superviser");
        root.Tag = Tags.Session;
        Sup = root.AddComponent<SessionController>();
        Sup.Enabled = false;
        Levels = root.AddComponent<LevelList>();
        Sup.Levels = Levels;
        Layers.SetMatrix(World);

        Background = Tile("Background", game: false);
        Ground.BackgroundTiles.Add(Background);
        // The final phase draws from index 5, so all six pools have to exist even where a level
        // names only one. The digit in each tile name is what PoolOf reads back, which limits the
        // indices to 0 to 9.
        for (int p = 0; p < 6; p++)
        {
            var pool = root.CreateChild("Pool" + p).AddComponent<TilePool>();
            pool.Tiles.Add(Tile($"P{p}a", game: true));
            pool.Tiles.Add(Tile($"P{p}b", game: true));
            Ground.TilePools.Add(pool);
        }
        foreach (var entries in levels)
        {
            var level = root.CreateChild("Level").AddComponent<Level>();
            level.Pools.AddRange(entries);
            level.MeadowsSetting = true;
            Levels.LevelLogic.Add(level);
        }

        Messages = World.CreateEntity("Messages").AddComponent<MessageLine>();
        SessionScreens.Of(Sup.World)!.MessageLine = Messages;
        SessionScreens.Of(Sup.World)!.ProgressLevelBar = World.CreateEntity("Progress").AddComponent<UiSlider>();
        Ground.EndLevelText = "end of level";
        Ground.EndLevelTimer = 2;
        Ground.FirstTileNoticeText = "first tile";
        Ground.FirstTileNoticeTimer = 1;
        Ground.EndGameNoticeText = "final stretch";
        Ground.EndGameNoticeTimer = 3;
        // Defined switched off, so a test can see that the copy put on the road was switched on.
        Ground.EndGameNotice = World.Templates.Define("EndText", e => { e.AddComponent<TextLabel>(); e.SetActive(false); });
        Ground.EndGameNoticePoint = World.CreateEntity("EndTextPoint");

        // The two points are 16 apart, one plate length: the back tile reaches from -9 to 7 and
        // the front one from 7 to 23, without a gap.
        Ground.FirstPointTileOnStart = Marker("Front", new Vector3(0, 0, 15));
        Ground.SecondPointTileOnStart = Marker("Back", new Vector3(0, 0, -1));
        Sup.DestroyTilePoint = Marker("Sink", new Vector3(0, 0, -1000));
        // At speed 4 one 16-unit tile passes every 4 s, the figure behind the run times in the
        // tests.
        Pace.Of(Sup.World)!.GroundSpeed = 4;
        var sensor = World.CreateEntity("Sensor");
        // The height of -1 is the middle of the tiles' plates, which span -1.25 to -0.75, so a
        // tile that sank too far would slip under it.
        sensor.Transform.Position = new Vector3(0, -1, -30);
        sensor.AddComponent<TileRecycler>();
    }

    private Transform Marker(string name, Vector3 at)
    {
        var e = World.CreateEntity(name);
        e.Transform.Position = at;
        return e.Transform;
    }

    private Entity Tile(string name, bool game) => World.Templates.Define(name, e =>
    {
        e.Layer = Layers.Ground;
        // A multiplier other than 1 lets a test see it move from the tile to the score.
        if (game) e.AddComponent<GameTile>().DifficultyScoreMult = 2;
        else e.AddComponent<BackgroundTile>();
        var plate = e.AddComponent<BoxCollider>();
        plate.Center = new Vector3(0, -1, 0);
        plate.Size = new Vector3(16, 0.5f, 16);
    });

    /// <summary>The game tiles and background tiles in the world, nearest first.</summary>
    public List<Entity> Tiles() => World.Entities
        .Where(e => !e.IsDestroying && (e.GetComponent<GameTile>() is not null || e.GetComponent<BackgroundTile>() is not null))
        .OrderBy(e => e.Transform.Position.Z).ToList();

    /// <summary>Which pool a laid tile came from ("P3a" comes from pool 3).</summary>
    public static int PoolOf(Entity tile) => tile.Name[1] - '0';

    public List<string> MessageTexts() => Messages.NotificationList.Select(n => n.NotificationText).ToList();

    public void Run(float seconds)
    {
        // Rounds to whole frames of 1/60 s: 4.5 s gives 270 and 3.1 s gives 186.
        for (int n = 0; n < (int)MathF.Round(seconds * 60); n++) World.RunFrame(1f / 60);
    }

    public void Dispose() => World.Dispose();
}

public class GroundStreamTests
{
    [Fact]
    public void Tiles_are_laid_sixteen_ahead_of_where_the_front_tile_is_now()
    {
        using var road = new RoadFixture(new[] { 0, 0, 0 });
        road.Ground.Background();
        Assert.Equal(new Vector3(0, 0, 15), road.Ground.SecondStartTile!.Transform.Position);
        Assert.Equal(new Vector3(0, 0, -1), road.Ground.FirstStartTile!.Transform.Position);

        road.Ground.NextBackgroundTile();
        Assert.Equal(new Vector3(0, 0, 31), road.Ground.SecondStartTile!.Transform.Position);

        // The frontmost tile has travelled since it was laid: the next one goes ahead of where it is.
        road.Ground.SecondStartTile.Transform.Position = new Vector3(0, 0, 27.5f);
        // Entering a level loads the pools that the game tile is drawn from, so this comes before
        // the spawn.
        road.Levels.ChangeLevel();
        road.Ground.SpawnGamePlane();
        Assert.Equal(new Vector3(0, 0, 43.5f), road.Ground.SecondStartTile!.Transform.Position);
        Assert.NotNull(road.Ground.SecondStartTile.GetComponent<GameTile>());
    }

    [Fact]
    public void The_sensor_turns_background_into_game_tiles_once_a_run_is_on_and_keeps_the_road_whole()
    {
        using var road = new RoadFixture(new[] { 0, 1, 0, 1, 0, 1, 0, 1, 0, 1 }, new[] { 2, 2, 2, 2, 2, 2, 2, 2, 2, 2 });
        road.Ground.Background();

        // In the menus background tiles are replaced by background tiles.
        road.Run(4.5f);
        var tiles = road.Tiles();
        Assert.Equal(2, tiles.Count);
        Assert.All(tiles, t => Assert.NotNull(t.GetComponent<BackgroundTile>()));
        Assert.Equal(0, road.Lives.TilesTowardContinue);

        road.Sup.LevelChanged = true;
        road.Levels.ChangeLevel();
        // 16 s at speed 4 is 64 units, four tile lengths, which gives the 4 tiles counted below
        // and time for both background tiles to leave.
        road.Run(16);

        tiles = road.Tiles();
        Assert.Equal(2, tiles.Count);
        Assert.All(tiles, t => Assert.NotNull(t.GetComponent<GameTile>()));
        Assert.Equal(16f, tiles[1].Transform.Position.Z - tiles[0].Transform.Position.Z, 3);
        // The near tile still reaches past the bottom of the view and the far one past the top.
        Assert.True(tiles[0].Transform.Position.Z - 8 <= -9 && tiles[1].Transform.Position.Z + 8 >= 7);
        Assert.Equal(4, road.Lives.TilesTowardContinue);
        // The newest game tile set the score multiplier and gave up its own.
        Assert.Equal(2, road.Score.DifficultyScoreMod);
        Assert.Equal(1, road.Ground.SecondStartTile!.GetComponent<GameTile>()!.DifficultyScoreMult);
    }

    [Fact]
    public void The_menu_road_keeps_streaming_however_long_it_runs()
    {
        // Each background tile sinks a hair as it starts; laid on the one before, the sinking would add
        // up until the sensor's ray passed under the tiles and the road ran out.
        using var road = new RoadFixture(new[] { 0, 0 });
        road.Ground.Background();
        // 300 s at speed 4 is 1200 units or 75 tiles, so even a tiny sinking carried from tile to
        // tile would show: 0.01 each would make 0.75.
        road.Run(300);
        var tiles = road.Tiles();
        Assert.Equal(2, tiles.Count);
        // Sunk by 0.2 the plate spans -1.45 to -0.95 and still holds the sensor's height of -1.
        Assert.All(tiles, t => Assert.InRange(t.Transform.Position.Y, -0.2f, 0f));
        Assert.True(tiles[0].Transform.Position.Z - 8 <= -9 && tiles[1].Transform.Position.Z + 8 >= 7);
    }

    [Fact]
    public void With_the_ground_stopped_no_tile_moves_or_reaches_the_sensor()
    {
        using var road = new RoadFixture(new[] { 0, 0 });
        road.Ground.Background();
        Pace.Of(road.Sup.World)!.GroundSpeed = 0;
        // ToList takes the positions now; a lazy query would be evaluated after the run and
        // compare the road with itself.
        var before = road.Tiles().Select(t => t.Transform.Position).ToList();
        road.Run(30);
        Assert.Equal(before, road.Tiles().Select(t => t.Transform.Position).ToList());
        Assert.Equal(0, road.Lives.TilesTowardContinue);
    }

    [Fact]
    public void A_one_entry_level_changes_on_its_only_tile_without_the_first_tile_message()
    {
        using var road = new RoadFixture(new[] { 1 }, new[] { 3, 4 }, new[] { 4, 4 });
        road.Ground.Background();
        road.Levels.ChangeLevel();
        // The only tile is also the last, so the spawn that lays it already enters level 2 and
        // loads its pools. The tile itself still comes from the pool of level 1.
        road.Ground.SpawnGamePlane();

        Assert.Equal(1, RoadFixture.PoolOf(road.Ground.SecondStartTile!));
        Assert.Equal(2, road.Levels.CurrentLevel);
        Assert.Equal(0, road.Ground.ActiveTileIndex);
        Assert.Equal(new List<int> { 3, 4 }, road.Ground.LevelPools);
        Assert.Equal(1, SessionScreens.Of(road.Sup.World)!.ProgressLevelBar!.MaxValue);
        Assert.Empty(road.MessageTexts());

        // The first tile of a level of two or more says so.
        road.Ground.SpawnGamePlane();
        Assert.Equal(3, RoadFixture.PoolOf(road.Ground.SecondStartTile!));
        Assert.Equal(new[] { "first tile" }, road.MessageTexts());
        Assert.Equal(0, road.Ground.TileIndexInLevel);
        road.Ground.SpawnGamePlane();
        Assert.Equal(4, RoadFixture.PoolOf(road.Ground.SecondStartTile!));
        Assert.Equal(3, road.Levels.CurrentLevel);
        Assert.Equal(4f, road.Ground.CollectTimer);
    }

    [Fact]
    public void Entering_an_empty_last_level_ends_the_level_and_starts_the_final_phase()
    {
        using var road = new RoadFixture(new[] { 0, 2 }, Array.Empty<int>());
        road.Ground.Background();
        road.Levels.ChangeLevel();
        road.Ground.SpawnGamePlane();
        // An older message makes the difference between replacing the queue and adding to it
        // visible.
        road.Messages.NotificationList.Add(new QueuedMessage(5, "older message"));
        road.Ground.SpawnGamePlane();

        // The empty level was entered inside that spawn: its end message replaces the queue.
        Assert.Equal(new[] { "end of level" }, road.MessageTexts());
        Assert.Equal(2, road.Levels.CurrentLevel);
        Assert.False(road.Ground.EndGame);

        // The final phase takes two steps: the spawn enters the last level, and only this check
        // sets EndGame, moves the level number to 99 and shows the notice.
        road.Ground.CheckLevel();
        Assert.True(road.Ground.EndGame);
        Assert.Equal(99, road.Levels.CurrentLevel);
        var text = road.Ground.EndGameNoticePrefab!;
        Assert.True(text.ActiveSelf);
        Assert.Equal("final stretch", text.GetComponent<TextLabel>()!.Text);

        // From now on every tile comes from the sixth pool and the level bookkeeping stands still.
        for (int n = 0; n < 6; n++)
        {
            road.Ground.SpawnGamePlane();
            Assert.Equal(5, RoadFixture.PoolOf(road.Ground.SecondStartTile!));
        }
        Assert.Equal(99, road.Levels.CurrentLevel);
        Assert.Equal(0, road.Ground.ActiveTileIndex);

        road.Run(3.1f);
        Assert.False(text.IsAlive());
    }

    [Fact]
    public void A_run_started_in_the_final_phase_never_changes_level()
    {
        using var road = new RoadFixture(new[] { 0, 0 }, new[] { 1, 1 });
        road.Ground.Background();
        // Set before the level is entered. Five tiles are more than the two entries of the first
        // level, which would otherwise have given way after the second.
        road.Ground.EndGame = true;
        road.Levels.ChangeLevel();
        for (int n = 0; n < 5; n++) road.Ground.SpawnGamePlane();
        Assert.Equal(1, road.Levels.CurrentLevel);
        Assert.Equal(0, road.Ground.ActiveTileIndex);
        Assert.Equal(5, RoadFixture.PoolOf(road.Ground.SecondStartTile!));
    }

    [Fact]
    public void A_run_after_one_that_reached_the_final_phase_starts_at_the_first_level()
    {
        using var road = new RoadFixture(new[] { 1, 2 }, new[] { 3, 3 });
        road.Ground.Background();
        road.Sup.StartGame();
        road.Ground.SpawnGamePlane();
        road.Ground.SpawnGamePlane();
        // The two spawns used up the first level, and the last one is now current. That is enough
        // for the final phase, though its own two entries have not been laid.
        road.Ground.CheckLevel();
        Assert.True(road.Ground.EndGame);
        road.Ground.SpawnGamePlane();
        Assert.Equal(5, RoadFixture.PoolOf(road.Ground.SecondStartTile!));

        road.Sup.GamePaused();
        road.Sup.StartGame();
        // The same check that began the final phase must now find the run back at its first level,
        // or it would set EndGame again.
        road.Ground.CheckLevel();
        Assert.False(road.Ground.EndGame);
        road.Ground.SpawnGamePlane();
        Assert.Equal(1, RoadFixture.PoolOf(road.Ground.SecondStartTile!));
        road.Ground.SpawnGamePlane();
        Assert.Equal(2, RoadFixture.PoolOf(road.Ground.SecondStartTile!));
    }

    [Fact]
    public void A_pool_of_two_alternates_strictly()
    {
        using var road = new RoadFixture(new[] { 0 });
        var pool = road.Ground.TilePools[0];
        // Starting after index 0 makes the first draw index 1, so the sequence is 1, 0, 1, 0.
        pool.StartAfter(0);
        var drawn = new List<int>();
        for (int n = 0; n < 20; n++)
        {
            pool.Draw();
            drawn.Add(pool.Tiles.IndexOf(pool.DrawnTile!));
        }
        Assert.Equal(Enumerable.Range(0, 20).Select(n => n % 2 == 0 ? 1 : 0), drawn);
    }

    [Fact]
    public void Going_on_after_a_level_gives_back_half_the_health_uncapped_and_lays_the_next_tile()
    {
        using var road = new RoadFixture(new[] { 0, 1, 2 });
        road.Ground.Background();
        road.Levels.ChangeLevel();
        var tank = road.World.CreateEntity("Tank");
        var stat = tank.AddComponent<PlayerTankStats>();
        stat.MaxHealth = 100;
        // 80 plus half of the maximum, 50, gives 130, above the maximum of 100.
        stat.CurrentHealth = 80;
        tank.Transform.Position = new Vector3(2, 0, -7);
        road.Sup.Player = tank;
        SessionScreens.Of(road.Sup.World)!.RespawnInterface = road.World.CreateEntity("Respawn");
        // The debris flag, the frozen time and the displaced tank are set only so that
        // StartNewLevel can be seen to undo them.
        Pace.Of(road.Sup.World)!.DebrisActive = true;
        road.World.Time.TimeScale = 0;

        road.Sup.StartNewLevel();

        Assert.Equal(130, stat.CurrentHealth);
        Assert.Equal(PlayerContent.TankStart, tank.Transform.Position);
        Assert.Equal(1, road.World.Time.TimeScale);
        Assert.False(SessionScreens.Of(road.Sup.World)!.RespawnInterface!.ActiveSelf);
        Assert.False(Pace.Of(road.Sup.World)!.DebrisActive);
        Assert.Equal(3, SessionScreens.Of(road.Sup.World)!.ProgressLevelBar!.MaxValue);
        Assert.Equal(1, road.Lives.TilesTowardContinue);
        Assert.Equal(0, RoadFixture.PoolOf(road.Ground.SecondStartTile!));
        // The first tile of the run's first level says so too.
        Assert.Equal(new[] { "first tile" }, road.MessageTexts());
    }

    [Fact]
    public void The_tile_remover_clears_the_road_and_the_idle_playfield_is_laid_again()
    {
        using var road = new RoadFixture(new[] { 0, 0 });
        road.Ground.Background();
        road.Levels.ChangeLevel();
        road.Ground.SpawnGamePlane();
        var old = road.Tiles();
        Assert.Equal(3, old.Count);

        var remover = road.World.CreateEntity("Remover");
        remover.AddComponent<RoadSweep>();
        var volume = remover.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // The trigger is called by hand for each tile, so no frame has to run and nothing moves
        // while the road is cleared.
        foreach (var tile in old) remover.GetComponent<RoadSweep>()!.OnTriggerEnter(tile.GetComponent<Collider>()!);
        road.World.Destroy(remover);
        // A frame of zero length lets the removal and the new laying finish without moving
        // anything, so the new tiles stand exactly on their start points.
        road.World.RunFrame(0);

        var now = road.Tiles();
        Assert.All(old, t => Assert.False(t.IsAlive()));
        Assert.Equal(new[] { -1f, 15f }, now.Select(t => t.Transform.Position.Z));
        Assert.All(now, t => Assert.NotNull(t.GetComponent<BackgroundTile>()));
    }
}
