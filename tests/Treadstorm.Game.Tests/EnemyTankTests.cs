/*
 * Steps enemy tanks in an EnemyRig and reads their state back, either after a stretch of time or
 * from a callback run after each frame. The driving and sensor tests make their tanks through
 * Tank, which adds a few settings to Sturdy, and look at EnemyTankDriving, where MoveDirection is
 * 0 on the way out and 180 on the way back. The weapon slot test wires its slot by hand instead,
 * and the firing and killing tests spell out a full legend line because damage, health or coins
 * matter there.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Session;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>Enemy tanks: driving to and fro, turning at the borders and at what is in the way, their
/// bullets, their weapon slot, and how they leave play.</summary>
public class EnemyTankTests
{
    /// <summary>
    /// Huge health, no damage, a long reload and a tiny range keep fighting out of the tests that
    /// watch a tank move.
    /// </summary>
    private const string Sturdy = "enemytank health=100000 damage=0 reload=99 range=0.1 decals=0";

    /// <summary>
    /// Yaw is measured from +Z towards +X, so the default facing of 90 points the tank along +X,
    /// across the road.
    /// </summary>
    private static EnemyTank Tank(EnemyRig rig, string settings, Vector3 at, float facing = 90) =>
        rig.Unit<EnemyTank>($"{Sturdy} {settings}", at, facing);

    /// <summary>
    /// Reads the yaw of the driving component's Body, which turns during a stop, and not that of
    /// the tank's own transform. The result lies between -180 and 180, so compare it through
    /// DeltaAngle: 179 and -179 are only 2 degrees apart.
    /// </summary>
    private static float HullYaw(EnemyTank t) => EnemyRig.Yaw(t.GetComponent<EnemyTankDriving>()!.Body!.Rotation);

    // ------------------------------------------------------------------ driving

    public static TheoryData<float, (float Time, float X, float HullYaw)[]> Timelines => new()
    {
        // turn=1: drives right for 2 s, stands 1 s while the hull turns round, drives back for 2 s.
        { 1f, [(1f, -2f, 90), (2.5f, -1f, 180), (3f, -1f, -90), (4f, -2f, -90), (5f, -3f, -90)] },
        // turn=0.5: only half way round when it drives off, and finishes the turn on the way.
        { 0.5f, [(2.5f, -1f, 135), (3f, -1f, 180), (3.5f, -1.5f, -135), (4f, -2f, -90)] },
    };

    /// <summary>
    /// The marks imply a hull rate of 180 * turn degrees a second. With turn=0.5 the hull has gone
    /// from 90 to 135 half a second into the stop, stands at 180 when the tank drives off at 3 s,
    /// and reaches -90 at 4 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void A_tank_drives_stops_while_its_hull_turns_round_and_drives_back(float turn, (float Time, float X, float HullYaw)[] marks)
    {
        using var rig = new EnemyRig();
        var tank = Tank(rig, $"move=2 stop=1 speed=1 turn={turn}", new Vector3(-3, 0, 12));
        float t = 0;
        foreach (var m in marks)
        {
            // Marks hold absolute times while Run takes a duration, hence the difference. Each
            // mark is a whole number of 1/64 s frames (2.5 s is 160), so no rounding error builds
            // up between them.
            rig.Run(m.Time - t);
            t = m.Time;
            Assert.Equal(m.X, tank.Transform.Position.X, 1);
            Assert.Equal(12f, tank.Transform.Position.Z, 3);
            // One frame of turning at turn=1 is 180 / 64 = 2.8 degrees, so the margin of 3
            // forgives being one frame early or late.
            Assert.InRange(MathX.DeltaAngle(m.HullYaw, HullYaw(tank)), -3f, 3f);
        }
    }

    [Fact]
    public void A_tank_alone_drives_its_whole_drive_so_its_sensor_never_sees_its_own_tank()
    {
        using var rig = new EnemyRig();
        var tank = Tank(rig, "move=2 stop=1 speed=1", new Vector3(-3, 0, 12));
        var move = tank.GetComponent<EnemyTankDriving>()!;
        bool stopped = false;
        // Ends just short of the 2 s drive, and checks each frame so that even a brief stop on the
        // way is caught.
        rig.Run(1.9f, () => stopped |= move.Stopped);
        Assert.False(stopped);
        Assert.Equal(0f, move.MoveDirection);
    }

    public static TheoryData<string, float, float> Borders => new()
    {
        // why, where it starts, its facing
        { "heading out from inside", 3.5f, 90 },
        { "started beyond the border heading out", 5.5f, 90 },
        { "started beyond the border heading in", 5.5f, -90 },
        { "an overshoot deeper than a frame's drive", 4.4f, 90 },
        { "at the other border", -4.4f, -90 },
    };

    [Theory]
    [MemberData(nameof(Borders))]
    public void A_tank_at_a_border_turns_only_when_heading_out_and_is_never_trapped_there(string why, float x, float facing)
    {
        using var rig = new EnemyRig();
        float border = rig.Player.Steering.XPositiveBorder;
        // At speed 3 a tank that starts at 5.5 heading out turns, stands for 1 s and then has
        // about 0.9 s to drive back 2.7, ending near 2.8. That is why the distance check below
        // allows up to 3.
        var tank = Tank(rig, "move=2 stop=1 speed=3", new Vector3(x, 0, 12), facing);
        var move = tank.GetComponent<EnemyTankDriving>()!;
        int turns = 0;
        float last = move.MoveDirection;
        rig.Run(1.9f, () =>
        {
            // Counts changes of direction frame by frame, since a tank flipping to and fro at the
            // border could still end up with the right heading.
            if (move.MoveDirection != last) turns++;
            last = move.MoveDirection;
        });
        // Whatever the start, it is well inside the road by now and has turned at most once.
        Assert.InRange(MathF.Abs(tank.Transform.Position.X), 0, 3f);
        Assert.True(turns <= 1, $"{why}: turned {turns} times");
        Assert.True(move.WorldDirection.X * MathF.Sign(x) < 0, $"{why}: heading {move.WorldDirection}");
    }

    [Fact]
    public void At_the_border_the_tank_stops_at_once_and_ignores_the_borders_for_a_moment()
    {
        using var rig = new EnemyRig();
        float border = rig.Player.Steering.XPositiveBorder;
        var tank = Tank(rig, "move=9 stop=1 speed=2", new Vector3(border - 0.2f, 0, 12));
        var move = tank.GetComponent<EnemyTankDriving>()!;
        // The 0.2 to the border takes 0.1 s at speed 2, so the tank crosses it on the 7th of these
        // 10 frames, by about 0.02. The pause has then only begun to run down, and the tank must
        // not have rolled on further than 0.05.
        rig.Run(0.15f);
        Assert.True(move.Stopped);
        Assert.Equal(180f, move.MoveDirection);
        Assert.InRange(move.BorderPauseLeft, 0.1f, EnemyTankDriving.BorderPause);
        Assert.InRange(tank.Transform.Position.X, border, border + 0.05f);
    }

    // ------------------------------------------------------------------ the sensor

    private static Entity Thing(EnemyRig rig, Vector3 at)
    {
        // Has a collider on the obstacle layer but no behaviour; the test adds the components the
        // tank should react to.
        var e = rig.World.CreateEntity("Thing");
        e.Layer = Layers.Obstacle;
        e.Transform.Position = at;
        e.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1, 0.6f);
        return e;
    }

    [Fact]
    public void An_obstacle_that_is_also_marked_turns_the_tank_round_once_and_only_restarts_its_stop()
    {
        using var rig = new EnemyRig();
        var tank = Tank(rig, "move=9 stop=1 speed=1", new Vector3(-3, 0, 12));
        var move = tank.GetComponent<EnemyTankDriving>()!;
        var thing = Thing(rig, new Vector3(-1.4f, 0, 12));
        // Two components on one thing each give the tank a reason to turn. Reacting to both would
        // flip the direction twice, back to 0, so the 180 checked below proves a single turn.
        thing.AddComponent<Obstacle>().CurrentHealth = 100;
        thing.AddComponent<EnemyTankBlocker>();
        rig.Run(0.8f);
        Assert.True(thing.IsAlive());
        Assert.True(move.Stopped);
        Assert.Equal(180f, move.MoveDirection);
        // It stopped short of the thing and, once round, drives away from it.
        Assert.InRange(tank.Transform.Position.X, -2.8f, -2.6f);
        // Long enough for the 1 s stop to run out even though it was restarted, so the tank is
        // moving again.
        rig.Run(1f);
        Assert.False(move.Stopped);
        Assert.True(move.WorldDirection.X < 0);
    }

    [Fact]
    public void Two_tanks_that_meet_both_turn_back()
    {
        using var rig = new EnemyRig();
        var a = Tank(rig, "move=9 stop=0.5 speed=1", new Vector3(-1.5f, 0, 12), 90);
        var b = Tank(rig, "move=9 stop=0.5 speed=1", new Vector3(1.5f, 0, 12), -90);
        rig.Run(2.5f);
        Assert.True(a.GetComponent<EnemyTankDriving>()!.WorldDirection.X < 0);
        Assert.True(b.GetComponent<EnemyTankDriving>()!.WorldDirection.X > 0);
        // They started 3 apart, so a wider gap shows they have driven away from each other and not
        // merely turned.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 3f);
    }

    // ------------------------------------------------------------------ firing

    [Fact]
    public void Each_tank_s_bullets_carry_its_own_record_and_keep_their_flight_off_the_ground()
    {
        using var rig = new EnemyRig();
        // With the ground moving, a bullet that also took on the road's drift would leave the
        // straight line checked below.
        Pace.Of(rig.Sup.World)!.GroundSpeed = 5;
        var left = rig.Unit<EnemyTank>("enemytank health=100000 damage=7 reload=1 range=30 speed=0 bulletspeed=6 decals=0", new Vector3(-3, 0, 6), 90);
        var right = rig.Unit<EnemyTank>("enemytank health=100000 damage=9 reload=1 range=30 speed=0 bulletspeed=6 decals=0", new Vector3(3, 0, 6), 90);
        rig.Run(1.05f);
        var bullets = rig.Live<EnemyTankBullet>();
        Assert.Equal(2, bullets.Count);
        foreach (var b in bullets)
        {
            // The tanks stand on either side of x = 0 and their bullets have not flown far, so the
            // side tells whose bullet it is. Same then asks for that tank's own instance, not just
            // equal figures.
            var owner = b.Transform.Position.X < 0 ? left : right;
            Assert.Same(owner, b.Stat);
            // Straight at the tank, with no drift down the road on top.
            var toward = Vector3.Normalize(rig.TankAt - owner.Transform.Position);
            var flown = Vector3.Normalize(b.Transform.Position - owner.Transform.Position);
            // A dot product of 0.99 allows about 8 degrees between the two directions.
            Assert.True(Vector3.Dot(toward, flown) > 0.99f, $"{flown} against {toward}");
        }
    }

    [Fact]
    public void A_mounted_tower_that_is_destroyed_gives_way_to_the_built_in_one_next_frame()
    {
        using var rig = new EnemyRig();
        var owner = rig.World.CreateEntity("SlotTank");
        var standard = owner.CreateChild("Standard");
        var builtIn = standard.AddComponent<EnemyTankStandardTower>();
        var point = owner.CreateChild("TowerPoint");
        var slot = owner.AddComponent<EnemyTankWeaponSlot>();
        slot.StandardTower = standard;
        slot.StandardTowerStat = builtIn;
        slot.TowerPoint = point.Transform;
        var extra = rig.World.Templates.Define("Extra", t => t.AddComponent<EnemyTankStandardTower>());
        rig.Run(Frame1);
        Assert.Same(builtIn, slot.TowerStat);

        // Tower takes a template; on the next frame the slot mounts a copy under TowerPoint and
        // switches the standard tower off.
        slot.Tower = extra;
        rig.Run(Frame1);
        Assert.False(standard.ActiveSelf);
        Assert.NotSame(builtIn, slot.TowerStat);
        var mounted = slot.TowerStat!.Entity;
        Assert.Same(point, mounted.Parent);
        // Asking again for the tower already mounted changes nothing.
        slot.Tower = extra;
        rig.Run(Frame1);
        Assert.Same(mounted, slot.TowerStat!.Entity);

        rig.World.Destroy(mounted);
        // After two frames the slot must have let go of the destroyed tower: TowerNow is empty and
        // the standard tower is active again.
        rig.Run(Frame1);
        rig.Run(Frame1);
        Assert.Same(builtIn, slot.TowerStat);
        Assert.True(standard.ActiveSelf);
        Assert.Null(slot.TowerNow);
    }

    private const float Frame1 = EnemyRig.Frame;

    // ------------------------------------------------------------------ leaving play

    [Fact]
    public void A_tank_killed_in_play_counts_as_an_enemy_tank_explodes_and_drops_its_coins()
    {
        using var rig = new EnemyRig();
        var tank = rig.Unit<EnemyTank>("enemytank health=30 damage=0 reload=99 speed=0 coins=3 decals=1", rig.TankAt + new Vector3(3, 0, 20));
        // The gate brings the tank into play, which is what the UnitsSpawned count below relies
        // on.
        rig.Volume<DifficultyGate>(Layers.Difficulty, tank.Transform.Position, new Vector3(4, 4, 4));
        rig.Run(0.1f);
        tank.GetComponent<EnemyTankDamage>()!.DealDamage(new TankStats { GunDmg = 1000 });
        rig.Run(0.3f);
        Assert.False(tank.IsAlive());
        Assert.Equal(1, rig.Stats.UnitsSpawned["enemy_tank"]);
        Assert.Equal(1, rig.Stats.UnitsDestroyed["enemy_tank"]);
        // The rig names its first unit unit0, and Count matches by the start of the name.
        Assert.Equal(1, rig.Count("Explosion unit0"));
        Assert.Equal(1, rig.Count("Wreck unit0"));
        Assert.Equal(3, rig.Live<Coin>().Count);
        Assert.True(AchievementProgress.Of(rig.Sup.World)!.AchievementUnits > 0);
    }

    [Fact]
    public void A_tank_taken_out_by_the_enemy_killer_leaves_no_blast_and_no_award()
    {
        using var rig = new EnemyRig();
        var tank = Tank(rig, "speed=1", new Vector3(3, 0, 20));
        rig.Run(0.1f);
        rig.Volume<EnemyKiller>(Layers.CleanUp, tank.Transform.Position, new Vector3(4, 4, 4));
        rig.Run(0.1f);
        Assert.False(tank.Entity.ActiveSelf);
        // With its explosion template cleared, the tank has nothing to spawn when destroying the
        // parent takes it along.
        Assert.Null(tank.ExplosionTemplate);
        rig.World.Destroy(tank.Entity.Parent!);
        rig.Run(0.1f);
        Assert.Equal(0, rig.Count("Explosion unit0"));
        Assert.Equal(0, rig.Stats.UnitsDestroyed["enemy_tank"]);
    }
}
