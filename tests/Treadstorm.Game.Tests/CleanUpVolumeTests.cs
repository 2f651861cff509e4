using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

public class CleanUpVolumeTests
{
    /// <summary>
    /// Gives the entity a collider as well as the component under test, because the volumes are
    /// handed a collider and must find out from it what they touched.
    /// </summary>
    private static Entity With<T>(World world, string name) where T : Component, new()
    {
        var e = world.CreateEntity(name);
        e.AddComponent<T>();
        e.AddComponent<BoxCollider>();
        return e;
    }

    [Fact]
    public void Each_volume_sweeps_away_only_what_it_is_for()
    {
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        world.Audio.RegisterClip("bang", 5);

        var shell = With<PlayerShell>(world, "Shell");
        var noisy = shell.AddComponent<SoundOnAppear>();
        noisy.Sound = world.CreateEntity("Bang").AddComponent<AudioSource>();
        noisy.Sound.Clip = "bang";
        noisy.Sound.Play();
        var debris = With<Debris>(world, "Debris");
        var decal = With<DriftingThing>(world, "Decal");
        var turret = With<GunTurret>(world, "Turret");
        var tank = With<EnemyTank>(world, "EnemyTank");
        var otherUnit = With<EnemyUnit>(world, "OtherUnit");
        var brick = With<WallBrick>(world, "Brick");
        var tile = With<GameTile>(world, "Tile");
        var player = With<PlayerTankStats>(world, "Player");
        var all = new[] { shell, debris, decal, turret, tank, otherUnit, brick, tile, player };

        var objects = world.CreateEntity("Objects").AddComponent<LooseThingsSweep>();
        foreach (var e in all) objects.OnTriggerEnter(e.GetComponent<Collider>()!);
        Assert.Equal(new[] { "Shell", "Debris", "Decal" }, all.Where(e => e.IsDestroying).Select(e => e.Name));
        Assert.False(noisy.Sound.IsPlaying);

        var turrets = world.CreateEntity("Turrets").AddComponent<EnemySweep>();
        foreach (var e in all) turrets.OnTriggerEnter(e.GetComponent<Collider>()!);
        // Every kind of unit goes at a continue: artillery, laser turrets and laser tanks as well.
        Assert.Equal(new[] { "Shell", "Debris", "Decal", "Turret", "EnemyTank", "OtherUnit" }, all.Where(e => e.IsDestroying).Select(e => e.Name));

        var road = world.CreateEntity("Road").AddComponent<RoadSweep>();
        foreach (var e in all) road.OnTriggerEnter(e.GetComponent<Collider>()!);
        Assert.Equal(new[] { "Shell", "Debris", "Decal", "Turret", "EnemyTank", "OtherUnit", "Tile" }, all.Where(e => e.IsDestroying).Select(e => e.Name));
    }

