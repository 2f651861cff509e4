/*
 * Pins down when component hooks run: creation inside the create call, start-up before the first
 * tick, and the order of phases within a frame. Small components defined here note what they see
 * in their hooks, and Recorder components write labelled lines to an EventLog for checks of order.
 * Tests set up entities directly or from templates, advance the world by frames, and compare the
 * notes or the log. The log reference has to be set before the hook of interest runs, so several
 * tests prepare components on a template, whose copies carry the setting into their creation
 * hooks. The last tests cover finding components by base type and interface.
 */
using System.Numerics;

namespace Treadstorm.Host.Tests;

public class LifecycleTests
{
    /// <summary>Reads in its start-up what its creator wrote after the create call returned.</summary>
    public sealed class Missile : Component
    {
        public Vector3 TargetPoint;
        public Vector3 SeenAtCreate, SeenAtStart;
        /// <summary>
        /// Counts ticks that came before OnStart set the flag; the expected count is zero.
        /// </summary>
        public int TicksBeforeStart;

        private bool _started;

        public override void OnCreate() => SeenAtCreate = TargetPoint;

        public override void OnStart()
        {
            _started = true;
            SeenAtStart = TargetPoint;
        }

        public override void OnTick()
        {
            if (!_started) TicksBeforeStart++;
        }
    }

    /// <summary>
    /// Fires one missile, either from its own start-up or from its first tick, so that the missile
    /// is born in different phases of a frame.
    /// </summary>
    public sealed class Launcher : Component
    {
        public Entity? MissileTemplate;
        public Missile? Fired;
        public bool FiredInStart;

        public override void OnStart()
        {
            if (FiredInStart) Fire();
        }

        public override void OnTick()
        {
            // Fired doubles as the mark that a shot was made, so later ticks don't replace the
            // missile under test.
            if (!FiredInStart && Fired is null) Fire();
        }

        private void Fire()
        {
            var m = Instantiate(MissileTemplate!, Vector3.Zero, Quaternion.Identity);
            Fired = m.GetComponent<Missile>();
            // Written only after Instantiate has returned. The missile's OnCreate already ran
            // inside that call and saw zero; its OnStart must see this value.
            Fired!.TargetPoint = new Vector3(3, 0, 4);
        }
    }

    /// <summary>Adds a second component from inside its own creation hook.</summary>
    public sealed class Spawner : Component
    {
        public EventLog? Events;

        /// <summary>
        /// Needs Events set beforehand, which is why the test fills it in on a template and not on
        /// a live entity. The added recorder gets the same log, so both starts land in one list.
        /// </summary>
        public override void OnCreate()
        {
            var r = Entity.AddComponent<Recorder>();
            r.Label = "added";
            r.Events = Events;
        }

        public override void OnStart() => Events?.Add("spawner.start");
    }

    /// <summary>
    /// With true, the missile is made while start-ups are running and must still be started before
    /// it ticks; with false, it is made in the middle of the tick phase.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_up_runs_after_the_creator_returned_and_before_the_first_tick(bool firedInStart)
    {
        var world = TestWorlds.New();
        var t = world.Templates.Define("missile", e => e.AddComponent<Missile>());
        var launcher = world.CreateEntity("launcher").AddComponent<Launcher>();
        // Launcher hooks that read these settings run only within a frame, so setting them after
        // AddComponent is early enough.
        launcher.MissileTemplate = t;
        launcher.FiredInStart = firedInStart;

        world.Frames(3);
        var m = launcher.Fired!;
        Assert.Equal(Vector3.Zero, m.SeenAtCreate);
        Assert.Equal(new Vector3(3, 0, 4), m.SeenAtStart);
        Assert.Equal(0, m.TicksBeforeStart);
    }

