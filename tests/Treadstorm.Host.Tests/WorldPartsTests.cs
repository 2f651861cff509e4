/*
 * Checks the per-world store of parts, which holds one object per type: Set puts it in or replaces
 * it, Get returns it or null, and GetOrAdd makes it when it is absent.
 */
namespace Treadstorm.Host.Tests;

public class WorldPartsTests
{
    private sealed class Manager : Component
    {
        /// <summary>
        /// Registers itself, so adding the component is enough for Get to find it.
        /// </summary>
        public override void OnCreate() => World.Parts.Set(this);
    }

    private sealed class Tally
    {
        public int Count;
    }

    [Fact]
    public void Each_world_finds_only_its_own_parts()
    {
        using var a = new World();
        using var b = new World();
        var managerA = a.CreateEntity("Manager").AddComponent<Manager>();

        Assert.Same(managerA, a.Parts.Get<Manager>());
        Assert.Null(b.Parts.Get<Manager>());

        // Get below must return the very object made here, or the counts would not be 2 and 5.
        a.Parts.GetOrAdd<Tally>().Count += 2;
        b.Parts.GetOrAdd<Tally>().Count += 5;
        Assert.Equal((2, 5), (a.Parts.Get<Tally>()!.Count, b.Parts.Get<Tally>()!.Count));
    }

    [Fact]
    public void A_part_is_replaced_by_the_next_set_and_taken_away_by_null()
    {
        using var world = new World();
        var first = new Tally();
        var second = new Tally();
        world.Parts.Set(first);
        Assert.Same(first, world.Parts.GetOrAdd<Tally>());
        world.Parts.Set(second);
        Assert.Same(second, world.Parts.Get<Tally>());
        // The type is spelled out because a bare null gives the compiler nothing to infer it from.
        world.Parts.Set<Tally>(null);
        Assert.Null(world.Parts.Get<Tally>());
        Assert.NotSame(second, world.Parts.GetOrAdd<Tally>());
    }
}