    [Fact]
    public void A_drifting_mark_is_swept_exactly_where_a_trigger_of_its_footprint_would_meet_the_volume()
    {
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        Layers.SetMatrix(world);
        // A volume reaching z 2..8 and y -1..1; each mark is 2 across and 0.5 along the road.
        var volume = world.CreateEntity("DestroyAllObjArea");
        volume.Layer = Layers.CleanUp;
        volume.Transform.Position = new Vector3(1, 0, 5);
        volume.AddComponent<LooseThingsSweep>();
        var area = volume.AddComponent<BoxCollider>();
        area.Size = new Vector3(4, 2, 6);
        area.IsTrigger = true;

        var cases = new (float Z, float Y, float Turn, bool Swept)[]
        {
            (5f, 0f, 0f, true),
            (8.2f, 0f, 0f, true),       // its near edge just inside
            (8.3f, 0f, 0f, false),
            (8.3f, 0f, 90f, true),      // turned, its long side reaches in
            (9.2f, 0f, 90f, false),
            (8.8f, 0f, 45f, true),
            (8.95f, 0f, 45f, false),
            (1.8f, 0f, 0f, true),       // the far face
            (1.7f, 0f, 0f, false),
            (5f, 1.05f, 0f, true),      // lying a little above the volume's top
            (5f, 1.2f, 0f, false),
        };
        // Each case twice: a bare mark, swept by where it lies, and a twin carrying the trigger any
        // other loose thing gets, met by the physics.
        Entity Mark(Vector3 at, float turn, bool trigger)
        {
            var e = world.CreateEntity(trigger ? "Twin" : "Mark");
            e.Layer = Layers.Loose;
            e.Transform.Position = at;
            e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180);
            var drift = e.AddComponent<DriftingThing>();
            drift.Footprint = new Vector2(2f, 0.5f);
            drift.Enabled = false;      // lies still
            if (trigger)
            {
                var box = e.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f, DriftingThing.SweptHeight, 0.5f);
                box.IsTrigger = true;
            }
            return e;
        }
        var marks = cases.Select(c => (Bare: Mark(new Vector3(1, c.Y, c.Z), c.Turn, false), Twin: Mark(new Vector3(1, c.Y, c.Z), c.Turn, true))).ToList();

        world.RunFrame(1f / 60);
        world.RunFrame(1f / 60);
        // One made while the volume stands is swept in the step after, like anything with a trigger.
        var late = Mark(new Vector3(1, 0, 5), 0f, false);
        world.RunFrame(1f / 60);

        Assert.False(late.IsAlive());
        for (int i = 0; i < cases.Length; i++)
        {
            var (bare, twin) = marks[i];
            Assert.True(cases[i].Swept != twin.IsAlive(), $"case {i}: the trigger twin");
            Assert.True(cases[i].Swept != bare.IsAlive(), $"case {i}: the bare mark");
        }
    }

    [Fact]
    public void Short_lived_things_go_their_set_time_after_their_first_frame()
    {
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var puff = world.Templates.Define("Puff", e => e.AddComponent<TimedRemoval>().Seconds = 0.5f);
        var e = world.Instantiate(puff, Vector3.Zero, Quaternion.Identity);
        for (int n = 0; n < 32; n++) world.RunFrame(1f / 64);
        Assert.True(e.IsAlive());
        world.RunFrame(1f / 64);
        Assert.False(e.IsAlive());
    }

    // Marks lying loose across the road at z = 10, one a unit to the right of the other.
    private static Entity[] MarksInARow(World world, Entity scorch, int count) =>
        Enumerable.Range(0, count).Select(x => world.Instantiate(scorch, new Vector3(x, 0, 10), Quaternion.Identity)).ToArray();

    // A road moving at 4 units a second under a resting session controller, and a scorch mark to lay on it.
    private static World DriftingRoad(out Entity scorch)
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var root = world.CreateEntity("Superviser");
        root.Tag = Tags.Session;
        var sup = root.AddComponent<SessionController>();
        sup.Enabled = false;
        Pace.Of(sup.World)!.GroundSpeed = 4;
        scorch = world.Templates.Define("Scorch", t => t.AddComponent<DriftingThing>());
        return world;
    }

    [Fact]
    public void A_decal_drifts_with_the_ground_and_goes_fifteen_seconds_after_its_first_frame()
    {
        using var world = DriftingRoad(out var scorch);
        var e = world.Instantiate(scorch, new Vector3(1, 0.2f, 10), Quaternion.Identity);

        for (int n = 0; n < 64; n++) world.RunFrame(1f / 64);
        Assert.Equal(new Vector3(1, 0.2f, 6), e.Transform.Position);
        for (int n = 64; n < 15 * 64; n++) world.RunFrame(1f / 64);
        Assert.True(e.IsAlive());
        world.RunFrame(1f / 64);
        Assert.False(e.IsAlive());
    }

    [Fact]
    public void Drifting_things_hold_still_while_inactive_the_others_drift_on_and_all_go_fifteen_seconds_after_their_first_frame()
    {
        using var world = DriftingRoad(out var scorch);
        var marks = MarksInARow(world, scorch, 3);
        int frames = 0;
        void Quarter() { for (int n = 0; n < 16; n++, frames++) world.RunFrame(1f / 64); }
        float[] Z() => marks.Select(m => m.Transform.Position.Z).ToArray();

        Quarter();
        Assert.Equal([9f, 9f, 9f], Z());
        // The first one leaves the drift and the last takes its place; then the last leaves too.
        marks[0].SetActive(false);
        Quarter();
        Assert.Equal([9f, 8f, 8f], Z());
        marks[0].SetActive(true);
        marks[2].SetActive(false);
        Quarter();
        Assert.Equal([8f, 7f, 8f], Z());
        marks[2].SetActive(true);
        Quarter();
        Assert.Equal([7f, 6f, 7f], Z());
        Assert.Equal(new Vector3(1, 0, 6), marks[1].Transform.Position);

        while (frames < 15 * 64) { world.RunFrame(1f / 64); frames++; }
        Assert.All(marks, m => Assert.True(m.IsAlive()));
        world.RunFrame(1f / 64);
        Assert.All(marks, m => Assert.False(m.IsAlive()));
    }

    [Fact]
    public void Marks_on_their_own_and_one_hanging_under_a_turned_grown_parent_all_drift_down_the_road_in_world_space()
    {
        using var world = DriftingRoad(out var scorch);
        // Enough loose marks to fill a whole batch of the drift's pass and part of the next, in which
        // one hangs under a parent that is turned a quarter and twice as big.
        var loose = MarksInARow(world, scorch, 40);
        var holder = world.CreateEntity("Holder");
        holder.Transform.Position = new Vector3(-3, 0, 20);
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        holder.Transform.LocalScale = new Vector3(2f);
        var hanging = world.Instantiate(scorch, holder.Transform);
        hanging.Transform.Position = new Vector3(-1, 0, 16);

        for (int n = 0; n < 64; n++) world.RunFrame(1f / 64);

        Assert.All(loose, m => Assert.Equal(6f, m.Transform.Position.Z));
        var at = hanging.Transform.Position;
        Assert.Equal(-1f, at.X, 4);
        Assert.Equal(0f, at.Y, 4);
        Assert.Equal(12f, at.Z, 4);
        Assert.Equal(new Vector3(-3, 0, 20), holder.Transform.Position);
    }
}
