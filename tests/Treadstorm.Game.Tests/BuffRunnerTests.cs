/*
 * Drives a BuffRunner through BuffRig and checks its five slots against the effects buffs have on
 * the tank. A granted buff runs from the moment it is given, while its slot is found later by a
 * scan that walks the slots over several frames, so the tests step frames between giving a buff
 * and reading names, icons or bars. Frame counts depend on where the scan stands and how many
 * buffs are shown, which is why some tests first wait for WalkSlot to return to 0. Effects are
 * read from the tank's pace, the standard tower and the stat record, and must vanish when buffs
 * are cleared or destroyed.
 */
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Tests;

/// <summary>The five buff slots: where a new buff goes, how fast, what the slot shows, and how every
/// running buff ends when the run is cleared.</summary>
public class BuffRunnerTests
{
    /// <summary>
    /// A buff that only counts down its time, so slot tests can fill places without touching
    /// speeds, damage or shield. Begin in OnCreate sets it running before it has a slot.
    /// </summary>
    private sealed class Plain : Buff
    {
        public override void OnCreate() => Begin();
        public override void OnTick() => CountDown(Time.DeltaTime);
    }

    [Fact]
    public void A_buff_of_a_name_already_shown_takes_over_its_slot_and_the_earlier_one_runs_on_unseen()
    {
        using var b = new BuffRig();
        var first = b.Give<SpeedBuff>("Speed", 5, x => x.PlusMinTankSpeed = 2);
        b.Step();
        Assert.Equal("Speed", b.SlotNames()[0]);
        // One frame has already passed, but the bar shows rounded seconds, so it still reads 5.
        // The second buff's 8 seconds then tells whose time the slot displays.
        Assert.Equal(5, b.Bar(0).Value);
        Assert.Equal("icon_Speed", b.Icon(0).Texture);

        var second = b.Give<SpeedBuff>("Speed", 8, x => x.PlusMinTankSpeed = 2);
        b.Step(2); // one frame for the scan to pass the shown buff, one to place
        Assert.Equal(second.Entity, b.Runner.BuffInUI[0]);
        Assert.Equal(8, b.Bar(0).Value);
        Assert.True(first.IsRunning);
        Assert.Equal(new[] { "Speed", "-", "-", "-", "-" }, b.SlotNames());
        // The counter covers both grants, although only one buff is on show.
        Assert.Equal(2, b.Runner.BuffsTaken);
    }

    [Fact]
    public void A_name_is_never_shown_twice_when_the_slots_pack_down_during_a_placement()
    {
        using var b = new BuffRig();
        var first = b.Give<Plain>("A", 60);
        // The waits grow from 4 to 6 to 10 frames because the scan needs longer to reach a free
        // slot as more buffs are shown.
        b.Step(4);
        b.Give<Plain>("Shield", 60);
        b.Step(6);
        b.Give<Plain>("B", 60);
        b.Step(10);
        Assert.Equal(new[] { "A", "Shield", "B", "-", "-" }, b.SlotNames());
        b.Rig.StepUntil(() => ScanAtStart(b));
        // The first slot empties just as a second shield arrives: the walk finds slot 0 empty before
        // the shield above has packed down into it.
        var again = b.Give<Plain>("Shield", 60);
        // No frame is stepped between the grant and this end, so both changes meet the same pass
        // of the scan.
        first.EndBuff();
        b.Rig.StepUntil(() => b.Runner.SlotOf(again) >= 0, 40);
        b.Step(4);
        Assert.Equal(new[] { "Shield", "B", "-", "-", "-" }, b.SlotNames());
        // The names alone could not tell the two shields apart; this proves the newer one holds
        // the slot.
        Assert.Equal(0, b.Runner.SlotOf(again));
    }

    [Fact]
    public void With_three_other_buffs_shown_a_new_one_is_placed_only_every_fourth_frame()
    {
        using var b = new BuffRig();
        foreach (var n in new[] { "A", "B", "C" })
        {
            b.Give<Plain>(n, 60);
            b.Step(8);
        }
        Assert.Equal(new[] { "A", "B", "C", "-", "-" }, b.SlotNames());
        // Settle the scan back at slot 0 so the count starts clean.
        b.Rig.StepUntil(() => ScanAtStart(b));

        var d = b.Give<Plain>("D", 60);
        int frames = b.Rig.StepUntil(() => b.Runner.SlotOf(d) >= 0);
        // Three frames walk the scan over the shown buffs, the fourth examines one slot: four slots.
        Assert.Equal(16, frames);
        // Slots 0 to 2 hold other names, so slot 3 is the first the new buff may take.
        Assert.Equal(3, b.Runner.LastPlacedSlot);
    }

