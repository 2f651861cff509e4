/*
 * Tests what Instantiate carries into a copy of an entity tree and which components a template
 * refuses to hold. GunTemplate wires a Gun with references inside and outside its tree, and the
 * tests compare the copy with it field by field. The four small components after Gun each hold a
 * field type that can't be copied and serve only the registration test at the end. Templates
 * follow a fixed order: create, add components and children, then Register, which is where the
 * field types are checked.
 */
using System.Numerics;

namespace Treadstorm.Host.Tests;

public class CopyTests
{
    /// <summary>
    /// A plain class, neither entity nor component, so a copy must get its own instance along with
    /// its own Hits list.
    /// </summary>
    public sealed class ShooterRecord
    {
        public float Damage = 1;
        public List<int> Hits = new();
    }

    /// <summary>
    /// Holds one field for each copying rule the tests check. A new public field here is copied as
    /// well and must have a copyable type, or Register refuses the template and the tests using
    /// GunTemplate fail.
    /// </summary>
    public sealed class Gun : Component
    {
        public float Speed = 5;
        public Entity? Muzzle;            // inside the tree
        public Transform? MuzzleTransform; // inside the tree
        public Gun? Self;                 // inside the tree
        public Entity? Target;            // outside the tree
        public List<Entity> Parts = new();
        public int[] Ammo = { 1, 2 };
        public ShooterRecord Record = new();
        public ShooterRecord? SameRecord; // the same record twice stays one record in the copy
        public Action? OnFire;

        /// <summary>
        /// Private, so a copy starts again at 0. It also shows which gun a copied delegate is bound
        /// to, since Shoot counts only on its own instance.
        /// </summary>
        private int _shots;
        public int Shots => _shots;
        public void Shoot() => _shots++;

        // A property is not copied.
        public int Loaded { get; set; }
    }

    public sealed class Dictionaried : Component
    {
        public Dictionary<string, int> Table = new();
    }

    public sealed class Interfaced : Component
    {
        public IDisposable? Handle;
    }

    public sealed class Untyped : Component
    {
        public object? Anything;
    }

    /// <summary>
    /// Its own field type is acceptable as a record; the trouble sits one level down, in the
    /// dictionary inside it.
    /// </summary>
    public sealed class RecordHolder : Component
    {
        public BadRecord Inner = new();
    }

    public sealed class BadRecord
    {
        public Dictionary<int, int> Lookup = new();
    }

    private static (World world, Entity template, Gun gun, Entity outside) GunTemplate()
    {
        var world = TestWorlds.New();
        var outside = world.CreateEntity("target");
        var t = world.Templates.Create("tank");
        var gun = t.AddComponent<Gun>();
        var muzzle = t.CreateChild("muzzle");
        gun.Muzzle = muzzle;
        gun.MuzzleTransform = muzzle.Transform;
        gun.Self = gun;
        gun.Target = outside;
        // One part inside the tree and one outside, so a copied list has to decide element by
        // element which references to redirect.
        gun.Parts.Add(muzzle);
        gun.Parts.Add(outside);
        gun.SameRecord = gun.Record;
        gun.OnFire = gun.Shoot;
        // Comes last because registering checks the finished tree. Later changes to the fields are
        // still allowed and reach later copies.
        world.Templates.Register(t);
        return (world, t, gun, outside);
    }

    [Fact]
    public void References_inside_the_tree_point_to_the_copy_and_outside_ones_stay()
    {
        var (world, t, gun, outside) = GunTemplate();
        var copy = world.Instantiate(t, new Vector3(1, 0, 2), Quaternion.Identity);
        var g = copy.GetComponent<Gun>()!;
        // Looked up by name in the copy's own tree, so the comparisons below don't depend on the
        // field they are testing.
        var muzzle = copy.Transform.Find("muzzle")!.Entity;

        Assert.NotSame(gun, g);
        Assert.Same(muzzle, g.Muzzle);
        Assert.Same(muzzle.Transform, g.MuzzleTransform);
        Assert.Same(g, g.Self);
        Assert.Same(outside, g.Target);
        Assert.NotSame(gun.Parts, g.Parts);
        Assert.Equal(new[] { muzzle, outside }, g.Parts);
        Assert.NotSame(gun.Ammo, g.Ammo);
        Assert.Equal(gun.Ammo, g.Ammo);
        Assert.NotSame(gun.Record, g.Record);
        Assert.NotSame(gun.Record.Hits, g.Record.Hits);
        // Record and SameRecord were one object in the template and must be one new object in the
        // copy, not two equal ones.
        Assert.Same(g.Record, g.SameRecord);
        Assert.Equal(new Vector3(1, 0, 2), copy.Transform.Position);
    }

