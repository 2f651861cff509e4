/*
 * Exercises how the world removes entities and components, from the moment of the request to what
 * hooks, lists and references show afterwards. Each test builds its own world with TestWorlds.New,
 * asks for destruction, then advances time by hand, because a request only marks an entity and the
 * removal comes at the end of a frame. Outcomes are read through IsAlive, the world's lists, or an
 * EventLog that Recorder components write to. Where the log matters, one frame is run and the log
 * cleared first, so start-up lines don't mix with the ones under test. A frame is a sixtieth of a
 * second, so a delay of 1 means 60 frames.
 */
using System.Runtime.CompilerServices;

namespace Treadstorm.Host.Tests;

public class DestructionTests
{
    /// <summary>On destruction, looks at what the world still shows of its entity.</summary>
    public sealed class Witness : Component
    {
        public Entity? Also;
        /// <summary>
        /// Both flags start as true while the test expects false, so a hook that never ran fails
        /// the test just as a wrong answer would.
        /// </summary>
        public bool FoundByTagWhenDestroyed = true;
        public bool AliveWhenDestroyed = true;

        public override void OnDestroyed()
        {
            FoundByTagWhenDestroyed = World.FindWithTag("Enemy") is not null;
            AliveWhenDestroyed = Entity.IsAlive();
            // This request is made while the end-of-frame removal is already under way, so the
            // world has to pick up work added to that removal as it goes.
            Destroy(Also);
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_hook_runs_after_removal()
    {
        var world = TestWorlds.New();
        var log = new EventLog();
        var enemy = world.CreateEntity("enemy");
        enemy.Tag = "Enemy";
        var w = enemy.AddComponent<Witness>();
        var child = enemy.CreateChild("turret");
        var r = child.AddComponent<Recorder>();
        // The recorder sits on the child, not on the destroyed entity, so its log shows that
        // destruction reaches down the tree. Its label stays unset, which is why the expected
        // lines begin with a dot.
        r.Events = log;
        var other = world.CreateEntity("other");
        w.Also = other;
        world.RunFrame(1f / 60);
        log.Lines.Clear();

        world.Destroy(enemy);
        // The request marks the whole tree at once but removes nothing yet: alive and destroying
        // are both true until the frame ends.
        Assert.True(enemy.IsAlive());
        Assert.True(enemy.IsDestroying);
        Assert.True(child.IsDestroying);
        world.RunFrame(1f / 60);

        // A marked component still gets its physics, tick and late calls in its last frame;
        // disable and then destroyed follow once those phases are over.
        Assert.Equal(new[] { ".physics", ".tick", ".late", ".disable", ".destroyed" }, log.Lines);
        Assert.False(enemy.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(r.IsAlive());
        Assert.False(w.FoundByTagWhenDestroyed);
        Assert.False(w.AliveWhenDestroyed);
        // What a destroyed hook destroys goes in the same frame.
        Assert.False(other.IsAlive());
        Assert.DoesNotContain(enemy, world.Entities);
        Assert.DoesNotContain(other, world.Entities);
        Assert.Null(world.FindWithTag("Enemy"));
    }

    [Theory]
    [InlineData(new[] { 1.0f }, 60)]
    [InlineData(new[] { 2.0f, 0.5f, 1.0f }, 30)]
    [InlineData(new[] { 0.5f, 2.0f }, 30)]
    public void A_delayed_destroy_waits_in_scaled_time_and_the_earliest_request_wins(float[] delays, int expectedFrame)
    {
        var world = TestWorlds.New();
        var e = world.CreateEntity("bullet");
        // The requests are all made before any frame runs, so their delays count from the same
        // moment. With 2, 0.5 and 1 the shortest wins: 0.5 × 60 = frame 30, whichever position it
        // has in the list.
        foreach (var d in delays) world.Destroy(e, d);
        int frame = 0;
        // The cap of 1000 frames turns an entity that never goes into a failed count instead of an
        // endless loop.
        while (e.IsAlive() && frame < 1000)
        {
            world.RunFrame(1f / 60);
            frame++;
        }
        Assert.Equal(expectedFrame, frame);
    }

    [Fact]
    public void Delayed_destroys_falling_due_together_go_in_the_order_they_were_first_asked_for()
    {
        var world = TestWorlds.New();
        var log = new EventLog();
        var made = new Dictionary<string, Entity>();
        foreach (var name in new[] { "c", "a", "b", "d", "e" })
        {
            var e = world.CreateEntity(name);
            var r = e.AddComponent<Recorder>();
            r.Label = name;
            r.Events = log;
            made[name] = e;
        }
        world.RunFrame(1f / 60);
        log.Lines.Clear();

        // Frame 59 ends at about 0.983 and frame 60 at 1.0, so delays of 0.99, 0.995 and 1 fall
        // due in the same frame. Within it the order is that of the first request, c, a, b, and
        // not that of the due times.
        world.Destroy(made["c"], 2f);
        world.Destroy(made["a"], 1f);
        world.Destroy(made["b"], 0.995f);
        world.Destroy(made["d"], 1f);
        world.Destroy(made["e"], 0.5f);
        // c's second request brings it forward to fall due in the same frame as a and b, though a
        // little before them both; d goes now, by other means.
        world.Destroy(made["c"], 0.99f);
        world.Destroy(made["d"]);
        // 200 frames reach past 3 seconds, beyond c's first delay of 2, so an entry left over from
        // that request would show up as a second c.destroyed line.
        for (int i = 0; i < 200; i++) world.RunFrame(1f / 60);

        Assert.Equal(new[] { "d.destroyed", "e.destroyed", "c.destroyed", "a.destroyed", "b.destroyed" },
            log.Lines.Where(l => l.EndsWith(".destroyed")));
    }

    [Fact]
    public void Asking_again_every_frame_does_not_put_off_the_first_request()
    {
        var world = TestWorlds.New();
        var e = world.CreateEntity("debris");
        int frame = 0;
        while (e.IsAlive() && frame < 1000)
        {
            // Each pass asks for one second from now. If a later request replaced the earlier one,
            // the due time would keep moving and the loop would run to its cap; the first request
            // holds, so the entity goes at frame 60.
            world.Destroy(e, 1f);
            world.RunFrame(1f / 60);
            frame++;
        }
        Assert.Equal(60, frame);
    }

    [Fact]
    public void An_entity_gone_before_its_delayed_destroy_is_let_go_and_later_requests_still_keep_their_time()
    {
        var world = TestWorlds.New();
        // A shell that hits something long before its time, and one whose early second request
        // leaves its first behind.
        var hit = ShellAskingToGo(world, 60f, out var hitShell);
        var replaced = ShellAskingToGo(world, 30f, out var replacedShell);
        world.Destroy(replacedShell, 0.5f);
        // The local must be cleared, or the test itself could keep the entity reachable and the
        // weak reference would prove nothing about the world.
        replacedShell = null;
        world.Destroy(hitShell);
        hitShell = null;
        // 40 frames cover the 0.5 second request, due at frame 30, yet stay far short of the first
        // requests at 60 and 30 seconds, whose entries are therefore still pending.
        world.Frames(40);
        // Asked for while the entries left behind still wait in the queue: it keeps its own time.
        var late = world.CreateEntity("late");
        world.Destroy(late, 1f);

        // The second collection takes objects that the first one only queued for finalization.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(hit.TryGetTarget(out _), "a destroyed entity is still held by its delayed destroy");
        Assert.False(replaced.TryGetTarget(out _));
        // 59 frames leave the entity alive and the 60th removes it, so the entries left behind
        // neither hasten nor delay it.
        world.Frames(59);
        Assert.True(late.IsAlive());
        world.Frames(1);
        Assert.False(late.IsAlive());
    }

    /// <summary>
    /// Kept out of line so that its local e lives in a stack frame that is gone before the
    /// collection; inlined, it might hold the entity alive in the caller.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Entity> ShellAskingToGo(World world, float delay, out Entity? shell)
    {
        var e = world.CreateEntity("shell");
        e.AddComponent<Recorder>();
        e.CreateChild("skin");
        world.Destroy(e, delay);
        world.RunFrame(1f / 60);
        shell = e;
        return new WeakReference<Entity>(e);
    }

    [Fact]
    public void Time_scale_zero_holds_a_delayed_destroy_until_time_runs_again()
    {
        var world = TestWorlds.New();
        var e = world.CreateEntity("bullet");
        world.Destroy(e, 0.25f);
        world.Frames(5);
        world.Time.TimeScale = 0;
        world.Frames(600);
        Assert.True(e.IsAlive());
        world.Time.TimeScale = 1;
        // 0.25 seconds is 15 frames. Five passed before the pause and the 600 paused frames count
        // for nothing, so nine more make 14 and the next one removes the entity.
        world.Frames(9);
        Assert.True(e.IsAlive());
        world.Frames(1);
        Assert.False(e.IsAlive());
    }

    [Fact]
    public void An_entity_marked_for_destruction_hears_no_trigger_and_a_destroyed_component_none_either()
    {
        var world = TestWorlds.New();
        var log = new EventLog();
        var a = world.CreateEntity("a");
        var ca = a.AddComponent<SphereCollider>();
        var ra = a.AddComponent<Recorder>();
        ra.Label = "a";
        ra.Events = log;
        var b = world.CreateEntity("b");
        var cb = b.AddComponent<SphereCollider>();
        var rb = b.AddComponent<Recorder>();
        rb.Label = "b";
        rb.Events = log;
        world.RunFrame(1f / 60);
        log.Lines.Clear();

        world.Dispatch(ca, cb, PhysicsEvent.TriggerEnter);
        world.Destroy(a);
        world.Destroy(rb);
        world.Dispatch(ca, cb, PhysicsEvent.TriggerEnter);
        world.Dispatch(cb, ca, PhysicsEvent.TriggerEnter);
        // The first call, with both sides alive, logs only a: Dispatch tells the side of its first
        // collider. The later calls aim at the marked entity a and then at b, whose recorder was
        // destroyed, and add nothing, although no frame has run since those requests.
        Assert.Equal(new[] { "a.trigger" }, log.Lines);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(400)]
    public void The_world_lists_exactly_its_live_entities_and_renderers_in_creation_order_after_each_frame(int perFrame)
    {
        // A crowd of marked things, some with a child, destroyed a few or many at a time over several
        // frames; some made and destroyed within one frame, some losing only their sprite, and a
        // destroyed hook that destroys one more. The world's lists must hold just what lives.
        var world = TestWorlds.New();
        var rng = new Random(perFrame);
        var made = new List<Entity>();
        var sprites = new List<SpriteRenderer>();
        // Appends to the lists in the order of creation, which lets them serve as the expected
        // order for the world's own lists.
        Entity Make(string name, Transform? parent = null)
        {
            var e = world.CreateEntity(name, parent);
            sprites.Add(e.AddComponent<SpriteRenderer>());
            made.Add(e);
            return e;
        }
        for (int i = 0; i < 600; i++)
        {
            var e = Make("mark" + i);
            if (i % 7 == 0) Make("child" + i, e.Transform);
        }
        world.RunFrame(1f / 60);

        for (int frame = 0; frame < 6; frame++)
        {
            // Taken once per frame and drawn from with repeats, so the same entity can be hit
            // again after it was marked, or be named as the Also of another.
            var live = made.Where(e => e.IsAlive() && !e.IsDestroying).ToList();
            for (int k = 0; k < perFrame && live.Count > 0; k++)
            {
                var e = live[rng.Next(live.Count)];
                switch (rng.Next(4))
                {
                    // Removes only the sprite, so the entity must stay in world.Entities while its
                    // renderer leaves world.Render.All.
                    case 0: world.Destroy(e.GetComponent<SpriteRenderer>()); break;
                    case 1: e.AddComponent<Witness>().Also = live[rng.Next(live.Count)]; world.Destroy(e); break;
                    default: world.Destroy(e); break;
                }
            }
            world.Destroy(Make("brief" + frame));
            Make("newcomer" + frame);
            world.RunFrame(1f / 60);

            // Compares sequences, so a missing entry, a stale one or a changed order fails.
            Assert.Equal(made.Where(e => e.IsAlive()), world.Entities);
            Assert.Equal(sprites.Where(r => r.IsAlive()), world.Render.All);
        }
    }
}
