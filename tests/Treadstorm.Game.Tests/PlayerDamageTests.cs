/*
 * Checks how the player's tank takes harm: gunfire, lasers, the sonic wave and ramming, and the
 * flashes and overlay that follow. Tests call the damage methods on the rig's Intake directly,
 * without shells or physics, and read health and shield at once. Whatever depends on a frame
 * update, such as raising or dropping the shield, colours, death, the overlay and the skin, needs
 * a Step before it can be read. Attackers are bare stat records made by Shooter or units set up in
 * the test.
 */
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Tests;

public class PlayerDamageTests
{
    /// <summary>
    /// Builds an attacker that exists just for its numbers. It has no collider or weapon, because
    /// the damage methods are handed the record itself.
    /// </summary>
    private static TankStats Shooter(PlayerRig rig, float gunDmg, float armPen)
    {
        var stat = rig.World.CreateEntity("Enemy").AddComponent<EnemyUnit>();
        stat.GunDmg = gunDmg;
        stat.ArmPen = armPen;
        return stat;
    }

    /// <summary>
    /// The rows fit damage * 100 / (100 + armour - penetration). With 10 damage, armour 60 and
    /// penetration 20 that is 1000 / 140 = 7.14, so 7 is lost; penetration equal to the armour
    /// cancels it. Health is put back to 100 in between so that the laser is measured alone and
    /// must cost the same.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 10f)]
    [InlineData(10f, 0f, 100f, 5f)]
    [InlineData(10f, 20f, 60f, 7f)]   // 7.14...
    [InlineData(2.5f, 0f, 0f, 2f)]    // halves go to the even neighbour
    [InlineData(3.5f, 0f, 0f, 4f)]
    [InlineData(12.5f, 50f, 50f, 12f)]
    public void A_hit_costs_the_armour_adjusted_damage_rounded_half_to_even(float gunDmg, float armPen, float armor, float loss)
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Intake.Armor = armor;
        rig.Stat.CurrentHealth = 100;
        var shooter = Shooter(rig, gunDmg, armPen);

        rig.Intake.DealDamage(shooter);
        Assert.Equal(100 - loss, rig.Stat.CurrentHealth);

