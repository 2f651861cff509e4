/*
 * Checks how the tank's gun values, fire cadence and tower slot behave over simulated frames. Two
 * helpers set up a shooter whose bullet template carries a probe, and the probe reports its shots
 * to a log whose times the cadence tests compare. Most other tests set a field or make a request,
 * step the rig and then read the outcome, because the change takes effect in a following frame.
 * The slot tests keep three things apart: the requested template, the template now in use and the
 * mounted instance.
 */
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Tests;

public class TankStatsAndPlayerWeaponSlotTests
{
    /// <summary>A bare record firing a probe template, and the log its shots report to.</summary>
    private static (TankStats Stat, ShotLog Log) PlainShooter(PlayerRig rig, float quantity, float turn, float fireTick)
    {
        // The log sits on an entity of its own and the template's probe points to it, so shots
        // from any number of bullets end up in one list.
        var log = rig.World.CreateEntity("Log").AddComponent<ShotLog>();
        var bullet = rig.World.Templates.Define("Probe", root => root.AddComponent<ShotProbe>().Sink = log);
        var e = rig.World.CreateEntity("Shooter");
        var stat = e.AddComponent<TankStats>();
        stat.BulletPrefab = bullet;
        stat.EmitterPoint = e.Transform;
        stat.QuantityBullets = quantity;
        stat.TimeBulletTurn = turn;
        stat.FireTick = fireTick;
        return (stat, log);
    }

