using Treadstorm.Game.Buffs;
using Treadstorm.Game.Content;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Tests;

/// <summary>What each buff does to the tank while it runs, and that its end gives the values back.</summary>
public class BuffEffectTests
{
    [Fact]
    public void A_speed_boost_sits_on_the_base_speeds_and_a_mine_scales_them_down()
    {
        using var b = new BuffRig();
        b.Give<SpeedBuff>("Speed", 1, x => { x.PlusMinTankSpeed = 2; x.PlusMaxTankSpeed = 3; });
        b.Step(30);
        Assert.Equal((8f, 17f), (Pace.Of(b.Sup.World)!.MinTankSpeed, Pace.Of(b.Sup.World)!.MaxTankSpeed));
        b.Step(40);
        Assert.Equal((6f, 14f), (Pace.Of(b.Sup.World)!.MinTankSpeed, Pace.Of(b.Sup.World)!.MaxTankSpeed));

        b.Give<MineSlowBuff>("Mine", 1, x => x.SpeedFactor = 0.5f);
        b.Step(30);
        Assert.Equal((3f, 7f), (Pace.Of(b.Sup.World)!.MinTankSpeed, Pace.Of(b.Sup.World)!.MaxTankSpeed));
        b.Step(40);
        Assert.Equal((6f, 14f), (Pace.Of(b.Sup.World)!.MinTankSpeed, Pace.Of(b.Sup.World)!.MaxTankSpeed));
    }

    // Seconds of the boost, of the mine, and frames between their starts (negative: the mine first).
    [Theory]
    [InlineData(1f, 3f, 10)]   // the boost ends first: the mine's slowdown shows after it
    [InlineData(3f, 1f, 10)]   // the mine ends inside the boost
    [InlineData(2f, 2f, -30)]  // the mine first, then the boost over it
    [InlineData(1f, 1f, 60)]   // one after the other
    public void A_mine_and_a_speed_boost_in_any_order_leave_the_base_speeds(float boostSeconds, float mineSeconds, int gap)
    {
        using var b = new BuffRig();
        void Boost() => b.Give<SpeedBuff>("Speed", boostSeconds, x => { x.PlusMinTankSpeed = 2; x.PlusMaxTankSpeed = 3; });
        void Mine() => b.Give<MineSlowBuff>("Mine", mineSeconds, x => x.SpeedFactor = 0.5f);
        if (gap >= 0) { Boost(); b.Step(gap); Mine(); }
        else { Mine(); b.Step(-gap); Boost(); }
        for (int n = 0; n < 400; n++)
        {
            b.Step();
            bool boost = b.Runner.AnyRunning<SpeedBuff>(), mine = b.Runner.AnyRunning<MineSlowBuff>();
            // While both run the boost holds; a mine alone halves; nothing running is the base.
            var want = boost ? (8f, 17f) : mine ? (3f, 7f) : (6f, 14f);
            Assert.Equal(want, (Pace.Of(b.Sup.World)!.MinTankSpeed, Pace.Of(b.Sup.World)!.MaxTankSpeed));
        }
        Assert.Empty(b.Runner.Running);
    }

    [Fact]
    public void The_damage_buff_boosts_the_mounted_tower_from_its_own_values_and_gives_them_back()
    {
        using var b = new BuffRig();
        var tower = b.Rig.Slot.StandardTowerStat!;
        tower.GunDmg = 10;
        tower.FireTick = 1;
        b.Give<PowerBuff>("Power", 2, x => { x.PlusPercentDamage = 50; x.MinusPercentFireTick = 20; });
        b.Step(60);
        Assert.Equal(15, tower.Damage, 4);
        Assert.Equal(0.8f, tower.FirePause, 4);
        Assert.Equal((10f, 1f), (tower.GunDmg, tower.FireTick)); // the tower's own values are never written
        Assert.Equal(15, b.Stat.Damage, 4); // the record the shells hit with
        b.Step(70);
        Assert.Equal((10f, 1f), (tower.Damage, tower.FirePause));
        Assert.Equal(10, b.Stat.Damage);
    }