        rig.Stat.CurrentHealth = 100;
        rig.Intake.LaserTurretDamage(shooter);
        Assert.Equal(100 - loss, rig.Stat.CurrentHealth);
    }

    [Fact]
    public void A_raised_shield_swallows_one_hit_whole_and_drops_on_the_next_frame()
    {
        using var rig = new PlayerRig();
        rig.Stat.ShieldHP = 1;
        rig.Step();
        Assert.True(rig.Stat.ShieldIsOn);
        float health = rig.Stat.CurrentHealth;

        // The size of the hit does not matter: 1000 damage costs one shield point, no health and
        // no flash.
        rig.Intake.DealDamage(Shooter(rig, 1000, 0));
        Assert.Equal(health, rig.Stat.CurrentHealth);
        Assert.Equal(0, rig.Stat.ShieldHP);
        Assert.False(rig.Intake.FlashLeft > 0);

        // ShieldIsOn follows ShieldHP in the frame update, so the second hit can reach health once
        // this frame has run.
        rig.Step();
        Assert.False(rig.Stat.ShieldIsOn);
        rig.Intake.DealDamage(Shooter(rig, 10, 0));
        Assert.True(rig.Stat.CurrentHealth < health);
    }

    /// <summary>
    /// Neither health nor the shield point pays for the wave, whatever the shooter's firepower, yet
    /// both timers start at their full length.
    /// </summary>
    [Fact]
    public void The_sonic_wave_only_flashes_the_player()
    {
        using var rig = new PlayerRig();
        rig.Stat.ShieldHP = 1;
        rig.Step();
        float health = rig.Stat.CurrentHealth;
        rig.Intake.SonicDamage(Shooter(rig, 50, 0), new SonicHit(1, 0.2f));
        Assert.Equal(health, rig.Stat.CurrentHealth);
        Assert.Equal(1, rig.Stat.ShieldHP);
        Assert.Equal(PlayerDamage.FlashTime, rig.Intake.FlashLeft);
        Assert.Equal(PlayerDamage.OverlayTime, rig.Intake.OverlayLeft);
    }

    [Fact]
    public void A_hit_flashes_hull_and_tower_ten_times_brighter_for_a_fortieth_of_a_second_then_restores_them()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var hull = rig.Intake.StandardBase!.GetComponent<SpriteRenderer>()!;
        var tower = rig.Intake.TowerSkin!.GetComponent<SpriteRenderer>()!;
        // Both colours are noted before the hit, since the flash multiplies them and must
        // afterwards give back exactly these.
        var hullColour = hull.Color;
        var towerColour = tower.Color;

        rig.Intake.DealDamage(Shooter(rig, 1, 0));
        rig.Step();
        Assert.Equal(hullColour * 10f, hull.Color);
        Assert.Equal(towerColour * 10f, tower.Color);
        rig.Step(); // 0.025 s spans a frame and a half at 60 frames a second
        Assert.Equal(hullColour * 10f, hull.Color);
        rig.Step();
        Assert.Equal(hullColour, hull.Color);
        Assert.Equal(towerColour, tower.Color);
    }

    [Fact]
    public void Health_gone_ends_the_life_once_at_zero()
    {
        using var rig = new PlayerRig();
        rig.Step();
        // Health is written directly, not through a hit, so it is the frame update that has to
        // notice the value below zero and start the death.
        rig.Stat.CurrentHealth = -7;
        rig.Step();
        Assert.True(LivesAndContinues.Of(rig.Sup.World)!.IsPlayerDie);
        // The death sequence may already have given the health back; it is never left negative.
        Assert.True(rig.Stat.CurrentHealth >= 0);
    }

    /// <summary>
    /// Ramming costs bullets * damage / reload * coefficient: 3 * 20 / 2 * 0.5 = 15, which leaves
    /// 85. A raised shield takes the whole cost and, unlike with a shot, keeps its point. The unit
    /// is destroyed in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 100f - 3 * 20f / 2f * 0.5f)]
    [InlineData(true, 100f)]
    public void Ramming_a_unit_destroys_it_and_costs_its_firepower_unless_the_shield_is_up(bool shieldUp, float healthAfter)
    {
        using var rig = new PlayerRig();
        rig.Stat.ShieldHP = shieldUp ? 1 : 0;
        rig.Step();
        rig.Stat.CurrentHealth = 100;
        var unitEntity = rig.World.CreateEntity("EnemyTank");
        var box = unitEntity.AddComponent<BoxCollider>();
        var unit = unitEntity.AddComponent<EnemyUnit>();
        unit.CurrentHealth = 50;
        unit.QuantityBullets = 3;
        unit.GunDmg = 20;
        unit.FireTick = 2;
        unit.CollisionCoef = 0.5f;

        rig.Intake.OnCollisionEnter(box);

        Assert.Equal(healthAfter, rig.Stat.CurrentHealth);
        Assert.Equal(0, unit.CurrentHealth);
        Assert.Equal(shieldUp ? 1 : 0, rig.Stat.ShieldHP);
    }

    [Fact]
    public void Bumping_into_anything_but_a_unit_is_ignored_and_a_unit_without_reload_cannot_poison_health()
    {
        using var rig = new PlayerRig();
        rig.Step();
        float health = rig.Stat.CurrentHealth;
        rig.Intake.OnCollisionEnter(rig.World.CreateEntity("Wall").AddComponent<BoxCollider>());
        Assert.Equal(health, rig.Stat.CurrentHealth);

        var odd = rig.World.CreateEntity("Odd");
        var box = odd.AddComponent<BoxCollider>();
        odd.AddComponent<EnemyUnit>(); // no firepower and no reload: 0 / 0
        // 0 / 0 is NaN, and health minus NaN would be NaN too. Comparisons of NaN with zero are
        // false, so such a tank could no longer be found dead.
        rig.Intake.OnCollisionEnter(box);
        Assert.Equal(health, rig.Stat.CurrentHealth);
    }

    /// <summary>
    /// Here firepower is above zero and the reload is 0, so the division gives infinity and not
    /// NaN. That counts as a lethal cost, and health must end at 0 instead of minus infinity.
    /// </summary>
    [Fact]
    public void Ramming_a_unit_that_never_reloads_but_hits_is_lethal_and_health_stops_at_zero()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var unitEntity = rig.World.CreateEntity("Turret");
        var box = unitEntity.AddComponent<BoxCollider>();
        var unit = unitEntity.AddComponent<EnemyUnit>();
        unit.CurrentHealth = 50;
        unit.QuantityBullets = 1;
        unit.GunDmg = 10;
        unit.FireTick = 0;
        unit.CollisionCoef = 1;

        rig.Intake.OnCollisionEnter(box);

        Assert.Equal(0, rig.Stat.CurrentHealth);
        Assert.Equal(0, unit.CurrentHealth);
    }

    /// <summary>
    /// Thirty percent of 200 is 60, and the limit itself counts as low: 60 turns the overlay on, 61
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(61f, false)]
    [InlineData(60f, true)]
    public void Low_health_is_thirty_percent_of_the_maximum(float health, bool overlay)
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Tank.GetComponent<DamageOverlay>()!.NeedPercHp = 30;
        rig.Stat.MaxHealth = 200;
        rig.Stat.CurrentHealth = health;
        // A long regeneration cooldown keeps health at the tested value during the frame.
        rig.Stat.HpRegenCoolDown = 100;
        rig.Step();
        Assert.Equal(overlay, SessionScreens.Of(rig.Sup.World)!.IsVisualDamageEnable);
    }

    [Fact]
    public void At_low_health_a_hit_restarts_the_overlay_every_frame_for_a_tenth_of_a_second()
    {
        using var rig = new PlayerRig();
        var overlay = rig.World.CreateEntity("Overlay");
        var seen = overlay.AddComponent<EnableCounter>();
        SessionScreens.Of(rig.Sup.World)!.VisualDamage = overlay;
        SessionScreens.Of(rig.Sup.World)!.IsVisualDamageEnable = true;
        // DamageOverlay sets the low-health flag from health, and health is full here, so it is
        // switched off to keep the flag set by hand.
        rig.Tank.GetComponent<DamageOverlay>()!.Enabled = false;
        rig.Step();
        int before = seen.Count;

        rig.Intake.DealDamage(Shooter(rig, 1, 0));
        rig.Step(20);
        // A tenth of a second is six frames of 1/60 s; rounding in the countdown may add a
        // seventh. The remaining frames of the twenty must bring no further restarts.
        Assert.InRange(seen.Count - before, 6, 7);
        Assert.True(overlay.ActiveSelf);
    }

    /// <summary>
    /// The flag is read in the frame update, so each change needs a Step. Skin must point at the
    /// hull that is showing, and switching back has to undo the swap.
    /// </summary>
    [Fact]
    public void The_premium_skin_swaps_the_hull_and_tower_looks()
    {
        using var rig = new PlayerRig();
        rig.Sup.IsPremiumSkinOn = true;
        rig.Step();
        Assert.True(rig.Intake.PremiumBase!.ActiveSelf);
        Assert.True(rig.Intake.PremiumTower!.ActiveSelf);
        Assert.False(rig.Intake.StandardBase!.ActiveSelf);
        Assert.False(rig.Intake.StandardTower!.ActiveSelf);
        Assert.Same(rig.Intake.PremiumBase, rig.Intake.Skin);

        rig.Sup.IsPremiumSkinOn = false;
        rig.Step();
        Assert.True(rig.Intake.StandardBase!.ActiveSelf);
        Assert.False(rig.Intake.PremiumBase!.ActiveSelf);
        Assert.Same(rig.Intake.StandardBase, rig.Intake.Skin);
    }
}

/// <summary>Counts how often its entity is switched on.</summary>
public sealed class EnableCounter : Component
{
    /// <summary>
    /// Runs on for the component's whole life, so a test notes the value first and compares the
    /// difference.
    /// </summary>
    public int Count;
    public override void OnEnabled() => Count++;
}
