/*
 * Checks how a component can drop out of the frame tick and be put back in, and where in the order
 * it then runs. Each Napper writes its label to a shared EventLog when it ticks, so a frame's log
 * text is the order of turns, with the late ticks behind the frame ticks. A test sets RestNow or
 * fills Wakes, then calls FrameOf to run one frame and compare the text. Those settings act inside
 * the next OnTick, so they show their effect from that frame on.
 */
namespace Treadstorm.Host.Tests;

public class TickRestTests
{
    private sealed class Napper : Component
    {
        public string Label = "";
        public EventLog? Events;
        public bool RestNow;
        /// <summary>
        /// Woken during this one's next tick, then cleared, so each entry wakes once.
        /// </summary>
        public List<Napper> Wakes = new();

        public override void OnTick()
        {
            // Logged before resting, so the frame in which a rest is asked for still shows the
            // label; it is missing from the next frame on.
            Events?.Add(Label);
            foreach (var n in Wakes) n.Wake();
            Wakes.Clear();
            if (RestNow) RestTicks();
            // Cleared so that a woken ticker does not go straight back to rest.
            RestNow = false;
        }

        public override void OnLateTick() => Events?.Add(Label + ".late");

        public void Wake() => WakeTicks();
    }

    private static (World World, EventLog Log, Napper A, Napper B, Napper C) ThreeInOrder()
    {
        var world = TestWorlds.New();
        var log = new EventLog();
        Napper Make(string label)
        {
            var n = world.CreateEntity(label).AddComponent<Napper>();
            n.Label = label;
            n.Events = log;
            return n;
        }
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        // This frame already fills the log, which is why FrameOf clears it before running its own.
        world.Frames(1);
        return (world, log, a, b, c);
    }

    private static string FrameOf(World world, EventLog log)
    {
        log.Lines.Clear();
        world.Frames(1);
        return log.ToString();
    }

    [Theory]
    // Woken by a ticker before it: its turn is still to come in this phase.
    [InlineData("earlier", "a, b, c, a.late, b.late, c.late", "a, b, c, a.late, b.late, c.late")]
    // Woken by a ticker after it: its turn has passed, so it ticks from the next frame on.
    [InlineData("later", "a, c, a.late, b.late, c.late", "a, b, c, a.late, b.late, c.late")]
    // Woken between frames.
    [InlineData("outside", "a, b, c, a.late, b.late, c.late", "a, b, c, a.late, b.late, c.late")]
    public void A_resting_ticker_is_passed_by_until_woken_then_ticks_in_creation_order(string wakenBy, string frameWoken, string frameAfter)
    {
        var (world, log, a, b, c) = ThreeInOrder();
        b.RestNow = true;
        Assert.Equal("a, b, c, a.late, b.late, c.late", FrameOf(world, log));
        // Resting stops the frame ticks only: the late ticks go on.
        Assert.Equal("a, c, a.late, b.late, c.late", FrameOf(world, log));
        Assert.Equal("a, c, a.late, b.late, c.late", FrameOf(world, log));

        switch (wakenBy)
        {
            case "earlier": a.Wakes.Add(b); break;
            case "later": c.Wakes.Add(b); break;
            default: b.Wake(); break;
        }
        Assert.Equal(frameWoken, FrameOf(world, log));
        Assert.Equal(frameAfter, FrameOf(world, log));
    }

    [Fact]
    public void Woken_in_the_same_phase_it_asked_to_rest_in_it_keeps_ticking()
    {
        var (world, log, a, b, c) = ThreeInOrder();
        // b rests in its own turn and c, ticking later in the same frame, wakes it. The wake has
        // to cancel the rest, so b misses no frame.
        b.RestNow = true;
        c.Wakes.Add(b);
        Assert.Equal("a, b, c, a.late, b.late, c.late", FrameOf(world, log));
        Assert.Equal("a, b, c, a.late, b.late, c.late", FrameOf(world, log));
    }

    [Fact]
    public void Several_woken_in_one_tick_go_back_in_order_and_the_walk_keeps_its_place()
    {
        var world = TestWorlds.New();
        var log = new EventLog();
        var all = new List<Napper>();
        for (int i = 0; i < 6; i++)
        {
            var n = world.CreateEntity($"n{i}").AddComponent<Napper>();
            n.Label = $"n{i}";
            n.Events = log;
            // All but n2 rest during the first frame.
            n.RestNow = i != 2;
            all.Add(n);
        }
        world.Frames(1);
        Assert.Equal("n2, n0.late, n1.late, n2.late, n3.late, n4.late, n5.late", FrameOf(world, log));

        // The one still ticking wakes two before it and three after it within its own tick: the two
        // before have had their turn, the three after have theirs, and nobody ticks twice.
        all[2].Wakes.AddRange([all[4], all[0], all[5], all[1], all[3]]);
        // Late ticks are filtered out because resting does not stop them. The wakes were asked for
        // in the order 4, 0, 5, 1, 3, yet the turns must follow creation order.
        Assert.Equal("n2, n3, n4, n5", string.Join(", ", FrameOf(world, log).Split(", ").Where(x => !x.EndsWith(".late"))));
        Assert.Equal("n0, n1, n2, n3, n4, n5", string.Join(", ", FrameOf(world, log).Split(", ").Where(x => !x.EndsWith(".late"))));
    }

    [Fact]
    public void A_copy_of_a_resting_ticker_ticks_and_a_destroyed_one_stays_gone()
    {
        var (world, log, a, b, c) = ThreeInOrder();
        b.RestNow = true;
        world.Frames(1);
        // The copy is made while b rests, and must tick all the same. It logs without being given
        // Events here, so it has that from b.
        var copy = world.Instantiate(b.Entity).GetComponent<Napper>()!;
        copy.Label = "copy";
        world.Destroy(b.Entity);
        // b.late is still expected in the frame after Destroy and is gone in the one after that.
        Assert.Equal("a, c, copy, a.late, b.late, c.late, copy.late", FrameOf(world, log));
        // Waking a destroyed ticker must not put it back among the ticking ones.
        b.Wake();
        Assert.Equal("a, c, copy, a.late, c.late, copy.late", FrameOf(world, log));
    }
}
