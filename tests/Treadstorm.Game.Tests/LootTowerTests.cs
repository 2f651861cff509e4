/*
 * Checks how weapon towers reach the player's tank and how the rocket launcher and beam cannon
 * behave once mounted. Box, RocketKit and BeamTower define templates with fixed numbers; a test
 * puts one in the rig's tower slot, or lets the tank pick up a box, then steps the world and reads
 * the result. Probes on the markers and blasts write into ShotLog lists, and RecordingTarget or
 * DamageLog collects the hits on a unit. Expected times follow from 60 steps a second, except
 * where a test sets its own frame rate.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>The weapon loot box and the two loot towers that do not fire shells: the rocket launcher
/// and the beam cannon.</summary>
public class LootTowerTests
{
    // ------------------------------------------------------------------ loot box

    private static Entity Box(PlayerRig rig, params Entity[] towers) =>
        rig.World.Templates.Define("Box" + Guid.NewGuid().ToString("N"), e =>
        {
            e.Layer = Layers.Pickup;
            var c = e.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            var box = e.AddComponent<WeaponBox>();
            box.Towers.AddRange(towers);
            // Comes from the shipped tuning, so the drift test's 25 seconds depends on that
            // content and not on a number set here.
            box.Lifetime = TuningContent.Load().Pickups.WeaponBox;
            box.NotificationText = "ROCKETS";
        });

    [Fact]
    public void A_box_holds_each_of_its_towers_equally_often_and_mounts_its_own()
    {
        using var rig = new PlayerRig();
        var towers = new[] { PlayerContent.DoubleGunTower, PlayerContent.MachineGunTower, PlayerContent.SonicGunTower }
            .Select(rig.World.Templates.Get).ToArray();
        var template = Box(rig, towers);
        var counts = new int[3];
        // With three towers 300 boxes each are expected. The range of 240 to 360 leaves over four
        // standard deviations (about 14) on either side, so chance alone will hardly fail it.
        for (int n = 0; n < 900; n++)
        {
            var box = rig.World.Instantiate(template, new Vector3(0, 0, 40), Quaternion.Identity);
            // Weapon is already chosen when Instantiate returns, as no frame has run yet. A tower
            // from outside the list would give index -1 and throw.
            counts[Array.IndexOf(towers, box.GetComponent<WeaponBox>()!.Weapon!)]++;
            rig.World.Destroy(box);
        }
        foreach (int c in counts) Assert.InRange(c, 240, 360);

        var picked = rig.World.Instantiate(template, rig.Tank.Transform.Position, Quaternion.Identity);
        // Read before stepping, because the pickup destroys the box.
        var held = picked.GetComponent<WeaponBox>()!.Weapon;
        rig.Step(3);
        Assert.True(picked.IsDestroyed);
        Assert.Equal(held, rig.Slot.TowerNow);
    }

    [Fact]
    public void Of_two_boxes_taken_in_one_frame_the_last_written_wins()
    {
        using var rig = new PlayerRig();
        var a = rig.World.Templates.Get(PlayerContent.DoubleGunTower);
        var b = rig.World.Templates.Get(PlayerContent.SonicGunTower);
        // Box defines its template under a fresh GUID name on each call, so two kinds can live
        // side by side in one rig. Both boxes sit on the tank and are touched together; the one
        // created second is expected to stay mounted.
        rig.World.Instantiate(Box(rig, a), rig.Tank.Transform.Position, Quaternion.Identity);
        rig.World.Instantiate(Box(rig, b), rig.Tank.Transform.Position, Quaternion.Identity);
        rig.Step(3);
        Assert.Equal(b, rig.Slot.TowerNow);
    }

    [Fact]
    public void An_untouched_box_drifts_with_the_ground_and_goes_after_25_seconds()
    {
        using var rig = new PlayerRig();
        var box = rig.World.Instantiate(Box(rig, rig.World.Templates.Get(PlayerContent.DoubleGunTower)), new Vector3(2, 0, 40), Quaternion.Identity);
        // The box has no speed of its own: at ground speed 0 it stays at z 40 for a second, and at
        // 6 it moves one second's worth, to 34.
        Pace.Of(rig.Sup.World)!.GroundSpeed = 0;
        rig.Step(60);
        Assert.Equal(40, box.Transform.Position.Z, 4);
        Pace.Of(rig.Sup.World)!.GroundSpeed = 6;
        rig.Step(60);
        Assert.Equal(34, box.Transform.Position.Z, 2);
        // 120 steps have already run, so this brings the total to 25 * 60 - 1 = 1499, one short of
        // the full lifetime. The three steps after it cross the limit.
        rig.Step(25 * 60 - 121);
        Assert.False(box.IsDestroyed);
        rig.Step(3);
        Assert.True(box.IsDestroyed);
    }

    // ------------------------------------------------------------------ rocket launcher

    private sealed record Rockets(Entity Tower, Entity Marker, Entity Visual, Entity Damage, ShotLog Marks, ShotLog Blasts);

    /// <summary>
    /// Builds the launcher with the marker, rocket and blast templates that point back to it. The
    /// order matters: the damage sphere comes first because the tower needs it, then the tower,
    /// then the parts that need its launcher. The marker can only be hooked in at the end, which
    /// closes the circle.
    /// </summary>
    private static Rockets RocketKit(PlayerRig rig, float fireTick, float delay, float life, float x = 2, float z = 4)
    {
        // The two logs are entities of the test world, and the probes on the marker and blast
        // templates report to them. That is how tests learn when and what was spawned.
        var marks = rig.World.CreateEntity("Marks").AddComponent<ShotLog>();
        var blasts = rig.World.CreateEntity("Blasts").AddComponent<ShotLog>();
        var damage = rig.World.Templates.Define("TestBlastDamage", e =>
        {
            e.Layer = Layers.PlayerShot;
            var c = e.AddComponent<SphereCollider>();
            c.Radius = 0.8f;
            c.IsTrigger = true;
            e.AddComponent<RocketBlastDamage>();
        });
        var tower = rig.World.Templates.Define("TestRockets", e =>
        {
            var l = e.AddComponent<RocketLauncher>();
            l.Tank = rig.Stat;
            l.FireTick = fireTick;
            l.DamageDelay = delay;
            l.BlastLifeTime = life;
            // Equal minimum and maximum leave no room for chance, so each target lies at a known
            // offset from the launcher.
            l.MinRangeDecalX = l.MaxRangeDecalX = x;
            l.MinRangeDecalZ = l.MaxRangeDecalZ = z;
            l.GunDmg = 7;
            l.BulletPrefab = damage;
            l.EmitterPoint = e.CreateChild("Right").Transform;
            l.EmitterPoint.LocalPosition = new Vector3(0.2f, 0, 0);
            l.EmitterPoint2 = e.CreateChild("Left").Transform;
            l.EmitterPoint2.LocalPosition = new Vector3(-0.2f, 0, 0);
        });
        // This is the component on the template, not the copy that ends up mounted on the tank.
        var launcher = tower.GetComponent<RocketLauncher>()!;
        var visual = rig.World.Templates.Define("TestBlastLook", e =>
        {
            e.AddComponent<RocketBlast>().Launcher = launcher;
            e.AddComponent<ShotProbe>().Sink = blasts;
        });
        var rocket = rig.World.Templates.Define("TestRocket", e => e.AddComponent<Rocket>().Launcher = launcher);
        var marker = rig.World.Templates.Define("TestMarker", e =>
        {
            var m = e.AddComponent<RocketMarker>();
            m.Launcher = launcher;
            m.VisualDamageSphere = visual;
            m.DamageSphere = damage;
            m.Bullet = rocket;
            m.Mesh = e.CreateChild("Look");
            e.AddComponent<ShotProbe>().Sink = marks;
        });
        launcher.Decal = marker;
        return new Rockets(tower, marker, visual, damage, marks, blasts);
    }

    [Fact]
    public void Targets_come_one_interval_apart_alternately_right_and_left_at_the_set_offsets()
    {
        using var rig = new PlayerRig();
        var kit = RocketKit(rig, fireTick: 1, delay: 0.5f, life: 1.5f);
        rig.Slot.Tower = kit.Tower;
        // One step lets the slot mount the tower; only then do its position and the starting time
        // mean anything.
        rig.Step(1);
        float mountedAt = rig.World.Time.Time;
        var launcherAt = rig.Slot.MountedTower!.Transform.Position;
        // Three intervals of 1 s plus five frames of slack: enough for the third mark, well before
        // a fourth.
        rig.Step(3 * 60 + 5);
        Assert.Equal(3, kit.Marks.Times.Count);
        // Offsets in x from the launcher, starting on the right: +2, -2, +2.
        float[] sides = { 2, -2, 2 };
        for (int n = 0; n < 3; n++)
        {
            // Each reload drops the frame's left-over time, so the marks lag a frame per interval at most.
            Assert.InRange(kit.Marks.Times[n] - mountedAt, n + 1 - 0.001f, n + 1 + (n + 2) / 60f);
        }
        // Where each was marked: check the rockets' targets through the markers still standing.
        var first = kit.Marks.Shots[0];
        Assert.True(first.IsDestroyed); // blasted and gone 1.5 s after marking
        var third = kit.Marks.Shots[2];
        Assert.Equal(launcherAt.X + sides[2], third.Transform.Position.X, 4);
        Assert.Equal(launcherAt.Z + 4, third.Transform.Position.Z, 4);
        var second = kit.Marks.Shots[1];
        // Marked about 2 s after mounting, it is roughly 1.1 s old here, still under its 1.5 s
        // span, while the first is about 2.1 s old.
        Assert.False(second.IsDestroyed);
        Assert.Equal(launcherAt.X - 2, second.Transform.Position.X, 4);
    }

    [Fact]
    public void A_blast_runs_from_the_rockets_arrival_for_its_span_and_the_last_sphere_fades_after_it()
    {
        using var rig = new PlayerRig();
        // A 10 s interval puts the first mark near step 600, inside the limit of 700, and keeps a
        // second one out of the four seconds watched afterwards.
        var kit = RocketKit(rig, fireTick: 10, delay: 0.5f, life: 1.5f);
        rig.Slot.Tower = kit.Tower;
        rig.StepUntil(() => kit.Marks.Times.Count == 1, 700);
        float marked = kit.Marks.Times[0];
        rig.Step(4 * 60);
        // Both times count from the marking: the rocket arrives after the 0.5 s delay and the
        // blast ends at 1.5 s, so the blast itself lasts one second.
        Assert.InRange(kit.Blasts.Times[0] - marked, 0.5f - 0.001f, 0.5f + 1.01f / 60);
        Assert.InRange(kit.Blasts.Times[^1] - marked, 1.5f - 2.01f / 60, 1.5f + 1.01f / 60);
        Assert.InRange(kit.Blasts.Times.Count, 59, 62); // one pair per physics step for a second
        Assert.All(kit.Blasts.Shots, s => Assert.True(s.IsDestroyed));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_blast_does_the_same_damage_whatever_the_frame_rate(int fps)
    {
        using var rig = new PlayerRig();
        var kit = RocketKit(rig, fireTick: 10, delay: 0.5f, life: 1.5f, x: 2, z: 4);
        var launcherAt = rig.Tank.Transform.Position;
        var target = rig.World.CreateEntity("Target");
        target.Layer = Layers.Obstacle;
        // The first target falls on the right, at +2 and 4 ahead, so the unit stands exactly where
        // the blast will be.
        target.Transform.Position = launcherAt + new Vector3(2, 0, 4);
        target.AddComponent<BoxCollider>();
        var hits = target.AddComponent<RecordingTarget>();
        rig.Slot.Tower = kit.Tower;
        // The mark comes at 10 s and the blast runs from 10.5 to 11.5 s. Stopping at 12.5 s takes
        // in all of it and ends before the next mark at 20 s.
        int frames = (int)(12.5f * fps);
        for (int n = 0; n < frames; n++) rig.World.RunFrame(1f / fps);
        // One sphere a physics step for the second the blast lasts: about sixty hits at any rate.
        Assert.InRange(hits.Hits.Count, 59, 61);
        // Rocket hits carry the tank's own record, unlike the beam cannon's, which carry a
        // separate one.
        Assert.All(hits.Hits, h => Assert.Same(rig.Stat, h.Stat));
    }

    [Theory]
    [InlineData(0f, 1f, "flight time")]
    [InlineData(0.5f, 0f, "pause between targets")]
    [InlineData(0.5f, -1f, "pause between targets")]
    public void A_launcher_without_flight_time_or_interval_is_refused(float delay, float fireTick, string words)
    {
        using var rig = new PlayerRig();
        var kit = RocketKit(rig, fireTick, delay, life: 1.5f);
        var launcher = kit.Tower.GetComponent<RocketLauncher>()!;
        // Problems only lists what is wrong; RefuseBroken turns that list into an exception that
        // carries the same words.
        Assert.Contains(launcher.Problems(), p => p.Contains(words));
        var refused = Assert.Throws<ContentException>(() => PlayerContent.RefuseBroken(launcher, launcher.Problems()));
        Assert.Contains(words, refused.Message);
        // The shipped launcher is fine.
        var shipped = rig.World.Templates.Get(PlayerContent.RocketTower).GetComponent<RocketLauncher>()!;
        Assert.Empty(shipped.Problems());
    }

    [Fact]
    public void The_blast_never_hurts_the_players_tank_and_a_lost_marker_leaves_its_rocket_drifting()
    {
        using var rig = new PlayerRig();
        var kit = RocketKit(rig, fireTick: 1, delay: 0.5f, life: 1.5f, x: 0, z: 0);
        var intake = rig.Intake;
        rig.Slot.Tower = kit.Tower;
        rig.Step(2);
        float health = rig.Stat.CurrentHealth;
        rig.StepUntil(() => kit.Marks.Times.Count == 1, 120);
        var marker = kit.Marks.Shots[0];
        // The kit keeps no handle on the rocket in flight, so it is looked up by its template's
        // name among the living entities.
        var rocket = rig.World.Entities.Last(e => e.Name == "TestRocket" && !e.IsDestroyed);
        rig.World.Destroy(marker);
        // One second outlasts the 0.5 s flight, yet ends before a rocket for the next target could
        // arrive and write to the blast log.
        rig.Step(60);
        Assert.True(rocket.IsDestroyed); // its own timer ended it
        Assert.Equal(health, rig.Stat.CurrentHealth);
        // The marker holds the blast's template, so with the marker gone the rocket ends without a
        // blast.
        Assert.Empty(kit.Blasts.Times);
        _ = intake;
    }

    // ------------------------------------------------------------------ beam cannon

    private static Entity BeamTower(PlayerRig rig, Action<BeamCannon>? setup = null) =>
        rig.World.Templates.Define("Beam" + Guid.NewGuid().ToString("N"), e =>
        {
            var beam = e.AddComponent<BeamCannon>();
            beam.Tank = rig.Stat;
            beam.GunDmg = 10;
            // Each growth step multiplies the damage by 1.5, giving 10, 15, 22.5 and 33.75. Ticks
            // are 0.25 s apart, and a whole cycle takes 0.5 s of warning, 3 s of beam and 1 s of
            // cool-down, 4.5 s in all.
            beam.DamageMultiplier = 1.5f;
            beam.GrowthInterval = 1;
            beam.TickInterval = 0.25f;
            beam.WarningRayTimer = 0.5f;
            beam.DamageRayTimer = 3f;
            beam.CoolDownTimer = 1f;
            beam.EmitterPoint = e.CreateChild("Muzzle").Transform;
            beam.BeamEnding = e.CreateChild("Impact");
            e.AddComponent<LineRenderer>();
            foreach (var (name, clip) in new[] { ("Chill", "chill"), ("Heat", "heat"), ("Buzz", "buzz") })
            {
                var s = e.CreateChild(name).AddComponent<AudioSource>();
                s.Clip = clip;
                s.Loop = true;
            }
            beam.SoundChill = e.Transform.Find("Chill")!.Entity.GetComponent<AudioSource>();
            beam.SoundHeatingUp = e.Transform.Find("Heat")!.Entity.GetComponent<AudioSource>();
            beam.SoundBuzzing = e.Transform.Find("Buzz")!.Entity.GetComponent<AudioSource>();
            // Runs last, so a test can override any of the values set above.
            setup?.Invoke(beam);
        });

    /// <summary>Writes down the damage of each hit at the moment it lands.</summary>
    private sealed class DamageLog : Damageable
    {
        /// <summary>
        /// The number is stored beside the record because the record is a shared object, whose
        /// Damage may have changed by the time the test reads the list.
        /// </summary>
        public readonly List<(float Time, float Damage, TankStats Stat)> Hits = new();
        public override void DealDamage(TankStats stat) => Hits.Add((World.Time.Time, stat.Damage, stat));
    }

    private static DamageLog LoggedUnit(PlayerRig rig, Vector3 at)
    {
        var t = Unit(rig, at);
        var e = t.Entity;
        // Takes off the RecordingTarget that Unit added, so DamageLog is the one receiver of hits
        // on this entity.
        e.World.Destroy(t);
        return e.AddComponent<DamageLog>();
    }

    private static RecordingTarget Unit(PlayerRig rig, Vector3 at)
    {
        // This changes the rig as a whole, not just the new unit: the standard gun stays empty for
        // the rest of the test.
        rig.Slot.StandardTowerStat!.QuantityBullets = 0; // only the beam shoots here
        var e = rig.World.CreateEntity("Unit");
        e.Layer = Layers.Enemy;
        e.Transform.Position = at;
        e.AddComponent<BoxCollider>();
        e.AddComponent<EnemyUnit>();
        return e.AddComponent<RecordingTarget>();
    }

    [Fact]
    public void The_beam_grows_stronger_while_it_rests_on_a_target_and_starts_again_after_the_cool_down()
    {
        using var rig = new PlayerRig();
        rig.World.Audio.RegisterClip("buzz", 1f);
        var target = LoggedUnit(rig, rig.Tank.Transform.Position + new Vector3(0, 0, 5));
        rig.Slot.Tower = BeamTower(rig);
        var beam = new List<float>();
        // Six seconds cover the first cycle of 4.5 s, the second warning and the start of the
        // second beam.
        for (int n = 0; n < 6 * 60; n++)
        {
            rig.Step();
            // Samples the damage only while the beam is off. The type check skips frames in which
            // the cannon is not the active tower, and the last sample shows the value reset to 10.
            if (rig.Slot.TowerStat is BeamCannon b && !b.Firing) beam.Add(b.CurrentDamage);
        }
        var damage = target.Hits;
        Assert.NotSame(rig.Stat, damage[0].Stat); // the beam's own record
        Assert.Equal(0, damage[0].Stat.ArmPen);
        float start = damage[0].Time;
        Assert.Equal(10, damage[0].Damage);
        Assert.Equal(15, damage[1].Damage);
        Assert.Equal(22.5f, damage.First(d => d.Time - start > 1.1f).Damage, 3);
        Assert.Equal(33.75f, damage.First(d => d.Time - start > 2.1f).Damage, 3);
        // Three seconds of beam, a second of cool-down, half a second of warning: then from 10 again
        // (the tick and growth countdowns run on across cycles, so the first tick may already be 15).
        Assert.Equal(10, beam[^1]);
        // The first beam ends 3 s after its first hit, so a hit later than 3.5 s belongs to the
        // second. It is due at 3 + 1 + 0.5 = 4.5 s.
        var again = damage.First(d => d.Time - start > 3.5f);
        Assert.InRange(again.Damage, 10, 15);
        Assert.InRange(again.Time - start, 4.4f, 4.8f);
    }

    [Fact]
    public void Without_a_reach_mark_the_beam_runs_its_free_length_and_a_lost_target_ends_it_at_full_reach()
    {
        using var rig = new PlayerRig();
        var target = Unit(rig, rig.Tank.Transform.Position + new Vector3(0, 0, 5));
        rig.Slot.Tower = BeamTower(rig);
        // 50 steps are about 0.83 s: past the half second of warning and well inside the 3 s of
        // beam.
        rig.Step(50);
        var beam = (BeamCannon)rig.Slot.TowerStat!;
        var line = beam.GetComponent<LineRenderer>()!;
        var impact = beam.BeamEnding!;
        Assert.True(beam.Firing);
        // The beam stops at the near face of the unit's box, half a unit in front of its centre.
        Assert.Equal(target.Transform.Position.Z - 0.5f, line.End.Z, 2);
        Assert.True(impact.ActiveSelf);

        rig.World.Destroy(target.Entity);
        rig.Step(2);
        Assert.Equal(beam.EmitterPoint!.Position.Z + BeamCannon.FreeLength, line.End.Z, 3);
        Assert.False(impact.ActiveSelf);

        // The mark is added only now, because the free length checked above holds just while no
        // such mark exists.
        var finish = rig.World.CreateEntity("Reach");
        finish.Tag = Tags.Finish;
        finish.Transform.Position = new Vector3(0, 0, 1);
        var farther = Unit(rig, rig.Tank.Transform.Position + new Vector3(0, 0, 8)); // beyond the mark
        rig.Step(2);
        Assert.Empty(farther.Hits);
    }

    [Fact]
    public void A_paused_beam_sound_is_not_restarted_every_frame()
    {
        using var rig = new PlayerRig();
        rig.World.Audio.RegisterClip("heat", 5f);
        // With the usual 0.5 s the warning would end within the 35 steps run here, and the heat
        // sound with it. Four seconds keep the beam in one phase throughout.
        rig.Slot.Tower = BeamTower(rig, b => b.WarningRayTimer = 4f);
        rig.Step(5);
        var beam = (BeamCannon)rig.Slot.TowerStat!;
        var heat = beam.SoundHeatingUp!;
        Assert.True(heat.IsPlaying);
        // Only the sound is held; the clock runs on, so the cannon is updated in each of the next
        // 30 frames and could start it again. An unchanged PlayVersion shows that it did not.
        heat.Pause(); // the game's pause holds every sound
        int version = heat.PlayVersion;
        rig.Step(30);
        Assert.Equal(version, heat.PlayVersion);
        Assert.True(heat.IsPaused);
    }
}