    private static bool ScanAtStart(BuffRig b) => b.Runner.WalkSlot == 0;

    [Fact]
    public void A_damage_buff_in_the_second_slot_holds_the_scan_and_its_boost_follows_the_tower_values()
    {
        using var b = new BuffRig();
        b.Give<Plain>("A", 60);
        b.Step(3);
        b.Give<PowerBuff>("Power", 60, x => x.MinusPercentFireTick = 20);
        b.Step(6);
        Assert.Equal(new[] { "A", "Power", "-", "-", "-" }, b.SlotNames());
        var tower = b.Rig.Slot.StandardTowerStat!;
        Assert.Equal(tower.FireTick * 0.8f, tower.FirePause, 5);
        tower.FireTick = 5; // the tower's own value changed: the boost is worked out from it at once
        Assert.Equal(4, tower.FirePause, 5);
        // A frame passes to show the cut is not applied again to its own result: 5 * 0.8 stays 4
        // and does not become 3.2.
        b.Step();
        Assert.Equal(4, tower.FirePause, 5);

        // The scan never skips a frame now, so a new buff finds slot 2 in three frames.
        var c = b.Give<Plain>("C", 60);
        Assert.Equal(3, b.Rig.StepUntil(() => b.Runner.SlotOf(c) >= 0));
    }

