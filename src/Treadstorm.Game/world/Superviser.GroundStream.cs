using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

// The session controller's share of the ground stream: laying tiles, moving from level to level
// and entering the final phase.
public sealed partial class Superviser
{
    /// <summary>The pool every tile of the final phase is drawn from.</summary>
    public const int FinalPhasePool = 5;

    /// <summary>Seconds of game time between a new game tile and the memory collection it earns.</summary>
    public const float CollectAfterTile = 4f;

    /// <summary>The two background tiles of the idle playfield.</summary>
    public void BackGround()
    {
        if (BackGrondPlat.Count == 0) return;
        random = World.Random.Range(0, BackGrondPlat.Count);
        secondPlatf = LayTile(BackGrondPlat[random], FirstPointPlatformOnStart);
        random = World.Random.Range(0, BackGrondPlat.Count);
        firstPlatf = LayTile(BackGrondPlat[random], SecondPointPlatformOnStart);
    }

    /// <summary>One more background tile at the front of the road.</summary>
    public void NextBackGroundPlat()
    {
        if (BackGrondPlat.Count == 0) return;
        random = World.Random.Range(0, BackGrondPlat.Count);
        LayAhead(BackGrondPlat[random]);
    }

    /// <summary>One more game tile at the front of the road, from the pool the level names; keeps the
    /// level bookkeeping and its messages.</summary>
    public void SpawnGamePlane()
    {
        CountPlatToLives += 1;
        addLifes();

        if (EndGame)
        {
            if (FinalPhasePool < difficultyVariantsMeadows.Count)
            {
                var pool = difficultyVariantsMeadows[FinalPhasePool];
                pool.GetRandomPlatform();
                if (pool.nextPlatform.IsAlive()) LayAhead(pool.nextPlatform!);
            }
            GCtimer = CollectAfterTile;
            return;
        }

        i = a;
        if (MeadowsSetting)
        {
            // The content check makes every entry name a pool; a broken list lays no tile rather than fail.
            if (i < TimeLvlList.Count && TimeLvlList[i] >= 0 && TimeLvlList[i] < difficultyVariantsMeadows.Count)
            {
                var pool = difficultyVariantsMeadows[TimeLvlList[i]];
                pool.GetRandomPlatform();
                if (pool.nextPlatform.IsAlive()) LayAhead(pool.nextPlatform!);
            }
            a += 1;
        }

        if (a == TimeLvlList.Count)
        {
            if (ProgressLvlBar.IsAlive()) ProgressLvlBar!.MaxValue = TimeLvlList.Count;
            (GetComponent<LvlList>() ?? _lvlList)?.ChangeLvl();
        }
        if (a == TimeLvlList.Count && _NotificationController.IsAlive())
        {
            var record = new NotificationSetting(_endLvlTimer, EndLvl);
            _NotificationController!.NotificationList.Clear();
            _NotificationController.NotificationList.Add(record);
        }
        if (a == 1 && _NotificationController.IsAlive())
        {
            _NotificationController!.NotificationList.Add(new NotificationSetting(FirstPlatformNotifTimer, FirstPlatformNotifText));
        }

        GCtimer = CollectAfterTile;
    }

    /// <summary>Goes on after a level: the tank back at its place with half its health again, time
    /// running, and the next tile laid.</summary>
    public void StartNewLvl()
    {
        if (ProgressLvlBar.IsAlive()) ProgressLvlBar!.MaxValue = TimeLvlList.Count;
        BDebris = false;
        if (Player.IsAlive()) Player!.Transform.Position = PlayerContent.TankStart;
        World.Time.TimeScale = 1;
        if (RespawnInterface.IsAlive()) RespawnInterface!.SetActive(false);
        var stat = Player.IsAlive() ? Player!.GetComponent<Player_Tank_Stat>() : null;
        if (stat is not null) stat.CurrentHealth += 0.5f * stat.MaxHealth;
        SpawnGamePlane();
    }

    /// <summary>When the last level has just been entered, the final phase begins and says so.</summary>
    public void CheckLVL()
    {
        var list = GetComponent<LvlList>() ?? _lvlList;
        if (list is null || list.Intlvlnow != list.lvlLogic.Count) return;
        if (EndGameNotif.IsAlive())
        {
            var at = NotigEndGamePoint.IsAlive() ? NotigEndGamePoint!.Transform.Position : Vector3.Zero;
            not = World.Instantiate(EndGameNotif!, at, EndGameNotif!.Transform.Rotation);
            var label = not.GetComponentInChildren<TextLabel>(includeInactive: true);
            if (label is not null) label.Text = stringEndGameNotif;
            not.SetActive(true);
            World.Destroy(not, timerEndGameNotif);
        }
        list.Intlvlnow = 99;
        EndGame = true;
    }

    /// <summary>The bar at the top shows how far the run is through the current level: the level's
    /// game tiles laid so far out of all of them. The final stretch has no end, so there it stays full.</summary>
    public void ShowLevelProgress()
    {
        if (!ProgressLvlBar.IsAlive()) return;
        var bar = ProgressLvlBar!;
        if (EndGame || TimeLvlList.Count == 0)
        {
            bar.MinValue = 0;
            bar.MaxValue = 1;
            bar.Value = GameIsStart ? 1 : 0;
            return;
        }
        bar.MinValue = 0;
        bar.MaxValue = TimeLvlList.Count;
        bar.Value = GameIsStart ? Math.Clamp(a, 0, TimeLvlList.Count) : 0;
    }

    // A tile laid at a start point.
    private Entity? LayTile(Entity template, Transform? at)
    {
        if (!template.IsAlive()) return null;
        var pos = at.IsAlive() ? at!.Position : Vector3.Zero;
        var rot = at.IsAlive() ? at!.Rotation : Quaternion.Identity;
        return World.Instantiate(template, pos, rot);
    }

    // The placement rule: one tile length ahead of where the frontmost tile is now, turned like it;
    // the new tile becomes the frontmost. It is laid on the ground plane rather than at the front
    // tile's height: background tiles sink a little as they start, and stacked from tile to tile
    // that would carry the road below the recycling sensor.
    private void LayAhead(Entity template)
    {
        Entity tile;
        if (secondPlatf.IsAlive())
        {
            var front = secondPlatf!.Transform.Position;
            tile = World.Instantiate(template, new Vector3(front.X, 0, front.Z + GroundTiles.TileLength), secondPlatf.Transform.Rotation);
        }
        else
            tile = LayTile(template, FirstPointPlatformOnStart)!;
        secondPlatf = tile;
    }
}