    [Fact]
    public void Creation_runs_inside_the_create_call_parents_first_and_boot_start_ups_follow_creation_order()
    {
        var world = TestWorlds.New();
        var log = new EventLog();
        var t = world.Templates.Create("tree");
        t.AddComponent<Recorder>().Label = "root1";
        t.AddComponent<Recorder>().Label = "root2";
        t.CreateChild("child").AddComponent<Recorder>().Label = "child";
        // Reaches the recorders on the root as well as the one on the child, as the expected log
        // shows.
        foreach (var r in t.GetComponentsInChildren<Recorder>()) r.Events = log;
        world.Templates.Register(t);

        var controller = world.Templates.Define("controller", e =>
        {
            var r = e.AddComponent<Recorder>();
            r.Label = "controller";
            r.Events = log;
        });
        // The controller is defined after the tree but instantiated before it, so its place at the
        // front shows that the order follows instantiation and not the definition of templates.
        world.Instantiate(controller);
        world.Instantiate(t);
        Assert.Equal(new[]
        {
            "controller.create", "controller.enable",
            "root1.create", "root1.enable", "root2.create", "root2.enable", "child.create", "child.enable",
        }, log.Lines);

        // Cleared so that only the first frame is left to examine; create and enable must not
        // depend on a frame having run.
        log.Lines.Clear();
        world.RunFrame(1f / 60);
        Assert.Equal(new[] { "controller.start", "root1.start", "root2.start", "child.start" },
            log.Lines.Where(l => l.EndsWith(".start")));
        // Within a phase, creation order too.
        Assert.Equal(new[] { "controller.tick", "root1.tick", "root2.tick", "child.tick" },
            log.Lines.Where(l => l.EndsWith(".tick")));
    }

    [Fact]
    public void A_component_added_inside_a_creation_hook_starts_after_its_creator()
    {
        var world = TestWorlds.New();
        var log = new EventLog();
        var t = world.Templates.Create("s");
        t.AddComponent<Spawner>().Events = log;
        world.Templates.Register(t);
        world.Instantiate(t);
        world.RunFrame(1f / 60);
        // The recorder is added while the spawner is still inside OnCreate, but that does not let
        // it jump ahead: its start waits until after the spawner's.
        var starts = log.Lines.Where(l => l.EndsWith("start")).ToList();
        Assert.Equal(new[] { "spawner.start", "added.start" }, starts);
    }

    [Fact]
    public void Frame_phases_run_in_order_with_physics_steps_first()
    {
        var world = TestWorlds.New();
        var log = new EventLog();
        var r = world.CreateEntity("r").AddComponent<Recorder>();
        r.Events = log; // after its creation hook: that ran inside AddComponent
        world.RunFrame(1f / 60);
        Assert.Equal(new[] { ".start", ".physics", ".tick", ".late" }, log.Lines);
    }

    [Fact]
    public void Inactive_entities_are_created_on_first_activation_and_disabled_components_never_start()
    {
        var world = TestWorlds.New();
        var log = new EventLog();
        var parent = world.CreateEntity("parent");
        parent.SetActive(false);
        var child = parent.CreateChild("child");
        var r = child.AddComponent<Recorder>();
        r.Label = "c";
        r.Events = log;
        // The child is active itself but has an inactive parent, and that is enough to hold back
        // even its creation hook.
        world.Frames(2);
        Assert.Empty(log.Lines);

        // Switched off before the tree is activated, so activation runs create alone; enable and
        // start wait until the component is switched on.
        r.Enabled = false;
        parent.SetActive(true);
        world.Frames(2);
        Assert.Equal(new[] { "c.create" }, log.Lines);

        r.Enabled = true;
        world.RunFrame(1f / 60);
        Assert.Equal(new[] { "c.create", "c.enable", "c.start", "c.physics", "c.tick", "c.late" }, log.Lines);

        log.Lines.Clear();
        parent.SetActive(false);
        world.RunFrame(1f / 60);
        parent.SetActive(true);
        // A later round of deactivating and activating gives only disable and enable. Creation is
        // not repeated, and the frame in between logs nothing because the entity is inactive.
        Assert.Equal(new[] { "c.disable", "c.enable" }, log.Lines);
        Assert.True(child.ActiveInWorld);
    }