    [Fact]
    public void The_damage_buff_on_the_machine_gun_works_from_its_own_fire_rate_and_follows_a_tower_swap()
    {
        using var b = new BuffRig();
        var slot = b.Rig.Slot;
        slot.Tower = b.World.Templates.Get(PlayerContent.MachineGunTower);
        b.Step(2);
        var machine = slot.TowerStat!;
        Assert.IsType<MachineGun>(machine);
        float ownTick = machine.FireTick, ownDmg = machine.GunDmg;
        Assert.Equal(slot.StandardTowerStat!.GunDmg, b.Stat.GunDmg); // the record holds the standard tower's values
        float recordDmg = b.Stat.GunDmg; // which the machine gun's hits count with

        b.Give<PowerBuff>("Power", 3, x => { x.PlusPercentDamage = 50; x.MinusPercentFireTick = 20; });
        b.Step(30);
        Assert.Equal(ownTick * 0.8f, machine.FirePause, 5);
        Assert.Equal(ownDmg * 1.5f, machine.Damage, 4);
        Assert.Equal(recordDmg * 1.5f, b.Stat.Damage, 4);

        // Another tower mounted meanwhile: the boost moves over and nothing is left on the old one.
        var standard = slot.StandardTowerStat!;
        float standardTick = standard.FireTick, standardDmg = standard.GunDmg;
        slot.Tower = b.World.Templates.Get(PlayerContent.DoubleGunTower);
        b.Step(10);
        var twin = slot.TowerStat!;
        var twinTemplate = b.World.Templates.Get(PlayerContent.DoubleGunTower).GetComponent<WeaponTower>()!;
        Assert.Equal(twinTemplate.FireTick * 0.8f, twin.FirePause, 5);
        Assert.Equal(twinTemplate.GunDmg * 1.5f, b.Stat.Damage, 4); // the swap's fresh values, boosted
        slot.ChangeToStandard();
        b.Step(10);
        Assert.Equal(standardTick * 0.8f, standard.FirePause, 5);
        b.Rig.StepUntil(() => b.Runner.Running.Count == 0, 300);
        b.Step();
        Assert.Equal((standardTick, standardDmg), (standard.FirePause, standard.Damage));
        Assert.Equal(standardDmg, b.Stat.Damage);
    }

    [Fact]
    public void Two_damage_buffs_on_one_tower_never_compound_and_the_last_to_end_restores_it()
    {
        using var b = new BuffRig();
        var tower = b.Rig.Slot.StandardTowerStat!;
        tower.GunDmg = 10;
        tower.FireTick = 1;
        b.Give<PowerBuff>("Power", 1, x => x.PlusPercentDamage = 50);
        b.Step(10);
        b.Give<PowerBuff>("Power", 2, x => x.PlusPercentDamage = 50);
        b.Step(30);
        Assert.Equal(15, tower.Damage, 4);
        Assert.Equal(15, b.Stat.Damage, 4);
        b.Step(40); // the first has ended, the second still runs
        Assert.Equal(15, tower.Damage, 4);
        Assert.Equal(15, b.Stat.Damage, 4);
        b.Step(80);
        Assert.Equal(10, tower.Damage, 4);
        Assert.Equal(10, b.Stat.Damage, 4);
    }

    // How the buff stops, and which towers are mounted while it runs (s: back to the standard tower).
    [Theory]
    [InlineData("runs out", "double")]
    [InlineData("runs out", "machine,s")]
    [InlineData("cleared", "double,sonic")]
    [InlineData("destroyed", "machine")]
    [InlineData("runs out", "double,s,sonic")]
    public void A_damage_buff_ending_after_tower_swaps_leaves_every_tower_with_its_own_values(string end, string swaps)
    {
        using var b = new BuffRig();
        var slot = b.Rig.Slot;
        var towers = new List<WeaponTower> { slot.StandardTowerStat! };
        var own = new List<(float Dmg, float Tick)> { (towers[0].GunDmg, towers[0].FireTick) };
        var buff = b.Give<PowerBuff>("Power", 2, x => { x.PlusPercentDamage = 50; x.MinusPercentFireTick = 20; });
        b.Step(5);
        foreach (var swap in swaps.Split(','))
        {
            if (swap == "s") slot.ChangeToStandard();
            else slot.Tower = b.World.Templates.Get(swap switch
            {
                "double" => PlayerContent.DoubleGunTower,
                "machine" => PlayerContent.MachineGunTower,
                _ => PlayerContent.SonicGunTower,
            });
            b.Step(5);
            var mounted = slot.TowerStat!;
            if (!towers.Contains(mounted)) { towers.Add(mounted); own.Add((mounted.GunDmg, mounted.FireTick)); }
            // The buff sits on the tower mounted now and on no other.
            Assert.Equal(mounted.FireTick * 0.8f, mounted.FirePause, 5);
            foreach (var t in towers)
                if (t != mounted) Assert.Equal((t.GunDmg, t.FireTick), (t.Damage, t.FirePause));
        }
        if (end == "cleared") b.Runner.ClearBuffs();
        else if (end == "destroyed") b.World.Destroy(buff.Entity);
        b.Rig.StepUntil(() => b.Runner.Running.Count == 0, 300);
        b.Step();
        for (int k = 0; k < towers.Count; k++)
        {
            Assert.Equal(own[k], (towers[k].GunDmg, towers[k].FireTick)); // never written
            Assert.Equal(own[k], (towers[k].Damage, towers[k].FirePause)); // and nothing left on
        }
    }