    /// <summary>The shipped standard tower set to the same cadence, firing through the tank each frame.</summary>
    private static ShotLog StandardTower(PlayerRig rig, float quantity, float turn, float fireTick)
    {
        var log = rig.World.CreateEntity("Log").AddComponent<ShotLog>();
        // The probe goes onto the shipped bullet template itself, and this has to happen before
        // the first step, or the opening shot would not be logged.
        rig.World.Templates.Get(PlayerContent.StandardBullet).AddComponent<ShotProbe>().Sink = log;
        var tower = rig.Slot.StandardTowerStat!;
        tower.QuantityBullets = quantity;
        tower.TimeBulletTurn = turn;
        tower.FireTick = fireTick;
        return log;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_burst_of_three_then_a_pause_then_the_next_burst(bool throughTheTank)
    {
        // The bare record needs no player in the rig, while the tower variant fires through the
        // tank and so does.
        using var rig = new PlayerRig(withPlayer: throughTheTank);
        var log = throughTheTank ? StandardTower(rig, 3, 0.1f, 1f) : PlainShooter(rig, 3, 0.1f, 1f).Log;
        // Six shots need 0.1 + 0.1 + 1 + 0.1 + 0.1 = 1.4 s and up to a frame more for each gap;
        // 100 frames of 1/60 s give about 1.67 s.
        rig.Step(100);

        // The first shot comes on the first frame; the gaps round up to whole frames.
        Assert.True(log.Times.Count >= 6, $"only {log.Times.Count} shots");
        Assert.Equal(PlayerRig.Frame, log.Times[0], 4);
        float[] gaps = { 0.1f, 0.1f, 1f, 0.1f, 0.1f };
        // A gap may run one frame long, because a shot can only fall on a frame; the 0.001 below
        // and the extra 0.01 of a frame above absorb float error.
        for (int n = 0; n < gaps.Length; n++)
            Assert.InRange(log.Times[n + 1] - log.Times[n], gaps[n] - 0.001f, gaps[n] + 1.01f / 60);
        // From the first shot of one burst to the first of the next is 0.1 + 0.1 + 1 = 1.2 s, and
        // the three gaps may each round up by a frame.
        Assert.InRange(log.Times[3] - log.Times[0], 1.2f, 1.2f + 3.01f / 60);
    }

    [Fact]
    public void A_fractional_burst_size_stops_the_cadence_and_zero_fires_nothing()
    {
        // With a burst size of 2.5 the third shot passes the size without ever equalling it, and
        // no later burst follows, although 120 frames leave room for several at this cadence.
        using var rig = new PlayerRig(withPlayer: false);
        var (_, log) = PlainShooter(rig, 2.5f, 0.05f, 0.2f);
        rig.Step(120);
        Assert.Equal(3, log.Times.Count);

        using var silent = new PlayerRig(withPlayer: false);
        var (_, none) = PlainShooter(silent, 0f, 0.05f, 0.2f);
        silent.Step(120);
        Assert.Empty(none.Times);
    }

    [Fact]
    public void The_record_writes_itself_into_its_bullet_template_and_starts_at_full_health_with_the_shield_hidden()
    {
        using var rig = new PlayerRig(withPlayer: false);
        var bullet = rig.World.Templates.Define("Shell", root => root.AddComponent<PlayerShell>());
        var e = rig.World.CreateEntity("Shooter");
        var shield = e.CreateChild("Shield");
        // The fields are filled in before the step, because the record takes its health from
        // MaxHealth and reaches its bullet template during that first frame.
        var stat = e.AddComponent<TankStats>();
        stat.MaxHealth = 40;
        stat.Shield = shield;
        stat.BulletPrefab = bullet;
        stat.EmitterPoint = e.Transform;
        rig.Step();

        Assert.Same(stat, bullet.GetComponent<PlayerShell>()!.Stat);
        Assert.Equal(40, stat.CurrentHealth);
        Assert.False(shield.ActiveSelf);
    }

    [Fact]
    public void The_shield_shows_while_it_has_strength_and_zero_means_down()
    {
        using var rig = new PlayerRig();
        // Only the strength is written; the flag and the visible shield follow from it in the next
        // frame.
        rig.Stat.ShieldHP = 1;
        rig.Step();
        Assert.True(rig.Stat.ShieldIsOn);
        Assert.True(rig.Stat.Shield!.ActiveSelf);

        rig.Stat.ShieldHP = 0;
        rig.Step();
        Assert.False(rig.Stat.ShieldIsOn);
        Assert.False(rig.Stat.Shield!.ActiveSelf);
    }

    [Fact]
    public void Regeneration_at_full_health_overshoots_only_until_the_next_frame()
    {
        using var rig = new PlayerRig();
        rig.Stat.HpRegenCoolDown = 0.5f;
        rig.Stat.HpRegenCount = 5;
        // One frame passes before the wait begins, so that 0.5 s, or 30 frames, may come out
        // slightly shorter; the range of 28 to 31 allows for it.
        rig.Step();
        float max = rig.Stat.MaxHealth;
        int frames = rig.StepUntil(() => rig.Stat.CurrentHealth > max);
        // The whole 5 is added even at full health, and the frame after cuts the value back to the
        // maximum.
        Assert.Equal(max + 5, rig.Stat.CurrentHealth);
        Assert.InRange(frames, 28, 31);
        rig.Step();
        Assert.Equal(max, rig.Stat.CurrentHealth);
    }

    [Fact]
    public void The_danger_warning_shows_while_debris_drags_the_tank()
    {
        using var rig = new PlayerRig();
        // The flag belongs to the world's pace and not to the tank, so the tank has to pick it up
        // in its own frame.
        Pace.Of(rig.Sup.World)!.DebrisActive = true;
        rig.Step();
        Assert.True(rig.Stat.DangerBuff!.ActiveSelf);
        Pace.Of(rig.Sup.World)!.DebrisActive = false;
        rig.Step();
        Assert.False(rig.Stat.DangerBuff!.ActiveSelf);
    }

    [Fact]
    public void Mounting_the_same_tower_twice_changes_nothing_and_another_replaces_it_without_the_standard_in_between()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var slot = rig.Slot;
        var standard = slot.StandardTower!;
        var doubleGun = rig.World.Templates.Get(PlayerContent.DoubleGunTower);
        var machineGun = rig.World.Templates.Get(PlayerContent.MachineGunTower);

        slot.Tower = doubleGun;
        rig.Step();
        // Kept to tell a remount from no change: a second tower made from the same template would
        // be a different instance.
        var first = slot.MountedTower!;
        Assert.False(standard.ActiveSelf);
        Assert.Same(doubleGun, slot.TowerNow);
        Assert.IsType<DoubleGun>(slot.TowerStat);
        Assert.Same(slot.TowerPoint, first.Transform.Parent);
        Assert.Equal(slot.TowerStat!.GunDmg, rig.Stat.GunDmg);
        Assert.Same(slot.TowerStat.BulletPrefab, rig.Stat.BulletPrefab);
        // The request is used up once it is served, so a null here does not mean that no tower is
        // mounted; TowerNow and MountedTower tell that.
        Assert.Null(slot.Tower);

        slot.Tower = doubleGun;
        rig.Step();
        Assert.Same(first, slot.MountedTower);
        Assert.False(first.IsDestroying);

        slot.Tower = machineGun;
        rig.Step();
        Assert.True(first.IsDestroyed);
        Assert.False(standard.ActiveSelf);
        Assert.IsType<MachineGun>(slot.TowerStat);
        // The machine gun hands the tank the standard tower's values when it starts.
        Assert.Equal(slot.StandardTowerStat!.GunDmg, rig.Stat.GunDmg);
        Assert.Same(slot.StandardTowerStat.BulletPrefab, rig.Stat.BulletPrefab);
        Assert.Same(slot.StandardTowerStat.EmitterPoint, rig.Stat.EmitterPoint);
    }