    /// <summary>Looks at a child's active flag from its own disable hook.</summary>
    public sealed class ChildWatcher : Component
    {
        public Entity? Child;
        /// <summary>
        /// Starts as true so that the test fails if the disable hook never runs.
        /// </summary>
        public bool ChildActiveWhenDisabled = true;

        public override void OnDisabled() => ChildActiveWhenDisabled = Child!.ActiveInWorld;
    }

    /// <summary>
    /// The child's flag must already be false when the parent's hook runs, so the change has to
    /// spread through the tree before hooks are called.
    /// </summary>
    [Fact]
    public void Hooks_see_the_whole_tree_settled_when_a_parent_is_deactivated()
    {
        var world = TestWorlds.New();
        var parent = world.CreateEntity("p");
        var w = parent.AddComponent<ChildWatcher>();
        w.Child = parent.CreateChild("c");
        parent.SetActive(false);
        Assert.False(w.ChildActiveWhenDisabled);
    }

    public class Base : Component
    {
        public int BaseTicks;
        public override void OnTick() => BaseTicks++;
    }

    public sealed class Derived : Base
    {
        public int Ticks;
        /// <summary>
        /// Does not call the base method, so BaseTicks stays at zero unless the world calls the
        /// base hook separately.
        /// </summary>
        public override void OnTick() => Ticks++;
    }

    [Fact]
    public void Type_lookup_matches_derived_types_and_a_derived_hook_replaces_the_base_one()
    {
        var world = TestWorlds.New();
        var e = world.CreateEntity("e");
        var plain = e.AddComponent<Recorder>();
        var d = e.AddComponent<Derived>();
        // The recorder was added first but is no Base, so the lookup passes over it; asking for
        // Component matches both and returns the first added.
        Assert.Same(d, e.GetComponent<Base>());
        Assert.Same(plain, e.GetComponent<Component>());

        world.Destroy(plain);
        world.Frames(2);
        Assert.False(plain.IsAlive());
        Assert.Same(d, e.GetComponent<Component>());
        // Two frames give exactly two ticks, so removing the neighbouring component neither skips
        // nor repeats a tick of this one.
        Assert.Equal(2, d.Ticks);
        Assert.Equal(0, d.BaseTicks);
    }

    public interface IProbe;
    /// <summary>
    /// The out keyword makes it covariant: an IVariant&lt;string&gt; also counts as an
    /// IVariant&lt;object&gt;, but not as an IVariant&lt;int[]&gt;. A lookup that compared exact
    /// types would miss the first.
    /// </summary>
    public interface IVariant<out T>;
    public sealed class Probe : Component, IProbe, IVariant<string>;

    [Fact]
    public void Lookup_by_any_type_a_component_is_finds_it_on_new_entities_and_on_copies_and_nothing_else()
    {
        var world = TestWorlds.New();
        var template = world.Templates.Define("t", t => t.AddComponent<Probe>());
        var made = world.CreateEntity("e");
        made.AddComponent<Probe>();
        // Runs the same checks on an entity built by hand and on a template copy, as the two come
        // about in different ways.
        foreach (var e in new[] { made, world.Instantiate(template) })
        {
            var p = e.GetComponent<Probe>();
            Assert.NotNull(p);
            Assert.Same(p, e.GetComponent<IProbe>());
            Assert.Same(p, e.GetComponent<IVariant<object>>());
            Assert.Same(p, e.GetComponent<Component>());
            Assert.Single(e.GetComponents<IProbe>());
            Assert.Null(e.GetComponent<Recorder>());
            Assert.Null(e.GetComponent<IVariant<int[]>>());
            Assert.Empty(e.GetComponents<Derived>());
        }
    }
}