    [Fact]
    public void When_the_first_slot_ends_the_buffs_above_pack_down_and_the_top_slot_reads_empty()
    {
        using var b = new BuffRig();
        var a = b.Give<Plain>("A", 60);
        b.Step(4);
        b.Give<Plain>("B", 60);
        b.Step(6);
        b.Give<Plain>("C", 60);
        b.Step(10);
        Assert.Equal(new[] { "A", "B", "C", "-", "-" }, b.SlotNames());
        a.EndBuff();
        b.Rig.StepUntil(() => b.SlotNames()[2] == "-", 8);
        Assert.Equal(new[] { "B", "C", "-", "-", "-" }, b.SlotNames());
        // The names have packed down by now; further frames run before the icon and bar of the
        // vacated slot are checked.
        b.Step(8);
        Assert.Equal(0, b.Icon(2).Color.A);
        Assert.False(b.Runner.UIBuffText[2].ActiveSelf);
        Assert.Equal("icon_C", b.Icon(1).Texture);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 drops to 2 while 3.5 rises to 4. A buff with 0.4
    /// seconds left already shows 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(0.4f, 0f)]
    [InlineData(7.49f, 7f)]
    public void The_timer_bar_shows_whole_seconds_halves_to_even(float left, float shown) =>
        Assert.Equal(shown, BuffRunner.TimerShown(left));

    [Fact]
    public void A_placed_buff_not_yet_shown_leaves_its_slot_transparent()
    {
        using var b = new BuffRig();
        var hidden = b.Give(b.Template<Plain>("Quiet", 30, show: false));
        b.Step(3);
        // ShowBuff governs only the widgets: the hidden buff still occupies slot 0.
        Assert.Equal(0, b.Runner.SlotOf(hidden));
        Assert.Equal(0, b.Icon(0).Color.A);
        Assert.False(b.Runner.UIBuffText[0].ActiveSelf);
        hidden.ShowBuff = true;
        b.Step(2); // the scan passes the shown buff first
        Assert.Equal(1, b.Icon(0).Color.A);
    }

    [Fact]
    public void A_sixth_kind_runs_while_it_waits_and_takes_the_first_slot_that_frees_up()
    {
        using var b = new BuffRig();
        var five = new List<Buff>();
        foreach (var n in new[] { "A", "B", "C", "D", "E" })
        {
            five.Add(b.Give<Plain>(n, 60));
            b.Step(25);
        }
        Assert.DoesNotContain("-", b.SlotNames());
        var boost = b.Give<SpeedBuff>("Speed", 60, x => x.PlusMinTankSpeed = 3);
        b.Step(120);
        Assert.Equal(-1, b.Runner.SlotOf(boost));
        // Base 6 plus 3, with no slot held.
        Assert.Equal(9, Pace.Of(b.Sup.World)!.MinTankSpeed); // running all the same
        foreach (var buff in five) Assert.Equal(buff.Entity, b.Runner.BuffInUI[five.IndexOf(buff)]);

        // Ending B lets C, D and E move down one place each, so the slot that opens for the
        // waiting buff is the last one, not B's.
        five[1].EndBuff();
        b.Rig.StepUntil(() => b.Runner.SlotOf(boost) >= 0, 120);
        Assert.Equal(new[] { "A", "C", "D", "E", "Speed" }, b.SlotNames());
    }

    /// <summary>
    /// Repeated kinds share a name and push each other out of a slot; the seven different names
    /// outnumber the five slots, leaving some waiting.
    /// </summary>
    public static TheoryData<string> Orders => new() { "speed,mine,speed", "mine,speed,mine", "power,shield,drag,mine", "A,B,C,D,E,speed,drag", "power,power,mine,speed" };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Clearing_the_buffs_ends_shown_waiting_and_displaced_ones_and_the_tank_is_back_to_base(string order)
    {
        using var b = new BuffRig();
        var tower = b.Rig.Slot.StandardTowerStat!;
        float dmg = tower.GunDmg, tick = tower.FireTick;
        foreach (var kind in order.Split(','))
        {
            Give(b, kind);
            b.Step(2); // quick enough that some wait and some are pushed out of their slot
        }
        // Guards the test itself: clearing must have several live buffs to end.
        Assert.True(b.Runner.Running.Count >= 3);

        b.Runner.ClearBuffs();
        Assert.Empty(b.Runner.Running);
        // Checked before any frame runs, so clearing has to undo the effects within the call. The
        // second check, three frames later, catches an effect being put back by a later tick.
        AssertBase(b, dmg, tick);
        b.Step(3);
        AssertBase(b, dmg, tick);
        Assert.Equal(new[] { "-", "-", "-", "-", "-" }, b.SlotNames());
    }

    [Fact]
    public void A_buff_swept_away_from_outside_still_undoes_its_effect()
    {
        using var b = new BuffRig();
        var mine = Give(b, "mine");
        var drag = Give(b, "drag");
        b.Step(3);
        Assert.True(Pace.Of(b.Sup.World)!.DebrisActive);
        // Destroying the entity bypasses both EndBuff and ClearBuffs, so the undoing must come
        // from the buff's own removal; one frame is allowed for it.
        b.World.Destroy(mine.Entity);
        b.World.Destroy(drag.Entity);
        b.Step();
        Assert.Equal((6f, 14f, false), (Pace.Of(b.Sup.World)!.MinTankSpeed, Pace.Of(b.Sup.World)!.MaxTankSpeed, Pace.Of(b.Sup.World)!.DebrisActive));
    }

    /// <summary>
    /// Expects the rig's base speeds of 6 and 14, no drag or shield, and the tower's unboosted
    /// values. Pass damage and fire tick as read before the first buff, with the standard tower as
    /// the one under test.
    /// </summary>
    private static void AssertBase(BuffRig b, float dmg, float tick)
    {
        Assert.Equal(6, Pace.Of(b.Sup.World)!.MinTankSpeed, 5);
        Assert.Equal(14, Pace.Of(b.Sup.World)!.MaxTankSpeed, 5);
        Assert.False(Pace.Of(b.Sup.World)!.DebrisActive);
        Assert.Equal(0, b.Stat.ShieldHP);
        Assert.Equal(dmg, b.Rig.Slot.StandardTowerStat!.Damage, 5);
        Assert.Equal(dmg, b.Stat.Damage, 5);
        Assert.Equal(tick, b.Rig.Slot.StandardTowerStat!.FirePause, 5);
    }

    /// <summary>
    /// Any unlisted kind becomes a Plain buff named after it, so "A" to "E" each claim a separate
    /// slot. Thirty seconds keeps a buff from running out before the test ends it.
    /// </summary>
    private static Buff Give(BuffRig b, string kind) => kind switch
    {
        "speed" => b.Give<SpeedBuff>("Speed", 30, x => { x.PlusMinTankSpeed = 2; x.PlusMaxTankSpeed = 3; }),
        "mine" => b.Give<MineSlowBuff>("Mine", 30, x => x.SpeedFactor = 0.5f),
        "power" => b.Give<PowerBuff>("Power", 30, x => { x.PlusPercentDamage = 50; x.MinusPercentFireTick = 20; }),
        "shield" => b.Give<ShieldBuff>("Shield", 30, x => x.ShieldHp = 1),
        "drag" => b.Give<RubbleDragBuff>("Drag", 30),
        _ => b.Give<Plain>(kind, 30),
    };
}