    [Fact]
    public void Back_to_standard_on_request_or_when_the_mounted_tower_is_gone()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var slot = rig.Slot;
        slot.Tower = rig.World.Templates.Get(PlayerContent.SonicGunTower);
        rig.Step();
        var sonic = slot.MountedTower!;

        // The request is only carried out in the next frame. Afterwards TowerNow is null, which
        // stands for the standard tower, while TowerStat points to the standard record.
        slot.ChangeToStandard();
        rig.Step();
        Assert.True(sonic.IsDestroyed);
        Assert.True(slot.StandardTower!.ActiveSelf);
        Assert.Null(slot.TowerNow);
        Assert.Same(slot.StandardTowerStat, slot.TowerStat);
        Assert.Equal(slot.StandardTowerStat!.GunDmg, rig.Stat.GunDmg);

        slot.Tower = rig.World.Templates.Get(PlayerContent.DoubleGunTower);
        rig.Step();
        // The tower is destroyed behind the slot's back, without a request; within two frames the
        // slot has to notice and bring the standard tower back.
        rig.World.Destroy(slot.MountedTower);
        rig.Step(2);
        Assert.Same(slot.StandardTowerStat, slot.TowerStat);
        Assert.True(slot.StandardTower!.ActiveSelf);
        Assert.Null(slot.TowerNow);
    }

    [Fact]
    public void A_fire_rate_buff_does_not_stay_on_the_hidden_standard_tower()
    {
        using var b = new BuffRig();
        b.Step();
        var slot = b.Rig.Slot;
        float original = slot.StandardTowerStat!.FireTick;
        b.Give<PowerBuff>("Power", 30, x => x.MinusPercentFireTick = 50);
        b.Step();
        // A cut of 50 percent leaves half the pause, so the buffed FirePause is original x 0.5.
        Assert.Equal(original / 2, slot.StandardTowerStat.FirePause, 5);
        slot.Tower = b.World.Templates.Get(PlayerContent.DoubleGunTower);
        b.Step(3);
        // The swap comes one frame after the buff, so the value must return because the tower is
        // hidden and not because the buff ran out. Otherwise the next return to standard would
        // start from a shortened pause.
        Assert.Equal(original, slot.StandardTowerStat.FirePause);
        Assert.Equal(original, slot.StandardTowerStat.FireTick);
    }

    [Fact]
    public void Starting_or_swapping_copies_only_the_gun_values()
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Stat.CurrentHealth = 33;
        rig.Stat.ShieldHP = 2;
        var tower = rig.Slot.StandardTowerStat!;
        tower.GunDmg = 77;
        tower.ArmPen = 5;
        tower.BulletLifeTime = 0.8f;
        // Called directly with no step after it, so no per-frame rule can touch the health of 33
        // or the shield of 2 before they are compared.
        rig.Stat.StandardStat();

        Assert.Equal(77, rig.Stat.GunDmg);
        Assert.Equal(5, rig.Stat.ArmPen);
        Assert.Equal(0.8f, rig.Stat.BulletLifeTime);
        Assert.Equal(33, rig.Stat.CurrentHealth);
        Assert.Equal(2, rig.Stat.ShieldHP);
    }
}
