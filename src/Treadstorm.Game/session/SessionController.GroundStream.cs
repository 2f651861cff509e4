using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Session;

// The session controller's share of the ground stream: laying tiles, moving from level to level
// and entering the final phase.
public sealed partial class SessionController
{
    /// <summary>The pool every tile of the final phase is drawn from.</summary>
    public const int FinalPhasePool = 5;

    /// <summary>Seconds of game time between a new game tile and the memory collection it earns.</summary>
    public const float CollectAfterTile = 4f;

    /// <summary>The two background tiles of the idle playfield.</summary>
    public void BackGround()
    {
        if (BackgroundTiles.Count == 0) return;
        BackgroundTileIndex = World.Random.Range(0, BackgroundTiles.Count);
        SecondStartTile = LayTile(BackgroundTiles[BackgroundTileIndex], FirstPointPlatformOnStart);
        BackgroundTileIndex = World.Random.Range(0, BackgroundTiles.Count);
        FirstStartTile = LayTile(BackgroundTiles[BackgroundTileIndex], SecondPointPlatformOnStart);
    }

    /// <summary>One more background tile at the front of the road.</summary>
    public void NextBackGroundPlat()
    {
        if (BackgroundTiles.Count == 0) return;
        BackgroundTileIndex = World.Random.Range(0, BackgroundTiles.Count);
        LayAhead(BackgroundTiles[BackgroundTileIndex]);
    }

    /// <summary>One more game tile at the front of the road, from the pool the level names; keeps the
    /// level bookkeeping and its messages.</summary>
    public void SpawnGamePlane()
    {
        TilesTowardContinue += 1;
        AddLifes();

        if (EndGame)
        {
            if (FinalPhasePool < TilePools.Count)
            {
                var pool = TilePools[FinalPhasePool];
                pool.GetRandomPlatform();
                if (pool.NextTile.IsAlive()) LayAhead(pool.NextTile!);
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
                pool.GetRandomPlatform();
                if (pool.NextTile.IsAlive()) LayAhead(pool.NextTile!);
            }
            ActiveTileIndex += 1;
        }

        if (ActiveTileIndex == LevelPools.Count)
        {
            if (ProgressLevelBar.IsAlive()) ProgressLevelBar!.MaxValue = LevelPools.Count;
            (GetComponent<LevelList>() ?? Levels)?.ChangeLevel();
        }
        if (ActiveTileIndex == LevelPools.Count && MessageLine.IsAlive())
        {
            var record = new QueuedMessage(EndLevelTimer, EndLevelText);
            MessageLine!.NotificationList.Clear();
            MessageLine.NotificationList.Add(record);
        }
        if (ActiveTileIndex == 1 && MessageLine.IsAlive())
        {
            MessageLine!.NotificationList.Add(new QueuedMessage(FirstPlatformNotifTimer, FirstPlatformNotifText));
        }

        CollectTimer = CollectAfterTile;
    }

    /// <summary>Goes on after a level: the tank back at its place with half its health again, time
    /// running, and the next tile laid.</summary>
    public void StartNewLevel()
    {
        if (ProgressLevelBar.IsAlive()) ProgressLevelBar!.MaxValue = LevelPools.Count;
        DebrisActive = false;
        if (Player.IsAlive()) Player!.Transform.Position = PlayerContent.TankStart;
        World.Time.TimeScale = 1;
        if (RespawnInterface.IsAlive()) RespawnInterface!.SetActive(false);
        var stat = Player.IsAlive() ? Player!.GetComponent<PlayerTankStats>() : null;
        if (stat is not null) stat.CurrentHealth += 0.5f * stat.MaxHealth;
        SpawnGamePlane();
    }

    /// <summary>When the last level has just been entered, the final phase begins and says so.</summary>
    public void CheckLVL()
    {
        var list = GetComponent<LevelList>() ?? Levels;
        if (list is null || list.Intlvlnow != list.LevelLogic.Count) return;
        if (EndGameNotice.IsAlive())
        {
            var at = EndGameNoticePoint.IsAlive() ? EndGameNoticePoint!.Transform.Position : Vector3.Zero;
            EndGameNoticePrefab = World.Instantiate(EndGameNotice!, at, EndGameNotice!.Transform.Rotation);
            var label = EndGameNoticePrefab.GetComponentInChildren<TextLabel>(includeInactive: true);
            if (label is not null) label.Text = EndGameNoticeText;
            EndGameNoticePrefab.SetActive(true);
            World.Destroy(EndGameNoticePrefab, EndGameNoticeTimer);
        }
        list.Intlvlnow = 99;
        EndGame = true;
    }

    /// <summary>The bar at the top shows how far the run is through the current level: the level's
    /// game tiles laid so far out of all of them. The final stretch has no end, so there it stays full.</summary>
    public void ShowLevelProgress()
    {
        if (!ProgressLevelBar.IsAlive()) return;
        var bar = ProgressLevelBar!;
        if (EndGame || LevelPools.Count == 0)
        {
            bar.MinValue = 0;
            bar.MaxValue = 1;
            bar.Value = GameIsStart ? 1 : 0;
            return;
        }
        bar.MinValue = 0;
        bar.MaxValue = LevelPools.Count;
        bar.Value = GameIsStart ? Math.Clamp(ActiveTileIndex, 0, LevelPools.Count) : 0;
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
            tile = LayTile(template, FirstPointPlatformOnStart)!;
        SecondStartTile = tile;
    }
}
