using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content;

/// <summary>
/// Builds the road from the content files in content/tiles: the obstacle kinds of the legend, a
/// template for every ground tile, the pools and levels, the difficulty settings, the start points,
/// the recycling sensor and the clean-up volumes, and hands them to the session controller.
/// </summary>
public static class WorldContent
{
    // Two tiles cover the view (z -9 to +7 around the camera): the front one laid at 15, the back one
    // at -1. The sensor notices a tile when its near edge is 5 units ahead of it, i.e. when the tile's
    // far edge has just left the bottom of the screen, and a fresh tile is laid at the front.
    private static readonly Vector3 FrontStart = new(0, 0, 15);
    private static readonly Vector3 BackStart = new(0, 0, -1);
    private static readonly Vector3 SpareStart = new(0, 0, 31);

    // The sensor looks a unit under the road, where nothing but the tiles' plates has a collider, so
    // its ray can only meet tiles. The plates reach from half a unit to two and a half under the road:
    // a background tile sinks a little as it starts (more after a long frame), and stays in reach.
    private const float SensorDepth = -1f;
    private const float PlateCentre = -1.5f;
    private const float PlateThickness = 2f;
    private static readonly Vector3 SensorAt = new(0, SensorDepth, -30);
    private static readonly Vector3 DestroyPoint = new(0, 0, -1000);
    private static readonly Vector3 EndGameTextAt = new(0, 1, 2);

    // Ground sprites overlap their neighbours by half a unit so no seam opens between two frames.
    private static readonly Vector2 GroundSpriteSize = new(16, 17);
    private const int GroundOrder = -100;

    // Enemies come into play, and the player's shots end, as they cross the top edge of the view
    // (z +7); a tile is laid with its near row at 7.5, so its nearest enemies start inside. The
    // far edge of play, where the beam cannon's reach ends, is the same line.
    private static readonly Vector3 StatFactorAt = new(0, 0, 9.5f);
    private static readonly Vector3 StatFactorSize = new(40, 10, 5);
    private static readonly Vector3 FinishAt = new(0, 0, 7);

    // The clean-up volumes cover the whole stretch of road that can hold anything.
    private static readonly Vector3 CleanUpSize = new(40, 10, 110);

    /// <summary>Loads the shipped content next to the game.</summary>
    public static void Build(World world, SessionController sup) => Build(world, sup, ContentLoader.DefaultDirectory);

    /// <summary>Loads the content of <paramref name="directory"/>, checks it (throwing a
    /// <see cref="ContentException"/> listing every problem) and builds the world from it.</summary>
    public static void Build(World world, SessionController sup, string directory)
    {
        var data = ContentLoader.Load(directory, Shooters(world));
        // Kept by the world for the armour check, which runs once the player's guns are built.
        world.Parts.Set(data);

        var shared = new SharedTemplates(world);
        var obstacles = PrepareKinds(world, data, shared);

        var ground = GroundStream.Of(world)!;
        BuildBackgroundTiles(world, ground, data, obstacles, shared);
        BuildTilePools(world, sup.Entity, ground, data, obstacles, shared);
        BuildLevels(sup, data);
        BuildDifficulties(sup, data);

        PlaceMarkers(world, sup, ground);
        BuildDifficultyGate(world);
        BuildFinish(world);
        BuildTileSensor(world);

        BuildCleanUpVolumes(world, sup);
        sup.WreckSweep = shared.KillCrushable;
        ground.EndGameNotice = shared.EndGameText;
    }

    // ------------------------------------------------------------------ building steps

    /// <summary>Each legend line's kind prepares its templates once; the tiles then place its pieces by symbol.</summary>
    private static Dictionary<char, KindPiece> PrepareKinds(World world, WorldData data, SharedTemplates shared)
    {
        var context = new KindContext(world, data, shared);
        var obstacles = new Dictionary<char, KindPiece>();
        foreach (var entry in data.Legend.Values)
        {
            var piece = entry.KindDef!.Prepare(context, entry);
            obstacles[entry.Symbol] = piece;
            context.Pieces[entry.Name] = piece;
        }
        return obstacles;
    }

