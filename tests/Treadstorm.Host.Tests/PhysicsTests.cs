/*
 * Checks the physics of a World by building small scenes, running frames and comparing the events
 * that follow. Most tests run one path: Box makes entities, Frames steps the world, ContactLog
 * components write what they hear into one shared list, and TakeLog drains it for an exact
 * comparison. Since events come in collider creation order, the order of Box calls in a test is
 * part of its expectation. Ray casts, overlap queries, transforms and body velocities are checked
 * straight after those frames. The tests at the end run no frames: they refresh collider proxies
 * by hand and compare the ShapeTests answers with each other and with Jitter2.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Treadstorm.Host.Tests;

public class PhysicsTests
{
    /// <summary>Writes every trigger and collision event its entity hears into a shared log.</summary>
    public sealed class ContactLog : Component
    {
        /// <summary>
        /// Settable so that Box can swap in the fixture's list; a ContactLog given no list writes
        /// only to its own.
        /// </summary>
        public List<string> Lines = new();

        /// <summary>
        /// The hearer stands before the "&lt;" and the collider it met after it, so one touching
        /// pair gives two mirrored lines: "trigger+ zone&lt;shell" is heard by zone, "trigger+
        /// shell&lt;zone" by shell.
        /// </summary>
        public override void OnTriggerEnter(Collider other) => Lines.Add($"trigger+ {Name}<{other.Name}");
        public override void OnTriggerExit(Collider other) => Lines.Add($"trigger- {Name}<{other.Name}");
        public override void OnCollisionEnter(Collider other) => Lines.Add($"collision+ {Name}<{other.Name}");
        public override void OnCollisionExit(Collider other) => Lines.Add($"collision- {Name}<{other.Name}");
    }

    /// <summary>
    /// The length of one simulated step, in seconds. Each frame is run with just this time, so
    /// distances in the tests can be worked out from frame counts: 60 frames are one second.
    /// </summary>
    private const float Dt = 1f / 60;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty world and log. Rethrowing lets an exception raised inside an event handler, as
    /// PairTracker does, fail the test.
    /// </summary>
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    /// <summary>
    /// One list for all listeners: only so can a test check the order of events between entities
    /// and not just within one.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Without a size the box is a unit cube, reaching 0.5 from its position on each axis; most
    /// overlaps below are worked out from that. The collider is added before the optional body, and
    /// body and log are both in place before the next frame runs.
    /// </summary>
    private Entity Box(string name, Vector3 position, Vector3? size = null, bool trigger = false, bool body = false, bool log = true)
    {
        var e = _world.CreateEntity(name);
        e.Transform.Position = position;
        var box = e.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        if (body) e.AddComponent<Body>();
        // The same list instance goes to every listener, which is why TakeLog must empty it in
        // place.
        if (log) e.AddComponent<ContactLog>().Lines = _log;
        return e;
    }

    private void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) _world.RunFrame(Dt);
    }

    /// <summary>
    /// Returns the events heard since the last call and forgets them, so each assertion covers only
    /// the frames run in between.
    /// </summary>
    private List<string> TakeLog()
    {
        // A copy is needed: handing out _log itself would let the Clear below empty the caller's
        // result, and putting a new list in the field would leave the listeners writing to the old
        // one.
        var copy = new List<string>(_log);
        _log.Clear();
        return copy;
    }

    // ---------------------------------------------------------------- triggers

    [Fact]
    public void A_sensor_under_a_bodiless_entity_never_sees_its_own_parts_but_sees_others()
    {
        // A unit on a tile: no body anywhere, a solid hull, and a range sensor one level down.
        var tile = _world.CreateEntity("tile");
        // Unit, sensor and neighbour all hang under the tile, so leaving out everything with a
        // common root would lose the neighbour too. Only the unit directly above the sensor must
        // be ignored.
        var unit = Box("unit", Vector3.Zero);
        unit.Transform.SetParent(tile.Transform, keepWorld: true);
        // Six units wide, the sensor reaches x = 3 and fully covers the neighbour, which spans 1.5
        // to 2.5. It covers the unit as well, so silence about the unit cannot come from distance.
        var sensor = Box("sensor", Vector3.Zero, new Vector3(6, 1, 6), trigger: true);
        sensor.Transform.SetParent(unit.Transform, keepWorld: true);
        var neighbour = Box("neighbour", new Vector3(2, 0, 0));
        neighbour.Transform.SetParent(tile.Transform, keepWorld: true);

        Frames();
        var log = TakeLog();
        Assert.DoesNotContain(log, l => l.Contains("sensor<unit") || l.Contains("unit<sensor"));
        Assert.Contains("trigger+ sensor<neighbour", log);
    }

    /// <summary>
    /// Each label picks a case in the test's switch. "disable other" has no case of its own and
    /// lands in the default, as would any label added here without one.
    /// </summary>
    public static TheoryData<string> WaysToEnd => new() { "move away", "disable collider", "deactivate entity", "disable other" };

    [Theory]
    [MemberData(nameof(WaysToEnd))]
    public void Trigger_pair_enters_once_leaves_when_it_ends(string how)
    {
        // The zone spans x from -1 to 1 and the shell from 0 to 1. Moved to x = 5 the shell starts
        // at 4.5, well clear.
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 1, 2), trigger: true);
        var shell = Box("shell", new Vector3(0.5f, 0, 0));

        Frames();
        Assert.Equal(new[] { "trigger+ zone<shell", "trigger+ shell<zone" }, TakeLog());
        // Frames in which nothing changes must not repeat the enter.
        Frames(3);
        Assert.Empty(TakeLog());

        switch (how)
        {
            case "move away": shell.Transform.Position = new Vector3(5, 0, 0); break;
            case "disable collider": shell.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate entity": shell.SetActive(false); break;
            default: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        // One frame is enough for the exit, and both sides hear it, even the one whose collider
        // was disabled or whose entity was deactivated.
        Frames();
        Assert.Equal(new[] { "trigger- zone<shell", "trigger- shell<zone" }, TakeLog());
        Frames(3);
        Assert.Empty(TakeLog());
    }

    [Fact]
    public void Destroyed_side_ends_pair_without_exit_and_hears_no_enter()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var shell = Box("shell", Vector3.Zero);
        Frames();
        // The two enter events are dropped here, so the empty log at the end speaks only of what
        // follows the destruction.
        TakeLog();

        _world.Destroy(shell);
        // A newcomer marked for destruction in the same frame never starts a pair.
        var doomed = Box("doomed", new Vector3(1, 0, 0));
        _world.Destroy(doomed);
        Frames(3);

        Assert.Empty(TakeLog());
        // An empty log alone could hide a pair that was kept without telling anyone; the count
        // shows that none is left.
        Assert.Equal(0, _world.Physics.PairCount);
        // The surviving side of a pair must not be drawn into the destruction of the other.
        Assert.False(zone.IsDestroying);
    }

    [Fact]
    public void A_collider_made_after_one_was_destroyed_inherits_nothing_of_it()
    {
        // The physics hands a destroyed collider's records on to a collider made later. A touching
        // shell is destroyed; one made far away takes its records over and must start as a new one
        // would: no pair with the zone the old one sat in, none of its shape, until it flies in itself.
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 1, 2), trigger: true);
        var old = Box("old", new Vector3(0.5f, 0, 0), body: true);
        Frames();
        Assert.Equal(new[] { "trigger+ zone<old", "trigger+ old<zone" }, TakeLog());
        // Taken while the old collider is alive, to be compared by reference with the proxy of the
        // later one.
        var handedOn = old.GetComponent<BoxCollider>()!.Proxy!;
        _world.Destroy(old);
        // The destruction has to be carried through before the next collider is made, or there
        // would be no spare proxy for it to take.
        Frames(2);

        // Half the width and depth of the old box, so that a leftover shape would show in the ray
        // distance at the end.
        var far = Box("far", new Vector3(10, 0, 0), size: new Vector3(0.5f, 1, 0.5f), body: true);
        var proxy = far.GetComponent<BoxCollider>()!.Proxy!;
        Assert.Same(handedOn, proxy);
        // The clock is private to the proxy, so it is read by reflection. The comparison needs the
        // same clock in both proxies, and renaming the field breaks this line at run time, not
        // when compiling.
        var clock = (StepClock)typeof(ColliderProxy).GetField("_clock", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(proxy)!;
        // Built for the same collider and clock, so fields that hold those are equal in both. The
        // two are compared before another frame runs, because a step may update the proxy in use
        // but not this one.
        var fresh = new ColliderProxy(far.GetComponent<BoxCollider>()!, clock);
        // Its place in the physics' list is its own; the hull scratch buffer is written before it is read.
        foreach (var f in typeof(ColliderProxy).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            if (f.Name is not ("_points" or "ListIndex")) Assert.True(Equals(f.GetValue(fresh), f.GetValue(proxy)), $"{f.Name}: {f.GetValue(proxy)}, a new one has {f.GetValue(fresh)}");

        Frames(3);
        Assert.Empty(TakeLog());
        Assert.Equal(0, _world.Physics.PairCount);
        // The ray runs along z through x = 0.5, where the old box stood. The zone is there too but
        // is a trigger, so it is ignored and any hit would be the old shape.
        Assert.False(_world.Physics.Raycast(new Vector3(0.5f, 0, -5), Vector3.UnitZ, 10, out _, TriggerQuery.Ignore));

        far.Transform.Position = new Vector3(0.5f, 0, 0);
        Frames();
        Assert.Equal(new[] { "trigger+ zone<far", "trigger+ far<zone" }, TakeLog());
        Assert.True(_world.Physics.Raycast(new Vector3(0.5f, 0, -5), Vector3.UnitZ, 10, out var hit, TriggerQuery.Ignore));
        // The near face is at z = -0.25, so from z = -5 the distance is 4.75. The old unit cube
        // would have given 4.5.
        Assert.Equal(4.75f, hit.Distance, 3);
    }

    [Fact]
    public void Handler_that_destroys_other_stops_its_events()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var shell = Box("shell", Vector3.Zero);
        zone.AddComponent<DestroyOnTouch>();
        // The second frame shows that the pair does not come back, or end with an exit, once the
        // shell is gone.
        Frames(2);

        // The zone hears the enter first (older collider) and destroys the shell, which then hears nothing.
        Assert.Equal(new[] { "trigger+ zone<shell" }, TakeLog());
        Assert.True(shell.IsDestroyed);
    }

    public sealed class DestroyOnTouch : Component
    {
        /// <summary>
        /// Destroys the other side in the middle of event delivery, while that side's own enter is
        /// still to come.
        /// </summary>
        public override void OnTriggerEnter(Collider other) => World.Destroy(other.Entity);
    }

    [Fact]
    public void Copies_of_a_template_collide_where_they_are_made_the_template_never()
    {
        // The callback fills in the template once; the copies made from it carry a trigger sphere
        // of radius 0.2, which fits entirely inside the wall's unit cube.
        var template = _world.Templates.Define("shell", e =>
        {
            var s = e.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 0.2f;
        });
        Box("wall", new Vector3(3, 0, 0));
        var copy = _world.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        // The template has no listener, so the log goes on this copy alone. The wall was made
        // first and therefore hears first.
        copy.AddComponent<ContactLog>().Lines = _log;
        // This copy meets nothing and logs nothing; it is there for the collider count.
        _world.Instantiate(template, new Vector3(-3, 0, 0), Quaternion.Identity);
        Frames();

        Assert.Equal(new[] { "trigger+ wall<shell", "trigger+ shell<wall" }, TakeLog());
        // The wall and two copies make three. A fourth would mean that the template itself had
        // entered the physics.
        Assert.Equal(3, _world.Physics.ColliderCount);
    }

    [Fact]
    public void A_gone_shell_is_not_kept_alive_by_its_spare_proxy_and_the_spare_serves_the_next_collider()
    {
        Box("wall", Vector3.Zero);
        // The shell lives only as a local of the helper, so after the call this method holds
        // nothing stronger than a weak reference to it.
        var gone = ShellThatHitsAndGoes();
        Frames(3);
        // The first collection may leave objects waiting for their finalizers; once those have
        // run, the second one can take what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "a destroyed shell is still held by the proxy of its collider");

        // The next collider takes the spare over and meets the wall as a new one would.
        TakeLog();
        Box("next", new Vector3(0.5f, 0, 0), trigger: true, body: true);
        Frames();
        Assert.Equal(new[] { "trigger+ wall<next", "trigger+ next<wall" }, TakeLog());
    }

    /// <summary>
    /// Must not be inlined: the shell would then be a local of the test, which could keep it
    /// reachable during the collection and fail the test for no fault of the physics.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<Entity> ShellThatHitsAndGoes()
    {
        var shell = Box("shell", new Vector3(0.5f, 0, 0), trigger: true, body: true);
        // With a child under it, a link held from further down the tree would also keep the shell
        // alive and be noticed.
        shell.CreateChild("skin");
        // The pair with the wall has to exist before the destruction, so that the proxy has really
        // been used and holds records of a contact.
        Frames();
        _world.Destroy(shell);
        return new WeakReference<Entity>(shell);
    }

    // ---------------------------------------------------------------- kinds of pairs

    [Theory]
    [InlineData(false, true, false, false, "collision")] // solid body against a plain solid
    [InlineData(false, true, false, true, "collision")]
    [InlineData(false, false, false, false, "")] // two plain solids make nothing
    [InlineData(true, false, false, false, "trigger")] // a trigger needs no body
    [InlineData(true, true, true, false, "trigger")]
    public void Pair_kind_follows_triggers_and_bodies(bool aTrigger, bool aBody, bool bTrigger, bool bBody, string expected)
    {
        // The two cubes overlap by half a unit in every row, so only the flags decide the outcome.
        // In the last row a is both trigger and body: the trigger wins, and no collision is
        // reported.
        Box("a", Vector3.Zero, trigger: aTrigger, body: aBody);
        Box("b", new Vector3(0.5f, 0, 0), trigger: bTrigger, body: bBody);
        Frames();

        var log = TakeLog();
        // An empty expectation stands for no events. Otherwise both sides hear the same kind, a
        // first because it was created first.
        if (expected == "") Assert.Empty(log);
        else Assert.Equal(new[] { $"{expected}+ a<b", $"{expected}+ b<a" }, log);
    }

    [Fact]
    public void Switching_to_trigger_mid_overlap_ends_collision_and_starts_trigger()
    {
        // A kinematic body is not pushed, so the two stay overlapped throughout.
        var mine = Box("mine", Vector3.Zero);
        Box("tank", new Vector3(0.9f, 0, 0), body: true).GetComponent<Body>()!.IsKinematic = true;
        Frames();
        TakeLog();

        mine.GetComponent<BoxCollider>()!.IsTrigger = true;
        Frames();
        // A change of kind is an end and a new start within one step, with the exits of the old
        // kind delivered before the enters of the new.
        Assert.Equal(new[] { "collision- mine<tank", "collision- tank<mine", "trigger+ mine<tank", "trigger+ tank<mine" }, TakeLog());

        mine.GetComponent<BoxCollider>()!.IsTrigger = false;
        Frames();
        Assert.Equal(new[] { "trigger- mine<tank", "trigger- tank<mine", "collision+ mine<tank", "collision+ tank<mine" }, TakeLog());
    }

    [Fact]
    public void Events_come_in_collider_creation_order_whatever_the_placement()
    {
        // Created far apart in one order, then dropped into one zone in the reverse order of creation.
        var c = Box("c", new Vector3(-20, 0, 0), trigger: true);
        var b = Box("b", new Vector3(20, 0, 0), trigger: true);
        var a = Box("a", new Vector3(0, 0, 20), trigger: true);
        var zone = Box("zone", new Vector3(0, 0, -20), new Vector3(3, 1, 3));
        // All four colliders are known to the physics and apart before the drop, so all six pairs
        // start in one and the same step.
        Frames();
        zone.Transform.Position = new Vector3(0.2f, 0, 0);
        a.Transform.Position = new Vector3(0.4f, 0, 0);
        b.Transform.Position = new Vector3(-0.4f, 0, 0);
        c.Transform.Position = new Vector3(0, 0, 0.5f);
        Frames();

        // Pairs are sorted by their older collider and then by the younger one, and within a pair
        // the older one hears first. Four colliders that all touch give six pairs and twelve
        // lines.
        Assert.Equal(new[]
        {
            "trigger+ c<b", "trigger+ b<c", "trigger+ c<a", "trigger+ a<c", "trigger+ c<zone", "trigger+ zone<c",
            "trigger+ b<a", "trigger+ a<b", "trigger+ b<zone", "trigger+ zone<b", "trigger+ a<zone", "trigger+ zone<a",
        }, TakeLog());
    }

    // ---------------------------------------------------------------- layers

    [Fact]
    public void Layer_matrix_keeps_apart_layers_that_do_not_meet_and_ends_pairs_when_changed()
    {
        // The matrix is set before any collider exists; further down it is also changed while a
        // pair is touching.
        _world.Physics.SetLayersMeet(8, 9, false);
        var tile = Box("tile", Vector3.Zero, new Vector3(4, 1, 4));
        tile.Layer = 8;
        var zone = Box("zone", Vector3.Zero, trigger: true);
        zone.Layer = 9;
        Frames();
        Assert.Empty(TakeLog());
        // Set as (8, 9) and asked as (9, 8): the matrix has to be symmetric.
        Assert.False(_world.Physics.LayersMeet(9, 8));

        // Neither box moves here, so a pair that starts can only come from the change of layer.
        zone.Layer = 10;
        Frames();
        Assert.Equal(new[] { "trigger+ tile<zone", "trigger+ zone<tile" }, TakeLog());

        _world.Physics.SetLayersMeet(8, 10, false);
        Frames();
        Assert.Equal(new[] { "trigger- tile<zone", "trigger- zone<tile" }, TakeLog());

        // Long at rest, the two meet again as soon as the matrix lets them.
        Frames(30);
        _world.Physics.SetLayersMeet(8, 10, true);
        Frames();
        Assert.Equal(new[] { "trigger+ tile<zone", "trigger+ zone<tile" }, TakeLog());

        // Ray casts use the mask they are given, not the matrix.
        Assert.True(_world.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit, layerMask: 1 << 8));
        Assert.Same(tile, hit.Entity);
        // Nothing lives on layer 3, so a ray straight through both boxes finds nothing.
        Assert.False(_world.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out _, layerMask: 1 << 3));
    }

    // ---------------------------------------------------------------- ray casts

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_and_Raycast_the_first()
    {
        // Created far, near, mid, so that hits listed in order of creation would fail the
        // nearest-first check.
        var far = Box("far", new Vector3(9, 0, 0));
        var near = Box("near", new Vector3(3, 0, 0));
        var mid = Box("mid", new Vector3(6, 0, 0), trigger: true);
        Box("aside", new Vector3(6, 0, 3));
        // Stands between near and mid with its collider disabled, so it must be missing from every
        // result below.
        var off = Box("off", new Vector3(4.5f, 0, 0));
        off.GetComponent<BoxCollider>()!.Enabled = false;
        Frames();

        var hits = new List<RayHit>();
        // The direction has length 7, yet the distances come out in world units: 2.5 to the near
        // face of the box at 3, and so on. The query must not rely on a unit direction.
        Assert.Equal(3, _world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX * 7, 100, hits));
        Assert.Equal(new[] { near, mid, far }, hits.Select(h => h.Entity));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => h.Distance), new Tolerant(1e-3f));
        Assert.Equal(new Vector3(2.5f, 0, 0), hits[0].Point, new TolerantVector(1e-3f));
        Assert.Equal(-Vector3.UnitX, hits[0].Normal, new TolerantVector(1e-3f));

        // The list still holds the three hits from before. Finding exactly two afterwards shows
        // that each query replaces its contents rather than adding to them.
        Assert.Equal(2, _world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100, hits, TriggerQuery.Ignore));
        Assert.Equal(new[] { near, far }, hits.Select(h => h.Entity));
        // With a reach of 6 the hits at 2.5 and 5.5 count, and the one at 8.5 is cut off.
        Assert.Equal(2, _world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 6, hits));

        // Near ends at x = 3.5, behind the origin of this ray, so mid is the first hit, 1.5 away.
        Assert.True(_world.Physics.Raycast(new Vector3(4, 0, 0), Vector3.UnitX, 100, out var hit));
        Assert.Same(mid, hit.Entity);
        Assert.True(_world.Physics.Raycast(new Vector3(4, 0, 0), Vector3.UnitX, 100, out hit, TriggerQuery.Ignore));
        Assert.Same(far, hit.Entity);
        // Mid begins 1.5 ahead, so a reach of 1 falls short of it.
        Assert.False(_world.Physics.Raycast(new Vector3(4, 0, 0), Vector3.UnitX, 1, out _));
        // A direction of no length is answered with no hit, not with an exception.
        Assert.False(_world.Physics.Raycast(new Vector3(4, 0, 0), Vector3.Zero, 100, out _));
        Assert.True(_world.Physics.Raycast(new Vector3(4, 0, 0), Vector3.UnitX, float.PositiveInfinity, out hit));
        Assert.Same(mid, hit.Entity);
    }

    [Fact]
    public void Ray_starting_inside_a_collider_does_not_report_it()
    {
        // The shelter spans x from -2 to 2 and surrounds the ray's origin, so its far wall at x =
        // 2 must not count as a hit either.
        var shelter = Box("shelter", Vector3.Zero, new Vector3(4, 1, 4));
        var wall = Box("wall", new Vector3(5, 0, 0));
        Frames();

        Assert.True(_world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100, out var hit));
        Assert.Same(wall, hit.Entity);
        var hits = new List<RayHit>();
        _world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100, hits);
        Assert.Equal(new[] { wall }, hits.Select(h => h.Entity));
        // From outside, the same shelter is the first thing in the way.
        Assert.True(_world.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 100, out hit));
        Assert.Same(shelter, hit.Entity);
    }

    [Fact]
    public void Queries_see_colliders_created_since_the_last_step_and_skip_disabled_ones_at_once()
    {
        // No frame has run yet, so the query itself has to take in the new collider.
        var wall = Box("wall", new Vector3(5, 0, 0));
        Assert.True(_world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100, out var hit));
        Assert.Same(wall, hit.Entity);

        var found = new List<Collider>();
        // The wall's near face is at x = 4.5, half a unit from the sphere's centre: radius 0.6
        // reaches it and 0.4 does not.
        Assert.Equal(1, _world.Physics.OverlapSphere(new Vector3(4, 0, 0), 0.6f, found));
        Assert.Equal(0, _world.Physics.OverlapSphere(new Vector3(4, 0, 0), 0.4f, found));

        // Moves show after the next step, or at once when asked for.
        Frames();
        wall.Transform.Position = new Vector3(8, 0, 0);
        // The transform already says 8, but the ray still meets the face of the old place, 4.5
        // away. After SyncTransforms it is 7.5 away.
        _world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100, out hit);
        Assert.Equal(4.5f, hit.Distance, 3);
        _world.Physics.SyncTransforms();
        _world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100, out hit);
        Assert.Equal(7.5f, hit.Distance, 3);

        // Unlike a move, switching off takes effect for queries with neither a step nor a sync.
        wall.SetActive(false);
        Assert.False(_world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100, out _));
        Assert.Equal(0, _world.Physics.OverlapSphere(new Vector3(8, 0, 0), 0.6f, found));
    }

    // ---------------------------------------------------------------- shapes

    public static TheoryData<string, float> ShapeCases => new()
    {
        // A ray along -x from x = 10 meets each shape, placed at the origin, at the given distance.
        { "box 2x1x1 scaled 2", 8f },
        { "box 4x1x1 turned 90 about y", 9.5f },
        { "box under a parent scaled 3", 8.5f },
        { "sphere 0.5 scaled 1,3,1", 8.5f },
        { "capsule height 4 along x", 8f },
        { "capsule height 4 along y", 9.5f },
        { "capsule offset by centre 2,0,0", 7.5f },
        { "hull of a cube of edge 2", 9f },
        { "hull scaled 2,1,1", 8f },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Shapes_follow_their_entitys_placement_and_scale(string shape, float distance)
    {
        var e = _world.CreateEntity(shape);
        switch (shape)
        {
            // Size times scale gives a width of 4, so the face is at x = 2 and the ray travels 10
            // - 2 = 8.
            case "box 2x1x1 scaled 2":
                e.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);
                e.Transform.LocalScale = new Vector3(2);
                break;
            // The turn puts the long side along z and leaves a width of 1 along x: 10 - 0.5 = 9.5.
            case "box 4x1x1 turned 90 about y":
                e.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
                e.Transform.EulerAngles = new Vector3(0, 90, 0);
                break;
            case "box under a parent scaled 3":
                var parent = _world.CreateEntity("parent");
                parent.Transform.LocalScale = new Vector3(3);
                // Without keeping its world placement the child takes on the parent's scale, so
                // the default unit box becomes 3 wide: 10 - 1.5 = 8.5.
                e.Transform.SetParent(parent.Transform, keepWorld: false);
                e.AddComponent<BoxCollider>();
                break;
            // A sphere stays a sphere under uneven scale and takes the largest factor: radius 0.5
            // * 3 = 1.5, although x itself is not scaled, hence 8.5.
            case "sphere 0.5 scaled 1,3,1":
                e.AddComponent<SphereCollider>().Radius = 0.5f;
                e.Transform.LocalScale = new Vector3(1, 3, 1);
                break;
            case "capsule height 4 along x":
            case "capsule height 4 along y":
                var cap = e.AddComponent<CapsuleCollider>();
                cap.Height = 4;
                cap.Radius = 0.5f;
                // The last letter of the label picks the axis. The height of 4 includes the round
                // ends, so along x the capsule reaches x = 2 (distance 8), while along y only its
                // radius faces the ray (9.5).
                cap.Direction = shape.EndsWith('x') ? Axis.X : Axis.Y;
                break;
            case "capsule offset by centre 2,0,0":
                var offset = e.AddComponent<CapsuleCollider>();
                // The centre shifts the shape within the entity: 2 plus the radius of 0.5 puts the
                // surface at x = 2.5, distance 7.5.
                offset.Center = new Vector3(2, 0, 0);
                offset.Radius = 0.5f;
                break;
            default:
                var hull = e.AddComponent<ConvexCollider>();
                // The three low bits of i choose the signs of x, y and z, so the eight values give
                // the eight corners: i = 5, binary 101, is (1, -1, 1).
                for (int i = 0; i < 8; i++)
                    hull.Points.Add(new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
                // Doubling x moves the face from 1 to 2, so the distance drops from 9 to 8.
                if (shape.Contains("scaled")) e.Transform.LocalScale = new Vector3(2, 1, 1);
                break;
        }
        Frames();

        Assert.True(_world.Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, 100, out var hit));
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Same(e, hit.Entity);
    }

    [Fact]
    public void Convex_hull_overlaps_like_the_box_it_spans()
    {
        // The ground tiles are flat boxes of points; a zone resting on one must register.
        var tile = _world.CreateEntity("tile");
        var hull = tile.AddComponent<ConvexCollider>();
        foreach (var x in new[] { -1f, 1f })
            foreach (var y in new[] { -0.05f, 0.05f })
                foreach (var z in new[] { -1f, 1f })
                    hull.Points.Add(new Vector3(x, y, z));
        // These entities are not made by Box, so the shared log is attached by hand.
        tile.AddComponent<ContactLog>().Lines = _log;
        // The zone's underside is at y = 0 and the slab's top at 0.05, so the overlap is only 0.05
        // deep.
        var zone = Box("zone", new Vector3(0.9f, 0.5f, 0.9f), trigger: true);
        Frames();
        Assert.Equal(new[] { "trigger+ tile<zone", "trigger+ zone<tile" }, TakeLog());

        // The zone now starts at x = 1.1, a tenth past the slab's edge, at an unchanged height.
        zone.Transform.Position = new Vector3(1.6f, 0.5f, 0f);
        Frames();
        Assert.Equal(new[] { "trigger- tile<zone", "trigger- zone<tile" }, TakeLog());
    }

    public static TheoryData<string> InPlaceChanges => new() { "box size", "sphere radius", "capsule height", "centre", "parent scale", "hull point" };

    /// <summary>
    /// Shapes and pairs that stood still are not rebuilt or re-tested, so whatever changes a shape
    /// without moving its entity must still be seen: the pair ends in the step after the change.
    /// </summary>
    [Theory]
    [MemberData(nameof(InPlaceChanges))]
    public void Still_pair_ends_when_a_shape_changes_in_place(string change)
    {
        // The zone below reaches x = 1. Thing is centred at 1.2 and pokes into it, and each change
        // pulls its near side beyond 1. For the box, a width of 0.2 moves that side from 0.7 to
        // 1.1.
        var holder = _world.CreateEntity("holder");
        var thing = holder.CreateChild("thing");
        thing.Transform.LocalPosition = new Vector3(1.2f, 0, 0);
        thing.AddComponent<ContactLog>().Lines = _log;
        Collider collider;
        switch (change)
        {
            case "sphere radius": collider = thing.AddComponent<SphereCollider>(); break;
            case "capsule height":
                var capsule = thing.AddComponent<CapsuleCollider>();
                capsule.Direction = Axis.X;
                capsule.Radius = 0.3f;
                capsule.Height = 2f;
                // Two units long, the capsule starts at x = 0.6 from here. Shortened to 0.6 it
                // starts at 1.3, clear of the zone.
                thing.Transform.LocalPosition = new Vector3(1.6f, 0, 0);
                collider = capsule;
                break;
            case "hull point":
                var hull = thing.AddComponent<ConvexCollider>();
                // The first point is the tip that reaches into the zone, at x = 0.7 in the world.
                // The other three stay at 1.7, so moving that one point ends the contact.
                hull.Points.AddRange(new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, -0.5f) });
                collider = hull;
                break;
            default: collider = thing.AddComponent<BoxCollider>(); break;
        }
        Box("zone", Vector3.Zero, new Vector3(2, 1, 2), trigger: true);
        // Several frames without change, so that the pair is already at rest when the shape
        // changes.
        Frames(3);
        Assert.Equal(new[] { "trigger+ thing<zone", "trigger+ zone<thing" }, TakeLog());

        switch (change)
        {
            case "box size": ((BoxCollider)collider).Size = new Vector3(0.2f, 1, 1); break;
            case "sphere radius": ((SphereCollider)collider).Radius = 0.1f; break;
            case "capsule height": ((CapsuleCollider)collider).Height = 0.6f; break;
            case "centre": collider.Center = new Vector3(2, 0, 0); break;
            // Scale on the parent stretches the offset as well as the shape: the centre goes to
            // 3.6 and the near side to 2.1.
            case "parent scale": holder.Transform.LocalScale = new Vector3(3, 1, 1); break;
            // One element of the point list is replaced and no property of the collider is set,
            // yet the next step has to notice.
            default: ((ConvexCollider)collider).Points[0] = new Vector3(0.4f, 0, 0); break;
        }
        Frames();
        Assert.Equal(new[] { "trigger- thing<zone", "trigger- zone<thing" }, TakeLog());
    }

    /// <summary>
    /// The labels cover the thing's own transform, its parent and its grandparent, and a new parent
    /// at either of the lower levels.
    /// </summary>
    public static TheoryData<string> PoseChanges => new()
    {
        "own local position", "own world position", "parent turned", "parent euler angles",
        "grandparent moved", "grandparent scale", "reparented", "parent reparented",
    };

    /// <summary>
    /// A collider whose transform and ancestors were not touched keeps its shape without its world
    /// placement being worked out again; any change along the way up must still move it.
    /// </summary>
    [Theory]
    [MemberData(nameof(PoseChanges))]
    public void Still_pair_ends_when_the_placement_changes_anywhere_up_the_tree(string change)
    {
        var grand = _world.CreateEntity("grand");
        var holder = grand.CreateChild("holder");
        var thing = holder.CreateChild("thing");
        thing.Transform.LocalPosition = new Vector3(1.2f, 0, 0);
        thing.AddComponent<BoxCollider>();
        thing.AddComponent<ContactLog>().Lines = _log;
        var far = _world.CreateEntity("far");
        far.Transform.Position = new Vector3(20, 0, 0);
        // Spans x from 0.5 to 2.5, off centre with a reason: half a turn takes thing to -1.2 and
        // shrinking takes it to 0.12, and a zone around the origin would still touch it in both
        // cases.
        Box("zone", new Vector3(1.5f, 0, 0), new Vector3(2, 1, 2), trigger: true);
        Frames(3);
        Assert.Equal(new[] { "trigger+ thing<zone", "trigger+ zone<thing" }, TakeLog());

        switch (change)
        {
            case "own local position": thing.Transform.LocalPosition = new Vector3(6, 0, 0); break;
            case "own world position": thing.Transform.Position = new Vector3(6, 0, 0); break;
            case "parent turned": holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
            case "parent euler angles": holder.Transform.LocalEulerAngles = new Vector3(0, 180, 0); break;
            case "grandparent moved": grand.Transform.LocalPosition = new Vector3(0, 0, 10); break;
            case "grandparent scale": grand.Transform.LocalScale = new Vector3(0.1f, 1, 1); break;
            // Local offsets are kept, so under far thing ends up at x = 21.2. The same holds when
            // its parent is moved there instead.
            case "reparented": thing.Transform.SetParent(far.Transform, keepWorld: false); break;
            default: holder.Transform.SetParent(far.Transform, keepWorld: false); break;
        }
        Frames();
        Assert.Equal(new[] { "trigger- thing<zone", "trigger- zone<thing" }, TakeLog());
    }

    [Fact]
    public void Flat_and_zero_sized_shapes_take_part_without_breaking_the_step()
    {
        // A ground tile of four points in a plane, a box of no height, and a pick-up scaled to
        // nothing as it pops in.
        var tile = _world.CreateEntity("tile");
        var hull = tile.AddComponent<ConvexCollider>();
        foreach (var x in new[] { -8f, 8f })
            foreach (var z in new[] { -8f, 8f })
                hull.Points.Add(new Vector3(x, 0, z));
        tile.AddComponent<ContactLog>().Lines = _log;
        var plate = Box("plate", new Vector3(20, 0, 0), new Vector3(16, 0, 16));
        var pickup = _world.CreateEntity("pickup");
        pickup.Transform.Position = new Vector3(3, 0, 3);
        // With no scale the sphere shrinks to a point lying in the tile's plane; it must still
        // register as touching.
        pickup.Transform.LocalScale = Vector3.Zero;
        pickup.AddComponent<SphereCollider>().IsTrigger = true;
        pickup.AddComponent<ContactLog>().Lines = _log;
        // The probe spans y from -0.2 to 0.8, so the plate without height cuts through it. In x it
        // starts at 22.5, out of the way of the second ray.
        Box("probe", new Vector3(23, 0.3f, 0), trigger: true);
        Frames();

        Assert.Equal(new[] { "trigger+ tile<pickup", "trigger+ pickup<tile", "trigger+ plate<probe", "trigger+ probe<plate" }, TakeLog());
        Assert.True(_world.Physics.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, 10, out var hit));
        Assert.Same(tile, hit.Entity);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(_world.Physics.Raycast(new Vector3(21, 5, 1), -Vector3.UnitY, 10, out hit));
        Assert.Same(plate, hit.Entity);

        // Grown to full size the pick-up still touches the tile, so the running pair goes on
        // without a new enter.
        pickup.Transform.LocalScale = Vector3.One;
        Frames();
        Assert.Empty(TakeLog());
    }

    // ---------------------------------------------------------------- bodies

    [Fact]
    public void Dynamic_body_is_held_back_by_a_solid_the_ground_carries_into_it()
    {
        var tank = Box("tank", Vector3.Zero, body: true);
        // Placed a little off centre in z and four units long, so a push that was not straight
        // along x would show as sideways drift of the tank.
        var rock = Box("rock", new Vector3(3, 0, 0.2f), new Vector3(1, 1, 4));
        for (int i = 0; i < 60; i++)
        {
            // The rock has no body and is moved by its transform, 3 units in all. It ends at x =
            // 0, and the tank one unit ahead of it at -1.
            rock.Transform.Position += new Vector3(-0.05f, 0, 0);
            Frames();
            var gap = rock.Transform.Position.X - tank.Transform.Position.X;
            // Two unit widths touch at a gap of 1. The check runs in every frame and allows the
            // tank to sink in by at most 0.005.
            Assert.True(gap >= 1f - 5e-3f, $"frame {i}: the tank sank {1f - gap} into the rock");
        }

        // Pressed along, it ends at the contact, not short of it, and stays on the ground plane.
        Assert.Equal(-1f, tank.Transform.Position.X, 2);
        Assert.Equal(0f, tank.Transform.Position.Y, 4);
        Assert.Equal(0f, tank.Transform.Position.Z, 2);
        // Just one enter per side over all 60 frames: being pushed out each time must not break
        // the contact and start it again.
        Assert.Equal(new[] { "collision+ tank<rock", "collision+ rock<tank" }, TakeLog());
    }

    [Fact]
    public void Dynamic_body_driving_into_a_wall_stops_at_it_and_loses_the_speed_into_it()
    {
        var tank = Box("tank", Vector3.Zero, body: true);
        var body = tank.GetComponent<Body>()!;
        // Unhindered, this speed would carry the tank to x = 6 in the second that follows. The
        // wall's face at 2.5 less half the tank stops it at 2.
        body.Velocity = new Vector3(6, 0, 1);
        Box("wall", new Vector3(3, 0, 0), new Vector3(1, 1, 40));
        Frames(60);

        Assert.Equal(2f, tank.Transform.Position.X, 2);
        // One second at speed 1 is about one unit along z; the wall is 40 long, so the tank cannot
        // slip past its end.
        Assert.True(tank.Transform.Position.Z > 0.9f, "it keeps sliding along the wall");
        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.Equal(1f, body.Velocity.Z, 3);
    }

    [Theory]
    [InlineData("wall grows")]
    [InlineData("tank grows")]
    [InlineData("tank may leave its height")]
    public void Parked_body_against_a_wall_is_pushed_when_either_changes_where_it_stands(string change)
    {
        // Parked against the wall, nothing moves for a while: the contact is left as it was. Any
        // change of either shape, or of how the tank may be pushed, must be looked at afresh.
        var tank = Box("tank", Vector3.Zero, body: true);
        var body = tank.GetComponent<Body>()!;
        // Half a second at this speed would cover 3 units, more than the 2 up to the wall, so the
        // tank is surely in contact before it is stopped.
        body.Velocity = new Vector3(6, 0, 0);
        var wall = Box("wall", new Vector3(3, 0, 0), new Vector3(1, 1, 40));
        Frames(30);
        body.Velocity = Vector3.Zero;
        Frames(10);
        Assert.Equal(2f, tank.Transform.Position.X, 2);
        TakeLog();

        switch (change)
        {
            // The wall doubles in width about its centre, so its face comes from 2.5 to 2 and the
            // tank has to go back to 1.5.
            case "wall grows": wall.GetComponent<BoxCollider>()!.Size = new Vector3(2, 1, 40); break;
            // Here the tank's own half width grows to 1, and 2.5 - 1 gives the same 1.5.
            case "tank grows": tank.GetComponent<BoxCollider>()!.Size = new Vector3(2, 1, 1); break;
            default:
                // Sunk into the wall from above: held at its height it cannot get out, free it can.
                tank.Transform.Position = new Vector3(2.4f, 0.95f, 0);
                Frames(3);
                Assert.Equal(new Vector3(2.4f, 0.95f, 0), tank.Transform.Position);
                body.FreezeY = false;
                break;
        }
        Frames();
        var at = tank.Transform.Position;
        switch (change)
        {
            case "wall grows": Assert.Equal(1.5f, at.X, 2); break;
            case "tank grows": Assert.Equal(1.5f, at.X, 2); break;
            default: Assert.True(at.Y > 0.99f, $"pushed up out of the wall, at {at}"); break;
        }
        // The contact lasts through every change, so neither an exit nor a second enter may be
        // heard.
        Assert.Empty(TakeLog());
    }

    [Fact]
    public void Parts_of_one_body_never_meet_and_children_follow_its_push_at_once()
    {
        var tank = Box("tank", Vector3.Zero, body: true);
        var sensor = _world.CreateEntity("sensor", tank.Transform);
        sensor.Transform.LocalPosition = new Vector3(-0.9f, 0, 0);
        var ring = sensor.AddComponent<SphereCollider>();
        ring.IsTrigger = true;
        ring.Radius = 0.5f; // reaches into the tank's own box, which must not count
        sensor.AddComponent<ContactLog>().Lines = _log;
        // The wall starts at x = 0 and the tank reaches 0.5, so the tank must move back by half a
        // unit.
        Box("wall", new Vector3(0.5f, 0, 0), new Vector3(1, 1, 4));
        // The mark ends at x = -1.5 and the sensor first reaches only to -1.4. After the push it
        // reaches -1.9, so the pair can only start if the step looks at the sensor's new place.
        Box("mark", new Vector3(-1.75f, 0, 0), new Vector3(0.5f, 1, 0.5f), trigger: true);
        Frames();

        // Pushed half a unit out of the wall, the sensor reaches the mark in the same step.
        Assert.Equal(-0.5f, tank.Transform.Position.X, 2);
        Assert.Equal(new[] { "collision+ tank<wall", "collision+ wall<tank", "trigger+ sensor<mark", "trigger+ mark<sensor" }, TakeLog());
    }

    [Theory]
    [InlineData("ring moves under another body", "trigger+ tank<ring|trigger+ ring<tank")]
    [InlineData("ring's mount moves under another body", "trigger+ tank<ring|trigger+ ring<tank")]
    [InlineData("tank loses its body", "collision- tank<wall|collision- wall<tank")]
    [InlineData("crate gets a body", "collision+ wall<crate|collision+ crate<wall")]
    public void Pairs_follow_a_change_of_which_body_a_collider_moves_with(string change, string expected)
    {
        // A tank touching a wall, with a sensor ring on a mount under it that reaches into its own
        // box, and a bodiless crate touching the same wall; a second tank stands well away.
        var tank = Box("tank", Vector3.Zero, body: true);
        var mount = _world.CreateEntity("mount", tank.Transform);
        var ring = _world.CreateEntity("ring", mount.Transform);
        // The sphere spans x from -1.4 to -0.4 and so cuts into the tank's box, which ends at
        // -0.5. The pair is held back only because both move with one body.
        ring.Transform.LocalPosition = new Vector3(-0.9f, 0, 0);
        var sphere = ring.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.5f;
        ring.AddComponent<ContactLog>().Lines = _log;
        // Overlaps tank and crate by 0.01 each. The crate has no body, so only the tank's contact
        // counts at first.
        Box("wall", new Vector3(0.99f, 0, 0), new Vector3(1, 1, 8));
        var crate = Box("crate", new Vector3(1.98f, 0, 3));
        var other = Box("other", new Vector3(0, 0, -20), body: true);
        Frames(2);
        Assert.Equal(new[] { "collision+ tank<wall", "collision+ wall<tank" }, TakeLog());

        switch (change)
        {
            // World placement is kept, so nothing moves; only the body that the ring belongs to
            // differs, and the tank becomes a stranger to it.
            case "ring moves under another body": ring.Transform.SetParent(other.Transform, keepWorld: true); break;
            case "ring's mount moves under another body": mount.Transform.SetParent(other.Transform, keepWorld: true); break;
            // Only the component is destroyed. Two solids without a body make no pair, so the
            // collision ends, while the ring stays silent because it still sits under the tank.
            case "tank loses its body": _world.Destroy(tank.GetComponent<Body>()); break;
            case "crate gets a body": crate.AddComponent<Body>(); break;
        }
        Frames(2);
        // The expected lines are packed into one string, parted by a bar. Nothing besides them may
        // be heard, so the pairs not concerned must run on undisturbed.
        Assert.Equal(expected.Split('|'), TakeLog());
    }

    [Fact]
    public void Bodies_move_with_drag_kinematic_ones_do_not_and_time_scale_zero_runs_no_step()
    {
        var tank = Box("tank", Vector3.Zero, body: true);
        var body = tank.GetComponent<Body>()!;
        body.Drag = 1f;
        // Given as a change of velocity, the force acts at once. Its upward part must come to
        // nothing, since the body is held at its height.
        body.AddForce(new Vector3(6, 3, 0), ForceMode.VelocityChange);
        var crate = Box("crate", new Vector3(0, 0, 10), body: true);
        var kin = crate.GetComponent<Body>()!;
        kin.IsKinematic = true;
        kin.Velocity = Vector3.UnitX;

        Frames();
        // Drag divides the speed by 1 + Drag * Dt before the body moves: 6 / 1.01667 = 5.9016,
        // which over 1/60 s gives about 0.0984.
        Assert.Equal(6f / (1 + Dt) * Dt, tank.Transform.Position.X, 5);
        Assert.Equal(0f, tank.Transform.Position.Y); // held at its height
        Assert.Equal(new Vector3(0, 0, 10), crate.Transform.Position);

        var before = tank.Transform.Position;
        var speed = body.Velocity;
        // Not even drag may act while time stands still, so place and speed are compared exactly
        // rather than within a tolerance.
        _world.Time.TimeScale = 0;
        Frames(30);
        Assert.Equal(before, tank.Transform.Position);
        Assert.Equal(speed, body.Velocity);
    }

    /// <summary>Keeps the set of touching pairs from the enter and exit events it hears.</summary>
    public sealed class PairTracker : Component
    {
        /// <summary>
        /// The test gives one set to all trackers. Entries are ordered as hearer and other, so a
        /// touching pair is in it twice, once from each side.
        /// </summary>
        public HashSet<(string, string)> Touching = new();

        public override void OnTriggerEnter(Collider other)
        {
            // Add returns false if the entry is there already, so an enter repeated without an
            // exit between is caught at the event itself.
            if (!Touching.Add((Name, other.Name))) throw new InvalidOperationException($"{Name} entered {other.Name} twice");
        }

        public override void OnTriggerExit(Collider other)
        {
            if (!Touching.Remove((Name, other.Name))) throw new InvalidOperationException($"{Name} left {other.Name} without entering");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_crowd_that_mostly_rests_reports_exactly_the_pairs_that_touch(int seed)
    {
        // Most spheres stand still for long stretches (the tree rests them and forgets their pairs
        // with each other); now and then a few move, jump, switch off or change layer, and some
        // steps many move at once. After every step the pairs heard of must be the pairs that touch.
        var rng = new Random(seed);
        var things = new List<(Entity E, SphereCollider S)>();
        var tracker = new HashSet<(string, string)>();
        for (int i = 0; i < 150; i++)
        {
            // Names must be unique, since pairs are compared by name.
            var e = _world.CreateEntity("s" + i);
            e.Transform.Position = new Vector3(rng.NextSingle() * 20, 0, rng.NextSingle() * 20);
            var s = e.AddComponent<SphereCollider>();
            s.Radius = 0.3f + rng.NextSingle() * 0.9f;
            s.IsTrigger = true;
            e.AddComponent<PairTracker>().Touching = tracker;
            things.Add((e, s));
        }
        _world.Physics.SetLayersMeet(3, 4, false);

        for (int step = 0; step < 400; step++)
        {
            // Next leaves out its upper bound, so a normal step changes 0 to 3 spheres and every
            // fiftieth one 60. The same sphere may be picked more than once.
            int movers = step % 50 == 49 ? 60 : rng.Next(0, 4);
            for (int m = 0; m < movers; m++)
            {
                var (e, s) = things[rng.Next(things.Count)];
                // Half of the draws fall to the default, a nudge of at most 0.15 on each axis;
                // jumps, switching and layer changes share the other half.
                switch (rng.Next(6))
                {
                    case 0: e.Transform.Position = new Vector3(rng.NextSingle() * 20, 0, rng.NextSingle() * 20); break;
                    case 1: s.Enabled = !s.Enabled; break;
                    // The first change puts a sphere on layer 3, and further ones switch it
                    // between 3 and 4, two layers that do not meet.
                    case 2: e.Layer = e.Layer == 3 ? 4 : 3; break;
                    default: e.Transform.Position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 0.3f; break;
                }
            }
            _world.RunFrame(Dt);

            var expected = new HashSet<(string, string)>();
            var unclear = new HashSet<(string, string)>();
            foreach (var (a, sa) in things)
                foreach (var (b, sb) in things)
                {
                    // Both orders of a pair are visited, which gives the two entries that the
                    // trackers make of it.
                    if (a == b || !sa.Enabled || !sb.Enabled || !_world.Physics.LayersMeet(a.Layer, b.Layer)) continue;
                    // The distance between the surfaces, negative when the spheres overlap.
                    float gap = Vector3.Distance(a.Transform.Position, b.Transform.Position) - sa.Radius - sb.Radius;
                    if (MathF.Abs(gap) < 1e-3f) unclear.Add((a.Name, b.Name)); // too close to call
                    else if (gap < 0) expected.Add((a.Name, b.Name));
                }
            // Pairs too close to call are missing from the expected set, so they must be taken out
            // of what was heard as well.
            var heard = tracker.Where(p => !unclear.Contains(p)).ToHashSet();
            Assert.True(expected.SetEquals(heard),
                $"step {step}: missing {string.Join(",", expected.Except(heard))}; extra {string.Join(",", heard.Except(expected))}");
        }
    }

    [Fact]
    public void Two_runs_of_one_scene_end_alike()
    {
        // Static, so it cannot reach the fixture's world or log; each run builds everything anew.
        static string Run()
        {
            var world = new World(new WorldOptions { RethrowExceptions = true });
            var log = new List<string>();
            var tanks = new List<Entity>();
            for (int i = 0; i < 60; i++)
            {
                var e = world.CreateEntity("t" + i);
                // Rows of ten, 1.1 apart: i = 23 stands at x = 3.3 and z = 2.2, since i / 10 is a
                // whole-number division.
                e.Transform.Position = new Vector3(i % 10 * 1.1f, 0, i / 10 * 1.1f);
                e.Transform.EulerAngles = new Vector3(0, i * 17, 0);
                e.AddComponent<BoxCollider>().IsTrigger = i % 4 == 0;
                if (i % 3 == 0)
                {
                    e.AddComponent<Body>().Velocity = new Vector3(MathF.Cos(i), 0, MathF.Sin(i)) * 2;
                    tanks.Add(e);
                }
                e.AddComponent<ContactLog>().Lines = log;
            }
            for (int f = 0; f < 120; f++) world.RunFrame(Dt);
            // "R" writes floats so that they can be read back exactly, so even the smallest
            // difference between runs changes the text.
            foreach (var t in tanks) log.Add(t.Transform.Position.ToString("R", null));
            return string.Join("\n", log);
        }

        var first = Run();
        // Two runs in which nothing met would be equal as well; this shows that contacts took
        // place.
        Assert.Contains("collision+", first);
        Assert.Equal(first, Run());
    }

    // ---------------------------------------------------------------- steady state

    [Fact]
    public void Step_and_queries_allocate_nothing_once_warm()
    {
        for (int i = 0; i < 40; i++)
        {
            // No listeners here: building their strings would allocate and hide what the physics
            // does.
            var e = Box("box" + i, new Vector3(i % 8, 0, i / 8), trigger: i % 3 == 0, body: i % 5 == 0, log: false);
            if (i % 5 == 0) e.GetComponent<Body>()!.Velocity = new Vector3(0.5f, 0, 0);
        }
        // Room for 64 entries and only 40 boxes, so the result lists never grow while allocations
        // are counted.
        var hits = new List<RayHit>(64);
        var found = new List<Collider>(64);
        var physics = _world.Physics;

        void Round(int i)
        {
            var all = _world.Entities;
            // Every entity is shifted in each round, so that the step has work to do instead of
            // finding everything at rest. The index loop needs no enumerator.
            for (int k = 0; k < all.Count; k++) all[k].Transform.Position += new Vector3(MathF.Sin(i * 0.1f) * 0.02f, 0, 0);
            // Steps the physics directly, so the other work of a frame is not counted.
            physics.Step(Dt);
            physics.Raycast(new Vector3(-1, 0, 2), Vector3.UnitX, 50, out _);
            physics.RaycastAll(new Vector3(-1, 0, 2), Vector3.UnitX, 50, hits);
            physics.OverlapSphere(new Vector3(3, 0, 2), 2, found);
        }

        // The first rounds let the code be compiled and the buffers reach their size; only the 200
        // rounds after them are measured.
        for (int i = 0; i < 200; i++) Round(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 400; i++) Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without touching pairs, a step that allocates nothing would prove little.
        Assert.True(physics.PairCount > 0);
    }

    private sealed class Tolerant(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    private sealed class TolerantVector(float eps) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance bounds the length of the difference, not each coordinate by itself.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
    /// <summary>
    /// No frame is run here. The proxies are refreshed after each placement, and Decide, Overlap
    /// and Penetration are asked about that state directly.
    /// </summary>
    [Theory]
    [InlineData("sphere", "sphere", false)]
    [InlineData("sphere", "box", false)]
    [InlineData("box", "sphere", true)]
    [InlineData("box", "box", false)]
    [InlineData("box", "box", true)]
    public void A_quick_verdict_on_a_pair_always_agrees_with_the_narrow_phase(string first, string second, bool anyTurn)
    {
        // Pairs placed all around the distance at which they start to touch, turned about the
        // vertical or every way, some far from the origin: wherever the quick look gives an answer,
        // it must be the narrow phase's. Near misses and grazes are where a sloppy answer shows.
        var shapes = new RandomShapes(_world, first.Length * 31 + second.Length * 7 + (anyTurn ? 1 : 0), anyTurn);
        var a = shapes.Create(first, "a");
        var b = shapes.Create(second, "b");
        int decided = 0;
        for (int i = 0; i < 4000; i++)
        {
            shapes.PlaceNear(a, b, i);
            var verdict = ShapeTests.Decide(a.Proxy!, b.Proxy!);
            // Being unsure is an allowed answer and is passed over; only a definite verdict can be
            // wrong.
            if (verdict == Verdict.Unsure) continue;
            decided++;
            bool overlap = ShapeTests.Overlap(a.Proxy!, b.Proxy!);
            Assert.True(overlap == (verdict == Verdict.Touching), $"pair {i}: quick look {verdict}, narrow phase overlap {overlap}");
            if (verdict == Verdict.Apart)
                Assert.False(ShapeTests.Penetration(a.Proxy!, b.Proxy!, 0.25f, out _, out _), $"pair {i}: apart, yet it sinks in");
        }
        // A quick look that was unsure every time would pass all the checks above, so a minimum of
        // decided pairs is required.
        Assert.True(decided > 1000, $"only {decided} of 4000 pairs decided");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_boxes_sunk_into_each_other_leave_by_the_shortest_way_out(bool anyTurn)
    {
        // Boxes are pushed apart by their separating axes rather than by the general narrow phase.
        // Against its exact refinement (run on every contact here): the way out found is never
        // shorter than the shortest, hardly longer, and moving along it does part the two.
        var shapes = new RandomShapes(_world, anyTurn ? 5 : 3, anyTurn);
        var a = shapes.Create("box", "a");
        var b = shapes.Create("box", "b");
        int sunk = 0;
        for (int i = 0; i < 4000; i++)
        {
            shapes.PlaceNear(a, b, i);
            ColliderProxy pa = a.Proxy!, pb = b.Proxy!;
            bool ours = ShapeTests.Penetration(pa, pb, 0.25f, out var normal, out float depth);
            bool overlap = ShapeTests.Overlap(pa, pb);
            // Finding no way out is a failure only if Overlap and Decide both say that the two
            // touch. A graze on which they differ is let pass.
            if (!ours)
            {
                Assert.False(overlap && ShapeTests.Decide(pa, pb) == Verdict.Touching, $"pair {i}: overlapping, yet no way out");
                continue;
            }
            Jitter2.Collision.NarrowPhase.MprEpa(pa.Box, pb.Box, pa.Orientation, pb.Orientation, pa.Position, pb.Position,
                out _, out _, out _, out float exact, epaThreshold: 0f);
            // Contacts shallower than this are left out of the comparison.
            if (exact < 0.01f) continue;
            sunk++;
            // The upper bound allows a way about five percent longer, plus 0.002: for an exact
            // depth of 0.19 the result may lie between 0.188 and 0.202.
            Assert.True(depth >= exact - 2e-3f && depth <= exact / 0.95f + 2e-3f, $"pair {i}: way out {depth}, the shortest {exact}");
            // Moved a hair further than that along the normal, a is clear of b.
            a.Transform.Position -= (Vector3)normal * (depth + 2e-3f);
            // Overlap reads the proxy and not the transform, so without this refresh it would
            // still judge the old place.
            Assert.True(a.Proxy!.Refresh(0f, keepMotion: false));
            Assert.False(ShapeTests.Overlap(a.Proxy, pb), $"pair {i}: still inside after leaving along {normal} by {depth}");
        }
        Assert.True(sunk > 1000, $"only {sunk} of 4000 pairs sunk in");
    }

    /// <summary>Spheres and boxes of random sizes and turns, placed about the distance at which a pair
    /// starts to touch, some far from the origin.</summary>
    private sealed class RandomShapes(World world, int seed, bool anyTurn)
    {
        /// <summary>
        /// Every size, turn and place is drawn from this one sequence, so adding or reordering a
        /// draw changes all pairs that follow.
        /// </summary>
        private readonly Random _rng = new(seed);

        /// <summary>
        /// Any kind other than "sphere" gives a box. The size is left at its default here, because
        /// Place draws a new one each time.
        /// </summary>
        public Collider Create(string kind, string name)
        {
            var e = world.CreateEntity(name);
            return kind == "sphere" ? e.AddComponent<SphereCollider>() : e.AddComponent<BoxCollider>();
        }

        public void PlaceNear(Collider a, Collider b, int i)
        {
            // Every third pair is set at x = 900, where floats are much coarser than near the
            // origin. A goes first, because b is placed from a's refreshed proxy.
            Place(a, new Vector3(i % 3 == 0 ? 900 : 0, 0, 0));
            // The small offset keeps a draw near zero from being normalised into NaN. For upright
            // pairs the direction stays close to level.
            var dir = Vector3.Normalize(new Vector3(Rand(-1, 1), anyTurn ? Rand(-1, 1) : Rand(-0.2f, 0.2f), Rand(-1, 1)) + new Vector3(1e-3f));
            float reach = a.Proxy!.BoundRadius + b.Proxy!.BoundRadius;
            // From the same centre up to a tenth beyond the sum of the bounding radii, so deep
            // overlaps, grazes and near misses all come up.
            Place(b, (Vector3)a.Proxy.Position + dir * reach * Rand(0f, 1.1f));
        }

        private void Place(Collider c, Vector3 at)
        {
            if (c is SphereCollider sphere) sphere.Radius = Rand(0.05f, 2f);
            else ((BoxCollider)c).Size = new Vector3(Rand(0.1f, 3f), Rand(0.1f, 3f), Rand(0.1f, 3f));
            // The offset on the last part keeps the quaternion from having no length. The upright
            // turn takes any angle about y.
            var turn = anyTurn
                ? Quaternion.Normalize(new Quaternion(Rand(-1, 1), Rand(-1, 1), Rand(-1, 1), Rand(-1, 1) + 1e-3f))
                : Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rand(0, MathF.Tau));
            // One in four shapes is left unturned, which brings up boxes with parallel edges, a
            // case that random turns would hardly hit.
            c.Transform.SetPositionAndRotation(at, _rng.Next(4) == 0 ? Quaternion.Identity : turn);
            // Stands in for the step that would otherwise carry the new transform and size into
            // the proxy; a false result would mean that the change went unseen.
            Assert.True(c.Proxy!.Refresh(0f, keepMotion: false), c.GetType().Name);
        }

        private float Rand(float lo, float hi) => lo + (float)_rng.NextDouble() * (hi - lo);
    }
}
