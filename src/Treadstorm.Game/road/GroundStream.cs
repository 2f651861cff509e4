using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Road;

/// <summary>
/// The ground stream: lays the road's tiles one after another, moves the run from level to level and
/// enters the final phase. It sits beside the session controller on the session's entity and has no
/// hooks of its own: the controller and the recycling sensor call it at their places in the frame.
/// </summary>
public sealed class GroundStream : Component
{
    /// <summary>The pool every tile of the final phase is drawn from.</summary>
    public const int FinalPhasePool = 5;

    /// <summary>Seconds of game time between a new game tile and the memory collection it earns.</summary>
    public const float CollectAfterTile = 4f;

    // What the content builds the road from.
    public List<Entity> BackgroundTiles = new();
    public List<TilePool> TilePools = new();
    public Transform? FirstPointTileOnStart;
    public Transform? SecondPointTileOnStart;
    public Transform? ThirdPointTileOnStart;
    public Entity? EndGameNotice;
    public Entity? EndGameNoticePoint;
    public string EndGameNoticeText = "";
    public float EndGameNoticeTimer;
    public string EndLevelText = "";
    public float EndLevelTimer;
    public string FirstTileNoticeText = "";
    public float FirstTileNoticeTimer;

    private int _backgroundTileIndex;

    /// <summary>The ground stream of <paramref name="world"/>, or null when it has none.</summary>
    public static GroundStream? Of(World world) => world.Parts.Get<GroundStream>();

    /// <summary>The tile laid second at start-up (the nearer one).</summary>
    public Entity? FirstStartTile { get; private set; }

    /// <summary>The frontmost tile: the next one is laid a tile length ahead of it.</summary>
    public Entity? SecondStartTile { get; private set; }

    /// <summary>The final phase's notice while it shows.</summary>
    public Entity? EndGameNoticePrefab { get; private set; }

    /// <summary>The pools of the level being played, one per game tile.</summary>
    public List<int> LevelPools { get; set; } = new();

    /// <summary>Game tiles of the level laid so far.</summary>
    public int ActiveTileIndex { get; set; }

    /// <summary>The place in the level of the newest game tile, which sets how hard its enemies are.</summary>
    public int TileIndexInLevel { get; set; }

    /// <summary>A level with game tiles has been entered.</summary>
    public bool LevelStarted { get; set; }

    /// <summary>The final phase: the last level is behind and every tile comes from the final pool.</summary>
    public bool EndGame { get; set; }

    /// <summary>Game time left until the memory collection a new game tile earned. It starts spent:
    /// nothing has been laid yet, and a collection in the very first frame would only hold up the
    /// frame a player sees first.</summary>
    public float CollectTimer { get; set; } = CollectionSpent;

    // Below the window in which a collection is due, so none is due until a tile sets the timer.
    private const float CollectionSpent = -2f;

    public override void OnCreate() => World.Parts.Set(this);

    /// <summary>The two background tiles of the idle playfield.</summary>
    public void Background()
    {
        if (BackgroundTiles.Count == 0) return;
        _backgroundTileIndex = World.Random.Range(0, BackgroundTiles.Count);
        SecondStartTile = LayTile(BackgroundTiles[_backgroundTileIndex], FirstPointTileOnStart);
        _backgroundTileIndex = World.Random.Range(0, BackgroundTiles.Count);
        FirstStartTile = LayTile(BackgroundTiles[_backgroundTileIndex], SecondPointTileOnStart);
    }

    /// <summary>One more background tile at the front of the road.</summary>
    public void NextBackgroundTile()
    {
        if (BackgroundTiles.Count == 0) return;
        _backgroundTileIndex = World.Random.Range(0, BackgroundTiles.Count);
        LayAhead(BackgroundTiles[_backgroundTileIndex]);
    }