    private static void BuildBackgroundTiles(World world, GroundStream ground, WorldData data,
        Dictionary<char, KindPiece> obstacles, SharedTemplates shared)
    {
        ground.BackgroundTiles = new List<Entity>();
        foreach (var (name, _) in data.Background)
            ground.BackgroundTiles.Add(BuildTile(world, "Background " + name, data.FindTile(name)!, data, obstacles, shared, pool: null));
    }

    private static void BuildTilePools(World world, Entity root, GroundStream ground, WorldData data,
        Dictionary<char, KindPiece> obstacles, SharedTemplates shared)
    {
        ground.TilePools = new List<TilePool>();
        foreach (var pool in data.Pools)
        {
            var variant = root.CreateChild($"Pool {pool.Index}").AddComponent<TilePool>();
            // Any tile of a pool may open it; from then on no tile follows itself.
            variant.StartAfter(-1);
            foreach (var (name, _) in pool.Tiles)
                variant.Tiles.Add(BuildTile(world, $"Pool {pool.Index} {name}", data.FindTile(name)!, data, obstacles, shared, pool));
            ground.TilePools.Add(variant);
        }
    }

    private static void BuildLevels(SessionController sup, WorldData data)
    {
        var root = sup.Entity;
        var levels = root.GetComponent<LevelList>() ?? root.AddComponent<LevelList>();
        levels.LevelLogic.Clear();
        levels.CurrentLevel = 0;
        for (int l = 0; l < data.Levels.Count; l++)
        {
            var level = root.CreateChild($"Level {l + 1}").AddComponent<Level>();
            foreach (var (p, _) in data.Levels[l].Entries) level.Pools.Add(p);
            level.MeadowsSetting = true;
            levels.LevelLogic.Add(level);
        }
        sup.Levels = levels;
    }

    private static void BuildDifficulties(SessionController sup, WorldData data)
    {
        sup.Difficulties = new List<Difficulty>();
        foreach (var d in data.Difficulties)
            sup.Difficulties.Add(new Difficulty
            {
                Label = d.Name,
                UnitStat = new List<TankDifficulty> { d.Unit },
                TurretStat = new List<TurretDifficulty> { d.Turret },
            });
    }

    /// <summary>Where the first tiles are laid, where spent tiles go and where the end-of-game notice shows.</summary>
    private static void PlaceMarkers(World world, SessionController sup, GroundStream ground)
    {
        ground.FirstPointTileOnStart = Marker(world, "TileStartFront", FrontStart);
        ground.SecondPointTileOnStart = Marker(world, "TileStartBack", BackStart);
        ground.ThirdPointTileOnStart = Marker(world, "TileStartSpare", SpareStart);
        sup.DestroyTilePoint = Marker(world, "TileDestroyPoint", DestroyPoint);
        ground.EndGameNoticePoint = Marker(world, "EndGameTextPoint", EndGameTextAt).Entity;
    }

    private static void BuildDifficultyGate(World world)
    {
        var factor = world.CreateEntity("StatFactor");
        factor.Layer = Layers.Difficulty;
        factor.Transform.Position = StatFactorAt;
        factor.AddComponent<DifficultyGate>();
        var volume = factor.AddComponent<BoxCollider>();
        volume.Size = StatFactorSize;
        volume.IsTrigger = true;
    }

    private static void BuildFinish(World world)
    {
        var finish = world.CreateEntity("Finish");
        finish.Tag = Tags.Finish;
        finish.Transform.Position = FinishAt;
    }

    private static void BuildTileSensor(World world)
    {
        var sensor = world.CreateEntity("PlatformSensor");
        sensor.Transform.Position = SensorAt;
        sensor.AddComponent<TileRecycler>();
    }

    private static void BuildCleanUpVolumes(World world, SessionController sup)
    {
        sup.TileRemover = CleanUpVolume<RoadSweep>(world, "PlatformRemover");
        sup.DestroyAllObjArea = CleanUpVolume<LooseThingsSweep>(world, "DestroyAllObjArea");
        sup.DestroyTurretsArea = CleanUpVolume<EnemySweep>(world, "DestroyTurretsArea");
        sup.FairStartArea = FairStartVolume(world);
    }