    [Fact]
    public void A_damage_buff_without_a_slot_ending_after_a_swap_leaves_the_record_at_the_standard_values()
    {
        using var b = new BuffRig();
        var slot = b.Rig.Slot;
        var standard = slot.StandardTowerStat!;
        b.Step(); // the slot has its tower in charge
        var power = b.Give<PowerBuff>("Power", 2, x => x.PlusPercentDamage = 50);
        b.Give<RepairBuff>("Heal", 3, x => x.HealForTick = 0); // takes the activation: the damage buff never gets a slot
        b.Step(5);
        Assert.Equal(-1, b.Runner.SlotOf(power));
        Assert.Equal(standard.GunDmg * 1.5f, standard.Damage, 4);

        // It stays on the standard tower while the double gun is up, and the standard values come back.
        slot.Tower = b.World.Templates.Get(PlayerContent.DoubleGunTower);
        b.Step(5);
        slot.ChangeToStandard();
        b.Step(5);
        b.Rig.StepUntil(() => !power.IsRunning, 300);
        b.Step();
        Assert.Equal(standard.GunDmg, standard.Damage);
        Assert.Equal(standard.GunDmg, b.Stat.Damage);
    }

    [Fact]
    public void Damage_buffs_taken_over_a_tower_swap_boost_the_record_once_from_the_mounted_values()
    {
        using var b = new BuffRig();
        var slot = b.Rig.Slot;
        b.Step();
        slot.Tower = b.World.Templates.Get(PlayerContent.BeamTower);
        b.Step(5);
        void Power() => b.Give<PowerBuff>("Power", 8, x => { x.PlusPercentDamage = 50; x.MinusPercentFireTick = 25; });
        Power();
        b.Step(30);
        Power(); // takes over the slot: the first runs on without one
        b.Step(10);
        slot.Tower = b.World.Templates.Get(PlayerContent.DoubleGunTower);
        b.Step(10);
        float twin = slot.TowerStat!.GunDmg;
        Assert.Equal(twin * 1.5f, b.Stat.Damage, 4);
        Power(); // a third while the first two still run: still the one boost
        for (int n = 0; n < 60; n++)
        {
            b.Step();
            Assert.Equal(twin * 1.5f, b.Stat.Damage, 4);
        }
        b.Rig.StepUntil(() => b.Runner.Running.Count == 0, 900);
        b.Step();
        Assert.Equal(twin, b.Stat.Damage);
    }

    [Fact]
    public void Regeneration_heals_at_once_and_then_every_second()
    {
        using var b = new BuffRig();
        b.Stat.HpRegenCount = 0;
        b.Step(); // the record fills its health at start-up
        b.Stat.CurrentHealth = 50;
        b.Give<RepairBuff>("Heal", 3.5f, x => x.HealForTick = 5);
        b.Step(300);
        Assert.Equal(70, b.Stat.CurrentHealth); // at 0, 1, 2 and 3 seconds
    }

    [Fact]
    public void A_shield_buff_comes_back_after_a_hit_and_goes_down_at_the_end()
    {
        using var b = new BuffRig();
        b.Give<ShieldBuff>("Shield", 4, x => x.ShieldHp = 1);
        b.Step(60);
        Assert.True(b.Stat.ShieldIsOn);
        b.Stat.ShieldHP = 0; // a hit broke it
        b.Step(2);
        Assert.True(b.Stat.ShieldIsOn);
        b.Step(190);
        Assert.Equal(0, b.Stat.ShieldHP);
        Assert.False(b.Stat.ShieldIsOn);
    }

    [Fact]
    public void The_drag_is_on_while_any_drag_runs_and_clearing_turns_it_off()
    {
        using var b = new BuffRig();
        b.Give<RubbleDragBuff>("Drag", 1);
        b.Step(20);
        b.Give<RubbleDragBuff>("Drag", 2);
        b.Step(50); // the first has ended
        Assert.True(Pace.Of(b.Sup.World)!.DebrisActive);
        b.Runner.ClearBuffs();
        Assert.False(Pace.Of(b.Sup.World)!.DebrisActive);
    }

    [Fact]
    public void Debris_slows_the_steering_speed_only_until_the_controller_resets_it()
    {
        using var b = new BuffRig();
        Pace.Of(b.Sup.World)!.TankSpeed = 6;
        b.Give<DebrisSlowBuff>("Debris", 1, x => x.SpeedFactor = 0.5f);
        Assert.Equal(3, Pace.Of(b.Sup.World)!.TankSpeed);
        Pace.Of(b.Sup.World)!.TankSpeed = 6; // the controller's own frame step
        b.Step(70);
        Assert.Equal(12, Pace.Of(b.Sup.World)!.TankSpeed);
    }
}