    /// <summary>One more game tile at the front of the road, from the pool the level names; keeps the
    /// level bookkeeping and its messages.</summary>
    public void SpawnGamePlane()
    {
        var sup = SessionController.Of(World);
        LivesAndContinues.Of(World)?.GameTileLaid();

        if (EndGame)
        {
            if (FinalPhasePool < TilePools.Count)
            {
                var pool = TilePools[FinalPhasePool];
                pool.Draw();
                if (pool.DrawnTile.IsAlive()) LayAhead(pool.DrawnTile!);
            }
            CollectTimer = CollectAfterTile;
            return;
        }

        TileIndexInLevel = ActiveTileIndex;
        if (LevelStarted)
        {
            // The content check makes every entry name a pool; a broken list lays no tile rather than fail.
            if (TileIndexInLevel < LevelPools.Count && LevelPools[TileIndexInLevel] >= 0 && LevelPools[TileIndexInLevel] < TilePools.Count)
            {
                var pool = TilePools[LevelPools[TileIndexInLevel]];
                pool.Draw();
                if (pool.DrawnTile.IsAlive()) LayAhead(pool.DrawnTile!);
            }
            ActiveTileIndex += 1;
        }

        var screens = sup is not null ? SessionScreens.Of(World) : null;
        var bar = screens?.ProgressLevelBar;
        var messages = screens?.MessageLine;
        if (ActiveTileIndex == LevelPools.Count)
        {
            if (bar.IsAlive()) bar!.MaxValue = LevelPools.Count;
            (GetComponent<LevelList>() ?? sup?.Levels)?.ChangeLevel();
        }
        if (ActiveTileIndex == LevelPools.Count && messages.IsAlive())
        {
            var record = new QueuedMessage(EndLevelTimer, EndLevelText);
            messages!.NotificationList.Clear();
            messages.NotificationList.Add(record);
        }
        if (ActiveTileIndex == 1 && messages.IsAlive())
        {
            messages!.NotificationList.Add(new QueuedMessage(FirstTileNoticeTimer, FirstTileNoticeText));
        }

        CollectTimer = CollectAfterTile;
    }

    /// <summary>When the last level has just been entered, the final phase begins and says so.</summary>
    public void CheckLevel()
    {
        var list = GetComponent<LevelList>() ?? SessionController.Of(World)?.Levels;
        if (list is null || list.CurrentLevel != list.LevelLogic.Count) return;
        if (EndGameNotice.IsAlive())
        {
            var at = EndGameNoticePoint.IsAlive() ? EndGameNoticePoint!.Transform.Position : Vector3.Zero;
            EndGameNoticePrefab = World.Instantiate(EndGameNotice!, at, EndGameNotice!.Transform.Rotation);
            var label = EndGameNoticePrefab.GetComponentInChildren<TextLabel>(includeInactive: true);
            if (label is not null) label.Text = EndGameNoticeText;
            EndGameNoticePrefab.SetActive(true);
            World.Destroy(EndGameNoticePrefab, EndGameNoticeTimer);
        }
        list.CurrentLevel = 99;
        EndGame = true;
    }

    /// <summary>The bar at the top shows how far the run is through the current level: the level's
    /// game tiles laid so far out of all of them. The final stretch has no end, so there it stays full.</summary>
    public void ShowLevelProgress()
    {
        var sup = SessionController.Of(World);
        if (sup is null || SessionScreens.Of(World)?.ProgressLevelBar is not { } bar || !bar.IsAlive()) return;
        if (EndGame || LevelPools.Count == 0)
        {
            bar.MinValue = 0;
            bar.MaxValue = 1;
            bar.Value = sup.GameIsStart ? 1 : 0;
            return;
        }
        bar.MinValue = 0;
        bar.MaxValue = LevelPools.Count;
        bar.Value = sup.GameIsStart ? Math.Clamp(ActiveTileIndex, 0, LevelPools.Count) : 0;
    }

    /// <summary>One forced collection 4 s of game time after each new game tile, when the garbage of
    /// the spawn is likely to have settled.</summary>
    public void CollectGarbage()
    {
        float dt = Time.DeltaTime;
        CollectTimer -= dt;
        // Due within half a frame counts as due: a tile every 240 frames leaves the sum of 240 frame
        // times a few millionths short of 4 s, and the next tile would reset the timer first.
        if (CollectTimer < 0.5f * dt && CollectTimer > -1)
        {
            World.App.CollectMemory();
            CollectTimer = CollectionSpent;
        }
    }

    // A tile laid at a start point.
    private Entity? LayTile(Entity template, Transform? at)
    {
        if (!template.IsAlive()) return null;
        var position = at.IsAlive() ? at!.Position : Vector3.Zero;
        var rot = at.IsAlive() ? at!.Rotation : Quaternion.Identity;
        return World.Instantiate(template, position, rot);
    }

    // The placement rule: one tile length ahead of where the frontmost tile is now, turned like it;
    // the new tile becomes the frontmost. It is laid on the ground plane rather than at the front
    // tile's height: background tiles sink a little as they start, and stacked from tile to tile
    // that would carry the road below the recycling sensor.
    private void LayAhead(Entity template)
    {
        Entity tile;
        if (SecondStartTile.IsAlive())
        {
            var front = SecondStartTile!.Transform.Position;
            tile = World.Instantiate(template, new Vector3(front.X, 0, front.Z + GroundTile.TileLength), SecondStartTile.Transform.Rotation);
        }
        else
            tile = LayTile(template, FirstPointTileOnStart)!;
        SecondStartTile = tile;
    }
}