    /// <summary>Checks the armour of everything on the road against every gun of the player now in
    /// the world and its templates (the player's tank and towers are built after the road), and the
    /// player's tank against every enemy's gun; throws a <see cref="ContentException"/>.</summary>
    public static void CheckArmour(World world)
    {
        var data = world.Parts.Get<WorldData>();
        if (data is null) return;
        var problems = ContentChecker.CheckArmour(data, Shooters(world));
        foreach (var e in world.Entities)
            if (e.Parent is null && !e.IsDestroying)
                foreach (var tank in e.GetComponentsInChildren<PlayerDamage>(includeInactive: true))
                    problems.AddRange(ContentChecker.CheckPlayerArmour(data, tank.Armor, $"the player's tank '{tank.Entity.Name}'"));
        foreach (var e in world.Entities)
            if (e.Parent is null && !e.IsDestroying)
                foreach (var slot in e.GetComponentsInChildren<PlayerWeaponSlot>(includeInactive: true))
                    if (slot.StandardTowerStat is { } standard)
                        problems.AddRange(ContentChecker.CheckShotDown(data, standard.GunDmg, standard.ArmPen, "the standard tower"));
        if (problems.Count > 0) throw new ContentException(problems);
    }

    /// <summary>Every record of the player's side in the world and its templates whose shots meet
    /// armour. Enemy units shoot only the player, and are checked against its armour instead.</summary>
    public static List<ShooterRecord> Shooters(World world)
    {
        var result = new List<ShooterRecord>();
        void Scan(Entity e)
        {
            foreach (var s in e.GetComponentsInChildren<TankStats>(includeInactive: true))
                if (s is not EnemyUnit)
                    result.Add(new ShooterRecord($"{s.GetType().Name} of '{s.Entity.Name}'", s.ArmPen));
            foreach (var w in e.GetComponentsInChildren<WeaponTower>(includeInactive: true))
                result.Add(new ShooterRecord($"{w.GetType().Name} of '{w.Entity.Name}'", w.ArmPen));
        }
        foreach (var t in world.Templates.All) Scan(t);
        foreach (var e in world.Entities)
            if (e.Parent is null && !e.IsDestroying) Scan(e);
        return result;
    }

    // ------------------------------------------------------------------ tiles

    private static Entity BuildTile(World world, string name, TileDef def, WorldData data,
        Dictionary<char, KindPiece> obstacles, SharedTemplates shared, PoolDef? pool)
    {
        return world.Templates.Define(name, tile =>
        {
            tile.Layer = Layers.Ground;
            if (pool is null) tile.AddComponent<BackgroundTile>();
            else tile.AddComponent<GameTile>().DifficultyScoreMult = pool.ScoreMult;
            var plate = tile.AddComponent<BoxCollider>();
            plate.Center = new Vector3(0, PlateCentre, 0);
            plate.Size = new Vector3(GroundTile.TileLength, PlateThickness, GroundTile.TileLength);
            plate.IsTrigger = true;

            var ground = tile.CreateChild("Ground").AddComponent<SpriteRenderer>();
            ground.Sprite = def.Ground == "meadow" ? Sprites.GroundMeadow : Sprites.GroundTile;
            ground.Size = GroundSpriteSize;
            ground.Order = GroundOrder;

            foreach (var (symbol, at, facing) in Placements(def, data))
                obstacles[symbol].AddTo(tile, at, facing);
        });
    }

    /// <summary>Where each thing of a tile stands, in the tile's own axes: one per cell, or one at
    /// the middle of each touching block of a grouped symbol; and, for kinds that aim, which way it
    /// faces (the cell's own facing, else its legend line's).</summary>
    internal static List<(char Symbol, Vector3 At, float Facing)> Placements(TileDef def, WorldData data)
    {
        var result = new List<(char, Vector3, float)>();
        int rows = def.Rows.Count;
        var seen = new bool[rows, ContentLoader.GridSize];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < def.Rows[r].Length && c < ContentLoader.GridSize; c++)
            {
                char s = def.Rows[r][c];
                if (seen[r, c] || !data.Legend.TryGetValue(s, out var ob)) continue;
                float facing = ob.KindDef?.Facing is { } setting
                    ? (def.Facings.TryGetValue((r, c), out var own) ? own.Degrees : setting.Of(ob))
                    : 0;
                if (!ob.Group)
                {
                    result.Add((s, CellCentre(r, c), facing));
                    continue;
                }
                // Flood the block of touching cells and stand the obstacle at its middle.
                var stack = new Stack<(int R, int C)>();
                stack.Push((r, c));
                seen[r, c] = true;
                var sum = Vector3.Zero;
                int n = 0;
                while (stack.Count > 0)
                {
                    var (cr, cc) = stack.Pop();
                    sum += CellCentre(cr, cc);
                    n++;
                    foreach (var (dr, dc) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    {
                        int nr = cr + dr, nc = cc + dc;
                        if (nr < 0 || nr >= rows || nc < 0 || nc >= def.Rows[nr].Length || nc >= ContentLoader.GridSize) continue;
                        if (seen[nr, nc] || def.Rows[nr][nc] != s) continue;
                        seen[nr, nc] = true;
                        stack.Push((nr, nc));
                    }
                }
                result.Add((s, sum / n, facing));
            }
        return result;
    }

