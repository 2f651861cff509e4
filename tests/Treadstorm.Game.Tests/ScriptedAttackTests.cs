/*
 * Plays the sniper and barrage attacks step by step and checks when their missiles leave, what
 * they hit and what is left behind. AttackRig adds the event templates and run counters to a
 * PlayerRig; a test drops a starter with Sniper or Barrage, steps the rig, then reads live
 * components through All and totals from Stats. The starter's tuning callback sets up the spawned
 * attack, so it must be assigned before the first step. The later classes check the shipped
 * content in a booted game and set attacks on the autopilot by hand.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Events;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>The shipped attack templates, the event sensor and the enemy killer beside the player's
/// tank; starters are dropped straight onto the sensor, so an attack begins on the first step.</summary>
internal sealed class AttackRig : IDisposable
{
    public readonly PlayerRig Rig = new();

    /// <summary>
    /// The collision matrix and event templates must be in the world before a starter touches the
    /// sensor. The closing step lets the new components start before a test adds anything.
    /// </summary>
    public AttackRig()
    {
        Layers.SetMatrix(World);
        Stats = Rig.Sup.Entity.AddComponent<RunStatistics>();
        EventContent.Build(World);
        // Regeneration would shift the exact health figures the tests compare, such as 75 after a
        // 25-point hit on 100.
        Rig.Stat.HpRegenCount = 0;
        Rig.Step();
    }

    public readonly RunStatistics Stats;

    public World World => Rig.World;

    /// <summary>
    /// Only the aiming time goes into the template; the Tune callback writes the rest onto the
    /// spawned attack, and its cast relies on the event being a sniper. With the defaults a missile
    /// leaves 2 + 1 = 3 s after the start.
    /// </summary>
    public EventStarter Sniper(float x, bool move, float aim = 2f, float delay = 1f, float damage = 25f, float speed = 14f, float followSpeed = 3f)
    {
        var s = Starter(x, EventContent.SniperEvent(World, aim));
        s.Tune = attack =>
        {
            var sniper = (SniperAttack)attack;
            sniper.Move = move;
            sniper.Speed = followSpeed;
            sniper.FireDelay = delay;
            sniper.Damage = damage;
            sniper.BulletSpeed = speed;
        };
        return s;
    }

    /// <summary>
    /// Aiming and delay are paid again for each shot, so aim 1 and delay 0.5 launch missiles at
    /// about 1.5, 3 and 4.5 s.
    /// </summary>
    public EventStarter Barrage(bool left, bool right, float shots, float aim = 1f, float delay = 0.5f, float damage = 10f, float speed = 0.02f)
    {
        var s = Starter(0, World.Templates.Get(EventContent.BarrageEventName));
        s.Tune = attack =>
        {
            var barrage = (MissileBarrage)attack;
            barrage.LeftSide = left;
            barrage.RightSide = right;
            barrage.Shots = shots;
            barrage.AimTime = aim;
            barrage.FireDelay = delay;
            barrage.Damage = damage;
            barrage.BulletSpeed = speed;
        };
        return s;
    }

    /// <summary>
    /// The trigger box on the event layer already overlaps the sensor at z = 8.5, and that overlap
    /// sets off the event on the next step. The caller must fill in Tune before then.
    /// </summary>
    private EventStarter Starter(float x, Entity ev)
    {
        var e = World.CreateEntity("Starter");
        e.Layer = Layers.Event;
        e.Transform.Position = new Vector3(x, 0, 8.5f);
        var box = e.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        box.IsTrigger = true;
        var s = e.AddComponent<EventStarter>();
        s.Event = ev;
        return s;
    }

    /// <summary>
    /// Yields at most one T per entity. Both entity and component are checked, because something
    /// destroyed may still be listed in World.Entities.
    /// </summary>
    public List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var e in World.Entities)
            if (!e.IsDestroyed && e.GetComponent<T>() is { IsDestroyed: false } c) found.Add(c);
        return found;
    }

    public int Blasts => All<ExplosionPuff>().Count;

    public void Dispose() => Rig.Dispose();
}

public class ScriptedAttackTests
{
    private const float Frame = PlayerRig.Frame;

    [Fact]
    public void A_sniper_missile_leaves_after_the_aiming_time_and_delay_and_comes_down_the_marked_line()
    {
        using var a = new AttackRig();
        a.Sniper(x: 2f, move: false, aim: 2f, delay: 1f);
        float start = a.World.Time.Time;
        a.Rig.Step();
        var sniper = Assert.Single(a.All<SniperAttack>());
        Assert.Equal(new Vector3(2, 0, 0), sniper.Marker!.Transform.Position);
        Assert.Equal(new Vector3(2, 0, SniperAttack.SignZ), sniper.Sign!.Transform.Position);

        a.Rig.StepUntil(() => a.All<SniperMissile>().Count > 0, 400);
        // Aiming 2 s plus delay 1 s gives 3 s; the few frames of slack absorb the steps spent
        // starting the event and noticing the missile.
        Assert.InRange(a.World.Time.Time - start, 3f - 2 * Frame, 3f + 3 * Frame);
        // The event, its marker and its sign are gone; the missile starts up the road on the line.
        Assert.Empty(a.All<SniperAttack>());
        Assert.Empty(a.All<WarningBlink>());
        var missile = Assert.Single(a.All<SniperMissile>());
        Assert.Equal(2f, missile.Transform.Position.X);
        Assert.InRange(missile.Transform.Position.Z, 6f, 7f);
        Assert.Equal(1, a.Stats.EventsStarted);
        Assert.Equal(1, a.Stats.MissilesFired);
    }

    /// <summary>
    /// The marker has 3.5 units to cover, from x = 2 to -1.5, about 1.2 s at speed 3. Two seconds
    /// are enough to arrive, yet short of the 3 s launch, when the event and its marker would be
    /// gone.
    /// </summary>
    [Fact]
    public void A_following_marker_tracks_the_tank_sideways_and_the_sign_follows_it()
    {
        using var a = new AttackRig();
        a.Rig.Tank.Transform.Position = PlayerContent.TankStart with { X = -1.5f };
        a.Sniper(x: 2f, move: true, followSpeed: 3f);
        a.Rig.Step(2 * 60);
        var sniper = Assert.Single(a.All<SniperAttack>());
        Assert.Equal(new Vector3(-1.5f, 0, 0), sniper.Marker!.Transform.Position);
        Assert.Equal(new Vector3(-1.5f, 0, SniperAttack.SignZ), sniper.Sign!.Transform.Position);
    }

    /// <summary>
    /// From 100 health a 25-point missile leaves 75 whether armour is 0 or 80. A shield of 1
    /// absorbs all 25 points and drops to 0, leaving health at 100.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 75f)]
    [InlineData(false, 80f, 75f)]   // armour does not count against a missile
    [InlineData(true, 0f, 100f)]    // the shield takes it whole
    public void A_sniper_missile_costs_its_damage_past_armour_or_breaks_the_shield(bool shield, float armour, float health)
    {
        using var a = new AttackRig();
        a.Rig.Intake.Armor = armour;
        a.Rig.Stat.CurrentHealth = 100;
        if (shield) a.Rig.Stat.ShieldHP = 1;
        a.Sniper(x: 0f, move: false, damage: 25f);
        // Two waits are needed: no missile exists during the aiming, so waiting only for none to
        // be left would end at once.
        a.Rig.StepUntil(() => a.All<SniperMissile>().Count > 0, 400);
        a.Rig.StepUntil(() => a.All<SniperMissile>().Count == 0, 200);

        Assert.Equal(health, a.Rig.Stat.CurrentHealth);
        Assert.Equal(0f, a.Rig.Stat.ShieldHP);
        Assert.Equal(1, a.Blasts);
        Assert.Equal(0, a.World.ExceptionCount);
    }

    /// <summary>
    /// Compares two events: one loses its starter after it has begun and still fires; the other is
    /// given a destroyed starter before its first step and must end without firing or throwing.
    /// </summary>
    [Fact]
    public void A_sniper_event_whose_starter_is_gone_is_called_off()
    {
        using var a = new AttackRig();
        var starter = a.Sniper(x: 0f, move: true);
        a.Rig.Step();
        a.World.Destroy(starter.Entity);
        a.Rig.Step();
        // Made by hand, as if the starter had gone before the event started up.
        var ev = a.World.Instantiate(EventContent.SniperEvent(a.World, 2f), EventStarter.EventSpawn, Quaternion.Identity);
        ev.GetComponent<SniperAttack>()!.EventPosition = starter.Transform;
        a.Rig.Step(5 * 60);

        Assert.Equal(0, a.World.ExceptionCount);
        Assert.True(ev.IsDestroyed);
        // Only the event the starter set off while it was there fired.
        Assert.Equal(1, a.Stats.MissilesFired);
    }

    /// <summary>
    /// Drives the world with frames of 1/fps instead of the rig's fixed step, so a timer that
    /// counted frames or lost time at each shot would show up as drift.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_barrage_fires_its_missiles_on_time_and_its_launcher_and_sign_go_after_the_last(int fps)
    {
        using var a = new AttackRig();
        a.Barrage(left: false, right: true, shots: 3, aim: 1f, delay: 0.5f);
        float frame = 1f / fps;
        float start = a.World.Time.Time;
        var times = new List<float>();
        float gone = -1;
        for (int n = 0; n < 7 * fps; n++)
        {
            a.World.RunFrame(frame);
            while (times.Count < a.Stats.MissilesFired) times.Add(a.World.Time.Time - start);
            // Keeps the first moment without a launcher. Three missiles are required first because
            // there is no launcher before the event starts either.
            if (gone < 0 && times.Count == 3 && a.All<MissileBarrage>().Count == 0) gone = a.World.Time.Time - start;
        }
        // The same moments whatever the frame rate, give or take a frame.
        Assert.Equal(3, times.Count);
        // Expected launches are at 1.5, 3 and 4.5 s, and the launcher goes 0.3 s after the last
        // one, at 4.8 s.
        for (int k = 0; k < 3; k++) Assert.InRange(times[k], 1.5f * (k + 1) - 2 * frame, 1.5f * (k + 1) + 3 * frame);
        Assert.InRange(gone, 4.8f - 2 * frame, 4.8f + 3 * frame);
        Assert.Empty(a.All<WarningBlink>());
    }

    /// <summary>
    /// Shots is the total for the barrage, not for each side: both sides with 2 shots fire two
    /// missiles. A fraction rounds up, so 2.5 fires 3, the last at about 3 * 0.5 = 1.5 s, well
    /// inside the five seconds stepped.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2f)]    // both sides: the sign on the left goes too
    [InlineData(false, true, 2.5f)] // a count short of a whole number: fired three, and gone
    [InlineData(true, false, 1f)]
    public void A_barrage_always_clears_its_launcher_and_every_sign_it_made(bool left, bool right, float shots)
    {
        using var a = new AttackRig();
        a.Barrage(left, right, shots, aim: 0.3f, delay: 0.2f);
        a.Rig.Step(2);
        Assert.Equal((left ? 1 : 0) + (right ? 1 : 0), a.All<WarningBlink>().Count);
        a.Rig.Step(5 * 60);

        Assert.Empty(a.All<MissileBarrage>());
        Assert.Empty(a.All<WarningBlink>());
        Assert.Equal((int)MathF.Ceiling(shots), a.Stats.MissilesFired);
    }

    /// <summary>
    /// At 0.6 + 0.4 = 1 s a shot, missiles leave at about 1, 2 and 3 s. The first uses up the
    /// shield, the second takes health from 100 to 90, and after 3.5 s the third must not have
    /// landed yet.
    /// </summary>
    [Fact]
    public void Barrage_missiles_keep_the_line_they_were_fired_on_and_a_shield_takes_only_the_first()
    {
        using var a = new AttackRig();
        a.Rig.Stat.CurrentHealth = 100;
        a.Rig.Stat.ShieldHP = 1;
        a.Barrage(left: false, right: true, shots: 3, aim: 0.6f, delay: 0.4f, damage: 10f);
        // First and second missile: the tank stands still and is hit by both.
        a.Rig.Step(3 * 60 + 30);
        Assert.Equal(0f, a.Rig.Stat.ShieldHP);
        Assert.Equal(90f, a.Rig.Stat.CurrentHealth);

        // The third leaves aimed at the tank; the tank then slips aside and it flies past.
        a.Rig.StepUntil(() => a.All<BarrageMissile>().Count > 0, 120);
        // The tank jumps aside with the missile already in the air, so one that steered after
        // launch would still hit and cost another 10.
        a.Rig.Tank.Transform.Position = PlayerContent.TankStart with { X = -3f };
        a.Rig.Step(3 * 60);
        Assert.Equal(90f, a.Rig.Stat.CurrentHealth);
        Assert.Empty(a.All<BarrageMissile>());
    }

    [Fact]
    public void A_barrage_missile_far_faster_than_a_hull_length_per_step_still_hits()
    {
        using var a = new AttackRig();
        a.Rig.Stat.CurrentHealth = 100;
        a.Barrage(left: true, right: false, shots: 1, aim: 0.2f, delay: 0.1f, damage: 10f, speed: 20f);
        // About 7 units in its first step and 13 in its second: without the sweep it jumps the tank.
        a.Rig.Step(2 * 60);
        Assert.Equal(90f, a.Rig.Stat.CurrentHealth);
    }

    [Fact]
    public void Missiles_keep_the_rocket_sound_on_while_they_fly_and_stop_it_when_they_go()
    {
        using var a = new AttackRig();
        a.Sniper(x: 3f, move: false, aim: 0.2f, delay: 0.1f, speed: 6f);
        a.Rig.StepUntil(() => a.All<SniperMissile>().Count > 0, 120);
        a.Rig.Step();
        Assert.True(SessionSounds.Of(a.Rig.Sup.World)!.IsRocketFlying);
        // The pause stops the clock: the missile hangs in the air and its sound holds with it, so it
        // carries on from there rather than starting again.
        SessionSounds.Of(a.Rig.Sup.World)!.Pause();
        a.Rig.World.Time.TimeScale = 0;
        a.Rig.Step(30);
        Assert.True(SessionSounds.Of(a.Rig.Sup.World)!.IsRocketFlying);
        SessionSounds.Of(a.Rig.Sup.World)!.Resume();
        a.Rig.World.Time.TimeScale = 1;
        a.Rig.StepUntil(() => a.All<SniperMissile>().Count == 0, 13 * 60);
        Assert.False(SessionSounds.Of(a.Rig.Sup.World)!.IsRocketFlying);
    }

    /// <summary>
    /// Everything is placed at the killer's own position. The units carry a blast template, so an
    /// ordinary death would leave a puff; the killer has to clear that template and deactivate
    /// them, while the missile is destroyed outright.
    /// </summary>
    [Fact]
    public void The_enemy_killer_takes_units_out_quietly_and_missiles_without_their_blast()
    {
        using var a = new AttackRig();
        var killer = a.World.Entities.First(e => e.Name == "EnemyKiller").Transform.Position;
        var blast = a.World.Templates.Get(EventContent.MissileBlastName);

        Entity Unit<T>(string name) where T : EnemyUnit, new()
        {
            var e = a.World.CreateEntity(name);
            e.Layer = Layers.Enemy;
            e.Transform.Position = killer;
            e.AddComponent<BoxCollider>().IsTrigger = true;
            e.AddComponent<T>().ExplosionTemplate = blast;
            return e;
        }
        var tank = Unit<EnemyTank>("EnemyTank");
        var turret = Unit<GunTurret>("Turret");
        var missile = a.World.Instantiate(a.World.Templates.Get(EventContent.BarrageMissileName), killer, Quaternion.Identity);
        a.Rig.Step(2);

        Assert.False(tank.ActiveSelf);
        Assert.Null(tank.GetComponent<EnemyTank>()!.ExplosionTemplate);
        Assert.False(turret.ActiveSelf);
        Assert.Null(turret.GetComponent<GunTurret>()!.ExplosionTemplate);
        Assert.True(missile.IsDestroyed);
        Assert.Equal(0, a.Blasts);
    }

    /// <summary>
    /// After half a second both attacks are still aiming, as the barrage first fires at 1.5 s and
    /// the sniper at 3 s, so the two signs are one from each.
    /// </summary>
    [Fact]
    public void The_clean_up_sweeps_away_events_with_their_markers_and_signs()
    {
        using var a = new AttackRig();
        a.Sniper(x: 1f, move: true);
        a.Barrage(left: true, right: false, shots: 5);
        a.Rig.Step(30);
        Assert.Equal(2, a.All<WarningBlink>().Count);

        var area = a.World.CreateEntity("DestroyAllObjArea");
        area.Layer = Layers.CleanUp;
        area.AddComponent<LooseThingsSweep>();
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 10, 110);
        box.IsTrigger = true;
        a.Rig.Step(2);

        Assert.Empty(a.All<SniperAttack>());
        Assert.Empty(a.All<MissileBarrage>());
        Assert.Empty(a.All<WarningBlink>());
        // The aim marker is looked for by its name prefix, since the checks above cover only the
        // attacks and signs.
        Assert.DoesNotContain(a.World.Entities, e => !e.IsDestroyed && e.Name.StartsWith(EventContent.SniperAimName));
    }
}

public class ScriptedAttackContentTests
{
    /// <summary>
    /// Pool.Index counts from 0, so 2 is the third pool and 4 the fifth. Assert.Equal checks both
    /// directions: the kind must appear from that pool on and be absent from the earlier ones.
    /// </summary>
    [Fact]
    public void Snipers_come_from_the_third_pool_on_and_barrages_from_the_fifth_and_both_in_the_final_stretch()
    {
        var data = ContentLoader.Load(ContentLoader.DefaultDirectory, new[] { new ShooterRecord("strongest gun", 99) });
        // Goes from the pool's tiles to their definitions, rows and single characters, skipping
        // characters that have no legend entry.
        HashSet<string> KindsOf(PoolDef pool) => pool.Tiles.Select(t => data.FindTile(t.Name)!)
            .SelectMany(t => t.Rows).SelectMany(r => r).Where(data.Legend.ContainsKey).Select(c => data.Legend[c].Kind).ToHashSet();
        foreach (var pool in data.Pools)
        {
            var kinds = KindsOf(pool);
            Assert.Equal(pool.Index >= 2, kinds.Contains("sniper"));
            Assert.Equal(pool.Index >= 4, kinds.Contains("barrage"));
        }
    }

    [Fact]
    public void A_run_into_the_final_stretch_meets_both_attacks_and_takes_their_missiles_without_a_fault()
    {
        using var world = new World(new WorldOptions { Seed = 5, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions { Autoplay = true, QuickStart = true });
        var stats = world.FindWithTag(Tags.Session)!.GetComponent<RunStatistics>()!;
        var seen = new HashSet<string>();
        // Ends once both kinds have been seen or after 60 s of frames, so a run that never meets
        // them fails the checks below instead of looping on.
        for (int n = 0; n < 60 * 60 && seen.Count < 2; n++)
        {
            // Straight into the final stretch, where every tile comes from the last pool.
            if (sup.GameIsStart) GroundStream.Of(sup.World)!.EndGame = true;
            world.RunFrame(1f / 60);
            foreach (var e in world.Entities)
            {
                if (e.IsDestroyed) continue;
                if (e.GetComponent<SniperAttack>() is not null) seen.Add("sniper");
                if (e.GetComponent<MissileBarrage>() is not null) seen.Add("barrage");
            }
        }
        // Six more seconds let an attack that was seen only at its start go on to fire.
        for (int n = 0; n < 6 * 60; n++) world.RunFrame(1f / 60);
        Assert.Equal(0, world.ExceptionCount);
        Assert.Contains("sniper", seen);
        Assert.Contains("barrage", seen);
        Assert.True(stats.EventsStarted >= 2 && stats.MissilesFired >= 2, $"{stats.EventsStarted} events, {stats.MissilesFired} missiles");
    }
}

public class PilotDodgeTests
{
    /// <summary>
    /// Eight attacks come one after another and two hits are tolerated, so the pilot has to dodge
    /// at least six. Damage is 1 and health is refilled each round, so hits are counted without
    /// ending the run.
    /// </summary>
    [Theory]
    [InlineData("sniper")]
    [InlineData("barrage")]
    public void The_pilot_gets_out_of_the_way_of_missiles_it_was_warned_of(string attack)
    {
        using var world = new World(new WorldOptions { Seed = 9, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions { Autoplay = true, QuickStart = true });
        var pilot = world.FindComponent<AutoPilot>()!;
        pilot.PauseEvery = float.PositiveInfinity;
        pilot.DozeEvery = 0;
        var stats = sup.GetComponent<RunStatistics>()!;
        for (int n = 0; n < 120; n++) world.RunFrame(1f / 60);

        const int missiles = 8;
        for (int k = 0; k < missiles; k++)
        {
            var stat = sup.Player!.GetComponent<PlayerTankStats>()!;
            stat.CurrentHealth = stat.MaxHealth;
            var tank = sup.Player.Transform.Position;
            if (attack == "sniper")
            {
                // Aimed where the tank is now, with a second and a half of warning.
                var anchor = world.CreateEntity("Anchor");
                anchor.Transform.Position = new Vector3(tank.X, 0, 8);
                var ev = world.Instantiate(EventContent.SniperEvent(world, 1f), EventStarter.EventSpawn, Quaternion.Identity).GetComponent<SniperAttack>()!;
                // An event calls itself off when its EventPosition is gone, so it gets a live
                // entity; a bare one will do in place of a starter.
                ev.EventPosition = anchor.Transform;
                ev.Move = true;
                ev.Speed = 2.5f;
                ev.FireDelay = 0.5f;
                ev.Damage = 1;
                ev.BulletSpeed = 12;
            }
            else
            {
                var ev = world.Instantiate(world.Templates.Get(EventContent.BarrageEventName), EventStarter.EventSpawn, Quaternion.Identity)
                    .GetComponent<MissileBarrage>()!;
                // Even rounds come from the left and odd ones from the right, four of each.
                ev.LeftSide = k % 2 == 0;
                ev.RightSide = k % 2 == 1;
                ev.Shots = 1;
                ev.AimTime = 1.2f;
                ev.FireDelay = 0.6f;
                ev.Damage = 1;
                ev.BulletSpeed = 0.02f;
            }
            // Four seconds outlast both warnings, 1 + 0.5 s for the sniper and 1.2 + 0.6 s for the
            // barrage, so each missile has left before the next attack is set up.
            for (int n = 0; n < 4 * 60; n++) world.RunFrame(1f / 60);
        }
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(missiles, stats.MissilesFired);
        Assert.True(stats.MissilesHit <= 2, $"{stats.MissilesHit} of {missiles} missiles hit");
    }
}
