/*
 * Exercises what lies on the road by putting it under the tank, stepping the world and reading
 * what is left. The helpers define a template with a trigger collider, a test places an instance,
 * and the next frames report the touch. A touched buff pickup or mine grants its buff with the
 * icon hidden, and a copy then flies to the buff's slot and shows the icon on arrival, so tests
 * wait first for the grant or the flight and then for the landing. Entities are found again by
 * name prefix, so the prefixes used in the helpers and in the tests must agree.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Content;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Player;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>Buff pickups, mines, debris and drag patches on the road, the copies that fly to the
/// slots, coins, loot rolls and floating labels.</summary>
public class PickupTests
{
    private static readonly Vector3 Away = new(0, 0, 30);

    /// <summary>
    /// Looks the template up before defining it, because a test may build several pickups in one
    /// world and they then share a single label template.
    /// </summary>
    private static Entity Label(World world) => world.Templates.TryGet("TestLabel", out var t) ? t :
        world.Templates.Define("TestLabel", e =>
        {
            e.AddComponent<TextLabel>();
            e.AddComponent<FloatingLabel>();
        });

    /// <summary>
    /// Pickup lifetimes come from the shipped tuning, so the flight tests run against the values
    /// the game uses. The remaining numbers are set in the helpers, where the assertions can rely
    /// on them.
    /// </summary>
    private static readonly PickupTuning Shipped = TuningContent.Load().Pickups;

    /// <summary>
    /// Places a pickup that draws its buff from the given templates. The Guid keeps template names
    /// apart when one test calls this repeatedly, while the leading "Pickup" is what the tests
    /// search for. The notification values are distinct numbers so that a swapped field shows up in
    /// the label assertions.
    /// </summary>
    private static BuffPickup BuffPickup(BuffRig b, Vector3 at, params Entity[] buffs)
    {
        var template = b.World.Templates.Define("Pickup" + Guid.NewGuid().ToString("N"), e =>
        {
            e.Layer = Layers.Pickup;
            var c = e.AddComponent<SphereCollider>();
            c.Radius = 0.35f;
            c.IsTrigger = true;
            var p = e.AddComponent<BuffPickup>();
            p.BuffTemplates.AddRange(buffs);
            (p.Lifetime, p.CopyLifetime) = (Shipped.Lifetime, Shipped.CopyLifetime);
            p.FlightSpeed = 20;
            p.NotificationEntity = Label(b.World);
            p.NotificationText = "SHIELD";
            p.NotificationTimer = 1.5f;
            p.NotificationMoveSpeed = 2;
            p.VectorPointX = 1;
            p.VectorPointZ = 3;
            p.Icon = e.CreateChild("Icon").AddComponent<SpriteRenderer>();
        });
        return b.World.Instantiate(template, at, Quaternion.Identity).GetComponent<BuffPickup>()!;
    }

    /// <summary>
    /// Places a mine with the given number of explosion points, or with none, in which case it has
    /// just its own position to explode at. Without a template for the explosion it defines an
    /// empty one whose name still starts with "Boom", so that a search by that prefix finds it.
    /// </summary>
    private static Mine Mine(BuffRig b, Vector3 at, int points, Entity? boom = null)
    {
        boom ??= b.World.Templates.Define("Boom" + Guid.NewGuid().ToString("N"), _ => { });
        var template = b.World.Templates.Define("Landmine" + Guid.NewGuid().ToString("N"), e =>
        {
            e.Layer = Layers.Pickup;
            var c = e.AddComponent<SphereCollider>();
            c.Radius = 0.35f;
            c.IsTrigger = true;
            var m = e.AddComponent<Mine>();
            // The slowdown starts with its icon hidden, which leaves it to the arriving copy to
            // turn it on.
            m.Buff = b.Template<MineSlowBuff>("Mine", 3, x => x.SpeedFactor = 0.5f, show: false);
            m.CopyLifetime = Shipped.CopyLifetime;
            m.Damage = 20;
            m.ShieldDamage = 1;
            m.FlightSpeed = 20;
            m.ExplosionTemplate = boom;
            m.NoticeBuffName = "MINE";
            m.NoticeTimer = 1;
            m.Texture = e.CreateChild("Look");
            for (int k = 0; k < points; k++)
            {
                var p = e.CreateChild("Point" + k);
                // Point k sits k + 1 units to the side, so the X of an explosion tells where it
                // happened: 1 and 2 for the first two points, 0 for a mine standing on the middle
                // line.
                p.Transform.LocalPosition = new Vector3(k + 1, 0, 0);
                m.ExplosionPoint.Add(p);
            }
        });
        return b.World.Instantiate(template, at, Quaternion.Identity).GetComponent<Mine>()!;
    }

    /// <summary>
    /// Returns a fresh list of the live entities, in the order the world lists them. The mine test
    /// reads its explosions in that order. Destroyed entities are skipped, so an empty result means
    /// that nothing with the prefix is left alive.
    /// </summary>
    private static List<Entity> Named(World w, string prefix)
    {
        var list = new List<Entity>();
        foreach (var e in w.Entities)
            if (!e.IsDestroyed && e.Name.StartsWith(prefix, StringComparison.Ordinal)) list.Add(e);
        return list;
    }

    [Fact]
    public void A_collected_pickup_grants_once_labels_itself_and_its_copy_lights_the_slot_on_arrival()
    {
        using var b = new BuffRig();
        // Three kinds to draw from: whichever was granted, the copy must carry that one.
        var kinds = new[]
        {
            b.Template<ShieldBuff>("Shield", 5, x => x.ShieldHp = 1),
            b.Template<SpeedBuff>("Speed", 5, x => x.PlusMinTankSpeed = 1),
            b.Template<RepairBuff>("Heal", 5, x => x.HealForTick = 1),
        };
        for (int n = 0; n < 6; n++)
        {
            var pickup = BuffPickup(b, b.Rig.Tank.Transform.Position, kinds);
            b.Step(2);
            Assert.NotNull(pickup.Granted);
            var granted = pickup.Granted!;
            var label = pickup.Notification!;
            Assert.Equal("SHIELD", label.GetComponent<TextLabel>()!.Text);
            var drift = label.GetComponent<FloatingLabel>()!;
            Assert.Equal((2f, 1f, 3f), (drift.Speed, drift.VectorPointX, drift.VectorPointZ));
            // The label starts with the pickup's 1.5 s and has lost at most two frames, about
            // 0.033 s, by now.
            Assert.InRange(drift.DeadTimer, 1.4f, 1.5f);
            // The buff already runs here, but its icon stays off until the copy lands. This is
            // what makes the wait below a test of the arrival and not of the grant.
            Assert.False(granted.ShowBuff);
            b.Rig.StepUntil(() => granted.ShowBuff, 120);
            b.Step(2);
            Assert.Empty(Named(b.World, "Pickup"));
            Assert.Equal(granted.Icon, b.Icon(b.Runner.SlotOf(granted)).Texture);
            // Ending the buff empties its slot before the next round, so the six rounds do not
            // pile up in the slots.
            granted.EndBuff();
            b.Step(5);
        }
        // Six pickups count as six buffs: neither the flying copy nor its landing may add another.
        Assert.Equal(6, b.Runner.BuffsTaken);
    }

    [Fact]
    public void A_copy_follows_its_buff_down_when_a_lower_slot_empties_on_the_way()
    {
        using var b = new BuffRig();
        var first = b.Give<SpeedBuff>("Speed", 30, x => x.PlusMinTankSpeed = 1);
        b.Step(3);
        var pickup = BuffPickup(b, b.Rig.Tank.Transform.Position + new Vector3(0, 0, 0.1f),
            b.Template<ShieldBuff>("Shield", 30, x => x.ShieldHp = 1));
        // One live pickup that is flying means the original is gone and its copy remains. The
        // count is tested first because indexing an empty list would throw.
        b.Rig.StepUntil(() => Named(b.World, "Pickup").Count == 1 && Named(b.World, "Pickup")[0].GetComponent<BuffPickup>()!.IsFlying, 30);
        var granted = Named(b.World, "Pickup")[0].GetComponent<BuffPickup>()!.Granted!;
        Assert.Equal(1, b.Runner.SlotOf(granted));
        first.EndBuff(); // the shield drops to slot 0 while its copy is in the air
        b.Rig.StepUntil(() => granted.ShowBuff, 120);
        Assert.Equal(0, b.Runner.SlotOf(granted));
    }

    /// <summary>
    /// The mine has two points and is touched three times: the explosions come at X 1, then 2, and
    /// the third, with the points used up, at the mine's own X of 0.
    /// </summary>
    [Fact]
    public void A_mine_explodes_at_its_points_in_turn_then_at_itself_and_slows_and_hurts_the_tank()
    {
        using var b = new BuffRig();
        var boom = b.World.Templates.Define("Boom", _ => { });
        var tank = b.Rig.Tank.Transform;
        // Five other buffs shown: the mine's slowdown waits for a slot, so the mine stays to be touched again.
        foreach (var n in new[] { "A", "B", "C", "D", "E" })
        {
            b.Give<RepairBuff>(n, 60);
            b.Step(25);
        }
        var mine = Mine(b, new Vector3(0, 0, 5), points: 2, boom);
        b.Step();
        var at = mine.Transform.Position;
        for (int n = 0; n < 3; n++)
        {
            // Moving the tank onto the mine and then five units back makes each pass a new
            // contact; a tank left standing there would not enter the trigger again.
            tank.Position = at;
            b.Step(2);
            tank.Position = at + new Vector3(0, 0, -5);
            b.Step(2);
            if (mine.IsDestroyed) break;
        }
        var booms = Named(b.World, "Boom").Select(e => e.Transform.Position.X).ToList();
        Assert.Equal(new[] { 1f, 2f, 0f }, booms);
        // Precision 0 compares whole numbers, so a small regenerated fraction does not fail the
        // test.
        Assert.Equal(40, b.Stat.CurrentHealth, 0); // three times 20, less a regeneration step or two
        Assert.Equal(3, b.Runner.Running.Count(r => r is MineSlowBuff));
    }

    /// <summary>
    /// The shield pays ShieldDamage, 3 - 1 = 2, while health stays at 100 and no slowdown is given.
    /// With no buff to wait for, the mine goes after this one explosion, although it had a point
    /// and its own position to use.
    /// </summary>
    [Fact]
    public void A_shielded_tank_loses_only_shield_on_a_mine_and_the_mine_is_gone()
    {
        using var b = new BuffRig();
        b.Step();
        b.Stat.ShieldHP = 3;
        // The shield comes up in a frame update, so one frame must pass between setting ShieldHP
        // and touching the mine.
        b.Step();
        var mine = Mine(b, b.Rig.Tank.Transform.Position, points: 1);
        b.Step(2);
        Assert.Equal(2, b.Stat.ShieldHP);
        Assert.Equal(100, b.Stat.CurrentHealth);
        Assert.Empty(b.Runner.Running);
        Assert.True(mine.IsDestroyed);
        Assert.Single(Named(b.World, "Boom"));
    }

    [Fact]
    public void Something_else_crossing_a_mine_does_not_stop_its_copy_and_the_copy_never_stays_for_good()
    {
        using var b = new BuffRig();
        var mine = Mine(b, b.Rig.Tank.Transform.Position, points: 0);
        // The crate has a solid collider and a body, so it can set off the mine's trigger without
        // being the tank. It starts far away and is moved over once the mine has had its first
        // frame.
        var crate = b.World.CreateEntity("Crate");
        crate.Transform.Position = new Vector3(0, 0, 40);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Body>();
        b.Step();
        crate.Transform.Position = mine.Transform.Position; // a crate rolls over before the buff has its slot
        b.Rig.StepUntil(() => Named(b.World, "Landmine").Any(e => e.GetComponent<Mine>()!.IsFlying), 30);
        var copy = Named(b.World, "Landmine").Single(e => e.GetComponent<Mine>()!.IsFlying).GetComponent<Mine>()!;
        Assert.False(copy.Texture!.ActiveSelf);
        // The slowdown was given with its icon hidden and the copy shows it on arrival.
        b.Rig.StepUntil(() => copy.IsDestroyed, 120);
        Assert.True(copy.Granted!.ShowBuff);
        Assert.Empty(Named(b.World, "Landmine"));
    }

    [Fact]
    public void A_mine_copy_whose_buff_ended_goes_at_once()
    {
        using var b = new BuffRig();
        Mine(b, b.Rig.Tank.Transform.Position, points: 0);
        b.Rig.StepUntil(() => Named(b.World, "Landmine").Any(e => e.GetComponent<Mine>()!.IsFlying), 30);
        // Single also demands that the original mine has gone, since both would carry the
        // "Landmine" prefix.
        var copy = Named(b.World, "Landmine").Single().GetComponent<Mine>()!;
        copy.LoseSlotPoint(); // stuck in the air, as when its slot was lost
        b.Runner.ClearBuffs();
        b.Step(2);
        Assert.True(copy.IsDestroyed);
    }

    /// <summary>
    /// Both hazards lie under the tank at once. Debris hits a shielded tank too, taking 1 of its 2
    /// shield points where an unshielded tank loses 10 health, and slows it in either case. The
    /// patch works on the unshielded tank alone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Debris_and_drag_patches_against_a_shield(bool shielded)
    {
        using var b = new BuffRig();
        b.Step();
        if (shielded) b.Stat.ShieldHP = 2;
        b.Step();
        var slowTemplate = b.World.Templates.Define("Patch", e =>
        {
            e.Layer = Layers.Pickup;
            var c = e.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            var p = e.AddComponent<RubblePatch>();
            p.BuffTemplates.Add(b.Template<RubbleDragBuff>("Drag", 1));
        });
        var patch = b.World.Instantiate(slowTemplate, b.Rig.Tank.Transform.Position, Quaternion.Identity);
        var debrisTemplate = b.World.Templates.Define("Debris", e =>
        {
            e.Layer = Layers.Pickup;
            var c = e.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            var d = e.AddComponent<Debris>();
            d.Buff = b.Template<DebrisSlowBuff>("Debris", 1, x => x.SpeedFactor = 0.5f);
            d.Damage = 10;
            d.ShieldDamage = 1;
        });
        var debris = b.World.Instantiate(debrisTemplate, b.Rig.Tank.Transform.Position, Quaternion.Identity);
        b.Step(2);

        Assert.True(debris.IsDestroyed);
        Assert.True(b.Runner.AnyRunning<DebrisSlowBuff>()); // shield or not
        Assert.Equal(shielded ? (1f, 100f) : (0f, 90f), (b.Stat.ShieldHP, b.Stat.CurrentHealth));
        // The drag patch ignores a shielded tank altogether; otherwise it stays as long as its drag.
        Assert.Equal(!shielded, Pace.Of(b.Sup.World)!.DebrisActive);
        Assert.False(patch.IsDestroyed);
        // Seventy frames are about 1.17 s, enough for the one-second drag to run out. The patch
        // that caused it goes with it, while the patch the shield ignored is still lying there.
        b.Step(70);
        Assert.Equal(!shielded, patch.IsDestroyed);
        Assert.False(Pace.Of(b.Sup.World)!.DebrisActive);
    }

    /// <summary>
    /// Pick walks the entries and takes weight away from the draw. With weights 1, 2, 1 the draw 0
    /// gives entry 0, draws 1 and 2 give entry 1, and draw 3 gives entry 2. An entry of weight 0 is
    /// passed over, so with 0, 2 even draw 0 gives entry 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1 }, new[] { 0, 0, 0, 1 })]
    [InlineData(new[] { 1, 2, 1 }, new[] { 0, 1, 1, 2 })]
    [InlineData(new[] { 0, 2 }, new[] { 1, 1 })]
    [InlineData(new[] { 5 }, new[] { 0, 0, 0, 0, 0 })]
    public void Loot_weights_are_chances(int[] weights, int[] pickedForEachDraw)
    {
        using var rig = new PlayerRig(withPlayer: false);
        var table = rig.World.CreateEntity("Loot").AddComponent<DropTable>();
        table.ChanceDrop = 100;
        var loot = new List<Entity>();
        for (int k = 0; k < weights.Length; k++)
        {
            loot.Add(rig.World.Templates.Define("Loot" + k, _ => { }));
            table.LootTable.Add(new DropTable.Entry { Loot = loot[k], Weight = weights[k] });
        }
        // Every draw of the weighted walk lands on the entry its weight says.
        for (int draw = 0; draw < pickedForEachDraw.Length; draw++)
            Assert.Equal(pickedForEachDraw[draw], DropTable.Pick(table.LootTable, draw));

        var counts = new int[weights.Length];
        for (int n = 0; n < 4000; n++)
        {
            table.ChanceRoll();
            // A drop that is not from the table would make IndexOf return -1 and fail the test
            // with an index error.
            counts[loot.IndexOf(table.Drop!)]++;
        }
        // For weights 3, 1 the first share must lie between 0.72 and 0.78. Over 4000 rolls the
        // margin of 0.03 is close to four standard errors even for a share of one half.
        for (int k = 0; k < weights.Length; k++)
            Assert.InRange(counts[k] / 4000f, weights[k] / (float)weights.Sum() - 0.03f, weights[k] / (float)weights.Sum() + 0.03f);
    }

    /// <summary>
    /// A draw below the chance drops, one above it does not, and an equal one gives null, so a
    /// chance of 0 with a draw of 0 decides nothing.
    /// </summary>
    [Theory]
    [InlineData(30f, 29, true)]
    [InlineData(30f, 30, null)]   // keeps the last roll's result
    [InlineData(30f, 31, false)]
    [InlineData(0f, 0, null)]
    [InlineData(0f, 5, false)]
    [InlineData(100f, 98, true)]
    public void The_percent_draw_decides_whether_anything_drops(float chance, int draw, bool? rolls) =>
        Assert.Equal(rolls, DropTable.Outcome(chance, draw));

    [Fact]
    public void Coins_scatter_home_in_and_are_collected_by_the_tank_for_score_or_go_in_time()
    {
        using var b = new BuffRig();
        b.Sup.GameIsStart = true;
        var stats = b.Sup.Entity.AddComponent<RunStatistics>();
        var counter = b.World.CreateEntity("CoinCount");
        var shown = counter.AddComponent<UiText>();
        counter.AddComponent<CoinCounter>().Text = shown;
        var coinTemplate = b.World.Templates.Define("Coin", e =>
        {
            var c = e.AddComponent<Coin>();
            c.Speed = 3;
            c.Value = 25;
            c.Lifetime = 8;
        });
        var tank = b.Rig.Tank.Transform;
        var coin = b.World.Instantiate(coinTemplate, tank.Position + new Vector3(3, 0, 6), Quaternion.Identity).GetComponent<Coin>()!;
        // At 119 frames, just under two seconds, the coin must still be uncollected. Three frames
        // later it must have come closer, so the distance is measured in between.
        b.Step(119);
        Assert.False(coin.Collected);
        float before = Vector3.Distance(coin.Transform.Position, tank.Position);
        b.Step(3);
        Assert.True(Vector3.Distance(coin.Transform.Position, tank.Position) < before);
        b.Rig.StepUntil(() => coin.IsDestroyed, 300);
        Assert.True(coin.Collected);
        Assert.Equal(25, ScoreKeeper.Of(b.Sup.World)!.PendingDeathScore);
        b.Step();
        Assert.Equal((1, "1"), (stats.CoinsCollected, shown.Text)); // on the HUD as it arrives

        var lost = b.World.Instantiate(coinTemplate, new Vector3(0, 0, 50), Quaternion.Identity).GetComponent<Coin>()!;
        b.Rig.Tank.SetActive(false); // no tank to go to
        // A lifetime of 8 gives 482 frames, two more than eight seconds need, so rounding in the
        // summed frame times cannot leave the coin alive.
        b.Step((int)(lost.Lifetime * 60) + 2);
        Assert.True(lost.IsDestroyed);
        Assert.False(lost.Collected);
    }

    /// <summary>
    /// The label heads for a ground point one unit nearer the middle than itself: from x = 3 to 2,
    /// from -3 to -2. A label exactly in the middle goes to the positive side, toward 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f)]
    [InlineData(0f, 1f)]
    [InlineData(-3f, -2f)]
    public void A_label_drifts_toward_the_middle_and_goes_when_its_time_is_up(float x, float towardX)
    {
        using var rig = new PlayerRig(withPlayer: false);
        var e = rig.World.CreateEntity("Label");
        e.Transform.Position = new Vector3(x, 1, 0);
        var n = e.AddComponent<FloatingLabel>();
        n.DeadTimer = 0.5f;
        n.Speed = 0.6f;
        n.VectorPointX = 1;
        n.VectorPointZ = 0;
        rig.Step();
        var p = e.Transform.Position;
        var toward = Vector3.Normalize(new Vector3(towardX, 0, 0) - new Vector3(x, 1, 0));
        var moved = Vector3.Normalize(p - new Vector3(x, 1, 0));
        // Comparing unit vectors tests direction and not distance; 0.999 allows an angle of about
        // 2.5 degrees.
        Assert.True(Vector3.Dot(toward, moved) > 0.999f);
        rig.Step(30);
        Assert.True(e.IsDestroyed);
    }

    /// <summary>
    /// The number of coins is the whole part of the quantity plus one, so 2.5 gives 3, 3 gives 4,
    /// and even a quantity of 0 leaves one coin.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(3f, 4)]
    [InlineData(0f, 1)]
    public void A_unit_that_goes_scatters_its_coins_and_rolls_its_loot(float quantity, int coins)
    {
        using var rig = new PlayerRig(withPlayer: false);
        var coin = rig.World.Templates.Define("Coin", e => e.AddComponent<Coin>());
        var box = rig.World.Templates.Define("Box", _ => { });
        var table = rig.World.Templates.Define("Table", e =>
        {
            var t = e.AddComponent<DropTable>();
            t.ChanceDrop = 100;
            t.LootTable.Add(new DropTable.Entry { Loot = box, Weight = 1 });
        });
        var unit = rig.World.CreateEntity("Unit");
        unit.Transform.Position = new Vector3(1, 0, 6);
        var stat = unit.AddComponent<EnemyUnit>();
        stat.Coin = coin;
        stat.ExtraCoins = quantity;
        stat.LootTable = table;
        rig.Step();
        stat.CurrentHealth = 0; // killed
        rig.World.Destroy(unit);
        rig.Step();
        Assert.Equal(coins, Named(rig.World, "Coin").Count);
        var dropped = Assert.Single(Named(rig.World, "Box"));
        // The loot lands exactly where the unit stood, unlike the coins, whose places are not
        // checked because they scatter.
        Assert.Equal(new Vector3(1, 0, 6), dropped.Transform.Position);
    }
}