    /// <summary>
    /// The template's OnFire points at the template's own gun. If the copy kept that target, firing
    /// it would raise the template's count to 1 and leave the copy's at 0.
    /// </summary>
    [Fact]
    public void A_delegate_bound_to_a_component_of_the_tree_is_bound_to_the_copy()
    {
        var (world, t, gun, _) = GunTemplate();
        var g = world.Instantiate(t).GetComponent<Gun>()!;
        g.OnFire!();
        Assert.Equal(1, g.Shots);
        Assert.Equal(0, gun.Shots);
    }

    [Fact]
    public void Private_fields_start_fresh_properties_are_not_copied_public_fields_are()
    {
        // Copies a live entity, not a template, and without registering anything. Enabled is
        // carried over although the ordinary property Loaded isn't.
        var world = TestWorlds.New();
        var live = world.CreateEntity("tank");
        var gun = live.AddComponent<Gun>();
        gun.Speed = 9;
        gun.Shoot();
        gun.Loaded = 3;
        gun.Enabled = false;

        var copy = world.Instantiate(live).GetComponent<Gun>()!;
        Assert.Equal(9, copy.Speed);
        Assert.Equal(0, copy.Shots);
        Assert.Equal(0, copy.Loaded);
        Assert.False(copy.Enabled);
    }

    [Fact]
    public void Changes_to_a_template_are_carried_by_later_copies_only()
    {
        // Fields are read when Instantiate runs, not when the template was registered: the earlier
        // copy keeps speed 5 and the later one gets 42.
        var (world, t, gun, _) = GunTemplate();
        var before = world.Instantiate(t).GetComponent<Gun>()!;
        var record = new ShooterRecord { Damage = 7 };
        gun.Speed = 42;
        gun.Record = record;
        var after = world.Instantiate(t).GetComponent<Gun>()!;

        Assert.Equal(5, before.Speed);
        Assert.Equal(42, after.Speed);
        Assert.Equal(7, after.Record.Damage);
        Assert.False(t.GetComponent<Gun>()!.IsLive, "the template itself never comes alive");
    }

    [Fact]
    public void A_copy_of_a_live_entity_is_inactive_when_the_source_was_and_gets_its_own_creation()
    {
        var world = TestWorlds.New();
        var log = new EventLog();
        var source = world.CreateEntity("src");
        source.AddComponent<Recorder>().Events = log;
        source.GetComponent<Recorder>()!.Label = "r";
        // The source gets its own creation and switching off out of the way before the log is
        // cleared, so the lines checked below come from the copy, which writes to the same log.
        world.Frames(1);
        source.SetActive(false);
        log.Lines.Clear();

        var copy = world.Instantiate(source);
        Assert.False(copy.ActiveSelf);
        // An inactive copy must not run its creation yet; create and enable both wait for the
        // first SetActive(true), in that order.
        Assert.Empty(log.Lines);
        copy.SetActive(true);
        Assert.Equal(new[] { "r.create", "r.enable" }, log.Lines);
    }

    [Fact]
    public void Instantiating_a_component_returns_its_counterpart_in_the_copy()
    {
        var world = TestWorlds.New();
        var t = world.Templates.Create("two");
        t.AddComponent<Recorder>();
        var second = t.AddComponent<Gun>();
        world.Templates.Register(t);

        // Passing a component copies its whole entity and returns the matching component, so the
        // position applies to the new entity.
        var copy = world.Instantiate(second, Vector3.UnitX, Quaternion.Identity);
        Assert.NotSame(second, copy);
        Assert.Same(copy.Entity.GetComponent<Gun>(), copy);
        Assert.Equal(Vector3.UnitX, copy.Transform.Position);
    }

    /// <summary>
    /// The last column is a word the message must also contain: the component's type where the
    /// field is its own, or the inner field's name for RecordHolder, whose message has to lead down
    /// to Lookup.
    /// </summary>
    [Theory]
    [InlineData(typeof(Dictionaried), "Table", "Dictionaried")]
    [InlineData(typeof(Interfaced), "Handle", "Interfaced")]
    [InlineData(typeof(RecordHolder), "Inner", "Lookup")]
    [InlineData(typeof(Untyped), "Anything", "Untyped")]
    public void Registering_a_template_with_an_uncopyable_field_names_the_type_and_field(Type componentType, string field, string named)
    {
        var world = TestWorlds.New();
        var t = world.Templates.Create("bad");
        var child = t.CreateChild("deep");
        // The type is known only at run time, so the generic method is closed through reflection.
        // GetMethod by name alone throws if AddComponent ever gets a second public overload.
        typeof(Entity).GetMethod(nameof(Entity.AddComponent))!.MakeGenericMethod(componentType).Invoke(child, null);

        var ex = Assert.Throws<TemplateCopyException>(() => world.Templates.Register(t));
        Assert.Contains($"'{field}'", ex.Message);
        Assert.Contains(named, ex.Message);
        // The bad component sits on a child, so the check has to go through the whole tree and
        // name the entity where it found the field.
        Assert.Contains("'deep'", ex.Message);
        // A refused template must not stay behind under its name, where later code could find it.
        Assert.False(world.Templates.TryGet("bad", out _));
    }
}