    // Column 0 is the left edge (x -7.5), row 0 the far end (z +7.5).
    private static Vector3 CellCentre(int row, int col) =>
        new(-GroundTile.TileLength / 2 + 0.5f + col, 0, GroundTile.TileLength / 2 - 0.5f - row);

    // ------------------------------------------------------------------ small pieces

    private static Transform Marker(World world, string name, Vector3 at)
    {
        var e = world.CreateEntity(name);
        e.Transform.Position = at;
        return e.Transform;
    }

    private static Entity CleanUpVolume<T>(World world, string name) where T : Component, new() =>
        world.Templates.Define(name, root =>
        {
            root.Layer = Layers.CleanUp;
            root.AddComponent<T>();
            var box = root.AddComponent<BoxCollider>();
            box.Size = CleanUpSize;
            box.IsTrigger = true;
        });

    // The lane cleared at a continue, measured from the tank's place: from the hard rear line behind it
    // to the top of the view ahead (about 3.4 s of road at the shipped ground speed), wide enough for
    // the hull with a unit to spare on each side.
    public const float FairStartWidth = 4.5f;
    public const float FairStartBehind = 4.5f;
    public const float FairStartAhead = 13.5f;

    private static Entity FairStartVolume(World world) =>
        world.Templates.Define("FairStartArea", root =>
        {
            root.Layer = Layers.CleanUp;
            root.AddComponent<ClearStartLane>();
            var box = root.AddComponent<BoxCollider>();
            box.Size = new Vector3(FairStartWidth, 4, FairStartBehind + FairStartAhead);
            box.Center = new Vector3(0, 0, (FairStartAhead - FairStartBehind) / 2);
            box.IsTrigger = true;
        });

    /// <summary>Templates every obstacle kind shares.</summary>
    internal sealed class SharedTemplates
    {
        public readonly Entity CrateBox;
        public readonly Entity KillCrushable;
        public readonly Entity EndGameText;

        public SharedTemplates(World world)
        {
            // What a shot-down crate leaves: a box lying on the road, gone when the tank drives over it.
            CrateBox = world.Templates.Define("CrateBox", root =>
            {
                root.Layer = Layers.Pickup;
                var r = root.AddComponent<SpriteRenderer>();
                r.Sprite = Sprites.CrateBox;
                r.Size = new Vector2(0.6f, 0.6f);
                // A crate shot down breaks into this box: the splintering comes with it.
                var splinter = root.AddComponent<AudioSource>();
                splinter.Clip = Sounds.WoodBreak;
                splinter.PlayOnCreate = true;
                r.Order = ObstacleKind.ObstacleOrder - 1;
                r.CastShadow = true;
                root.AddComponent<DriftingThing>();
                root.AddComponent<Crushable>();
                var box = root.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.6f, 1, 0.6f);
                box.IsTrigger = true;
            });

            KillCrushable = world.Templates.Define("KillCrushable", root =>
            {
                root.Layer = Layers.CleanUp;
                root.AddComponent<WreckSweep>();
                var s = root.AddComponent<SphereCollider>();
                s.Radius = 1.2f;
                s.IsTrigger = true;
            });

            EndGameText = world.Templates.Define("EndGameNotif", root =>
            {
                var label = root.AddComponent<TextLabel>();
                label.Size = 1.1f;
                label.Color = Color4.FromHex("#FFC857");
                label.Order = 60;
                root.SetActive(false);
            });
        }
    }
}
