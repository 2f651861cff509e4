/*
 * Checks the player's guns and what they fire: burst timing, muzzles, shell speed and lifetime,
 * the damage boost, sound, skins, sonic hit counts and the damage done to a brick. The cadence
 * test drives Burst.Step alone with a counter; the others build a PlayerRig and step its world
 * frame by frame. Tests that examine fired shells put a ShotProbe on the bullet template, with a
 * ShotLog as its sink, before stepping, because a shell carries the probe only if its template had
 * it when the shell was made.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

public class GunFamilyTests
{
    /// <summary>
    /// The first step lets the rig come up with its own tower, and the second lets the slot act on
    /// the changed template, so TowerStat is read only after both. An empty name leaves the slot
    /// alone and returns the tower the rig starts with, so one theory can cover that gun too.
    /// </summary>
    private static WeaponTower Mount(PlayerRig rig, string tower)
    {
        rig.Step();
        if (tower != "") rig.Slot.Tower = rig.World.Templates.Get(tower);
        rig.Step();
        return rig.Slot.TowerStat!;
    }

    private sealed class ShotCounter : IBurstShooter
    {
        public int Shots;
        public void BurstShot() => Shots++;
    }

    // The four shell guns' cadences: a minute of firing gives the same number of shots at any frame
    // rate, the exact figure of bursts every pause plus spacings.
    [Theory]
    [InlineData(1f, 0.1f, 0.45f)]   // standard
    [InlineData(2f, 0.12f, 0.55f)]  // double gun
    [InlineData(5f, 0.06f, 0.3f)]   // machine gun
    [InlineData(1f, 0.1f, 1.1f)]    // sonic gun
    public void A_gun_fires_as_often_at_30_frames_a_second_as_at_60_and_144(float quantity, float spacing, float pause)
    {
        // One cycle is the pause plus the spacings inside a burst. The machine gun's row takes 0.3
        // + 4 x 0.06 = 0.54 s, fits 111.1 cycles into a minute and is due 555.6 shots. With one
        // shot a burst the spacing drops out.
        double expected = 60.0 / (pause + (quantity - 1) * spacing) * quantity;
        foreach (int fps in new[] { 30, 60, 144 })
        {
            var gun = new ShotCounter();
            // Burst.Step keeps the cadence in these three refs between calls. They are declared
            // inside the loop so that each frame rate starts afresh and not part-way through the
            // last one's cycle.
            float fireTick = 0, turn = 0, inBurst = 0, dt = 1f / fps;
            for (int frame = 0; frame < 60 * fps; frame++)
                Burst.Step(gun, dt, quantity, spacing, pause, ref fireTick, ref turn, ref inBurst);
            // The slack is one burst, since the minute can end inside one. Waits rounded up to
            // whole frames would miss by more: 0.45 s at 30 fps would become 14 frames, giving
            // 128.6 shots where 133.3 are due.
            Assert.True(Math.Abs(gun.Shots - expected) <= quantity,
                $"{gun.Shots} shots in a minute at {fps} fps, {expected:0.0} due");
        }
    }

    /// <summary>
    /// Two turns from two muzzles make the four shells. The 10 s FireTick keeps a second burst out
    /// of the 60 steps, and the log is emptied before RestartCadence so that shots fired while
    /// mounting do not count.
    /// </summary>
    [Fact]
    public void The_double_gun_fires_four_shells_a_burst_from_two_muzzles()
    {
        using var rig = new PlayerRig();
        var log = rig.World.CreateEntity("Log").AddComponent<ShotLog>();
        rig.World.Templates.Get(PlayerContent.DoubleGunBullet).AddComponent<ShotProbe>().Sink = log;
        var gun = (DoubleGun)Mount(rig, PlayerContent.DoubleGunTower);
        gun.QuantityBullets = 2;
        gun.TimeBulletTurn = 0.1f;
        gun.FireTick = 10f;
        log.Times.Clear();
        log.Shots.Clear();
        gun.RestartCadence();

        rig.Step(60);

        Assert.Equal(4, log.Shots.Count);
        var left = gun.EmitterPoint!.Position.X;
        var right = gun.EmitterPoint2!.Position.X;
        // A shell counts as the left muzzle's when its X is nearer to it than half the gap between
        // the muzzles. Positions are read after the flight, which works because the shells travel
        // along Z and keep their X.
        Assert.Equal(2, log.Shots.Count(s => MathF.Abs(s.Transform.Position.X - left) < 0.5f * MathF.Abs(right - left)));
    }

    [Fact]
    public void Shells_fly_where_the_muzzle_points_at_the_shooters_speed()
    {
        using var rig = new PlayerRig();
        var log = rig.World.CreateEntity("Log").AddComponent<ShotLog>();
        rig.World.Templates.Get(PlayerContent.StandardBullet).AddComponent<ShotProbe>().Sink = log;
        rig.Step(2);
        var shell = log.Shots[0];
        var body = shell.GetComponent<Body>()!;
        // The muzzle points along +Z, so the whole speed must show in Z and nothing in X. Three
        // decimals leave room for float rounding.
        Assert.Equal(rig.Slot.StandardTowerStat!.BulletSpeed, body.Velocity.Z, 3);
        Assert.Equal(0f, body.Velocity.X, 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData(PlayerContent.DoubleGunTower)]
    [InlineData(PlayerContent.MachineGunTower)]
    [InlineData(PlayerContent.SonicGunTower)]
    public void The_stat_boost_is_in_force_while_on_and_every_toggle_leaves_the_exact_base(string tower)
    {
        using var rig = new PlayerRig();
        var gun = Mount(rig, tower);
        rig.Sup.StatBoost!.MultiplyDMGPremiumPack = 1.3f; // a factor whose inverse is no float, so a divide-back would drift
        float factor = rig.Sup.StatBoost.MultiplyDMGPremiumPack;
        // GunDmg is the stored base and Damage the figure read through the boost. Both the mounted
        // tower and the tank's record are followed, and the comparisons have no tolerance, so even
        // a last-bit drift over the seven toggles fails.
        float baseDamage = gun.GunDmg, recordDamage = rig.Stat.GunDmg;

        for (int toggle = 0; toggle < 7; toggle++)
        {
            rig.Sup.IsStatBoostOn = true;
            rig.Step(3);
            Assert.Equal(baseDamage * factor, gun.Damage);
            Assert.Equal(recordDamage * factor, rig.Stat.Damage); // the record the hits count with
            rig.Sup.IsStatBoostOn = false;
            rig.Step(3);
            Assert.Equal(baseDamage, gun.Damage);
            Assert.Equal(recordDamage, rig.Stat.Damage);
        }
        Assert.Equal((baseDamage, recordDamage), (gun.GunDmg, rig.Stat.GunDmg)); // never written
    }

    [Fact]
    public void The_standard_tower_sounds_only_during_a_run_and_is_not_restarted_while_playing()
    {
        using var rig = new PlayerRig();
        var tower = (StandardTower)rig.Slot.StandardTowerStat!;
        // A 0.01 s pause is shorter than a frame, so shots come thick and fast. Were the sound
        // tied to shots alone, PlayVersion would climb before the run starts and again during the
        // five steps at the end.
        tower.FireTick = 0.01f;
        tower.TimeBulletTurn = 0f;
        var sound = tower.SoundShot!;
        rig.Step(30);
        Assert.Equal(0, sound.PlayVersion);

        rig.Sup.GameIsStart = true;
        rig.Step();
        Assert.Equal(1, sound.PlayVersion);
        rig.Step(5); // shots keep coming while the clip still plays
        Assert.Equal(1, sound.PlayVersion);
    }

    [Fact]
    public void Each_sonic_wave_hands_its_own_count_with_the_hit_and_never_touches_the_player()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var template = rig.World.Templates.Get(PlayerContent.SonicWave);
        var wave = rig.World.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity).GetComponent<SonicWave>()!;
        wave.Stat = rig.Stat;
        rig.Step();

        // The closing ToList matters: Select is lazy, so without it each later pass over the
        // targets would create three new entities whose recorders hold no hits.
        var targets = Enumerable.Range(0, 3).Select(n =>
        {
            var e = rig.World.CreateEntity("Target" + n);
            return (Collider: (Collider)e.AddComponent<BoxCollider>(), Target: e.AddComponent<RecordingTarget>());
        }).ToList();
        // A second wave from the same gun, in flight at the same time, hits between the first's targets:
        // each hit carries its own wave's count, whatever the other did meanwhile.
        var other = rig.World.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity).GetComponent<SonicWave>()!;
        other.Stat = rig.Stat;
        var otherTarget = rig.World.CreateEntity("Other");
        var otherCollider = otherTarget.AddComponent<BoxCollider>();
        var otherLog = otherTarget.AddComponent<RecordingTarget>();

        // The tank is touched before the targets, yet the first target must still receive 1.
        // Passing the player therefore may not use up a count, nor end the wave.
        wave.OnTriggerEnter(rig.Tank.GetComponent<BoxCollider>()!);
        foreach (var t in targets)
        {
            wave.OnTriggerEnter(t.Collider);
            other.OnTriggerEnter(otherCollider);
        }

        Assert.Equal(new[] { 1f, 2f, 3f }, targets.Select(t => t.Target.Hits.Single().I));
        Assert.Equal(new[] { 1f, 2f, 3f }, otherLog.Hits.Select(h => h.I));
        Assert.All(targets, t => Assert.Equal(("sonic", (TankStats)rig.Stat, wave.Falloff),
            (t.Target.Hits[0].Kind, t.Target.Hits[0].Stat, t.Target.Hits[0].Falloff)));
        Assert.False(wave.Entity.IsDestroying);
    }

    [Fact]
    public void A_shell_damages_a_target_once_and_ends_but_passes_the_players_own_tank()
    {
        using var rig = new PlayerRig();
        var log = rig.World.CreateEntity("Log").AddComponent<ShotLog>();
        rig.World.Templates.Get(PlayerContent.StandardBullet).AddComponent<ShotProbe>().Sink = log;
        rig.Step(2);
        var shell = log.Shots[0].GetComponent<PlayerShell>()!;
        Assert.Same(rig.Stat, shell.Stat);

        // The handler is called directly, so the outcome does not hang on layers or on when the
        // physics reports a contact. The tank must leave the shell flying; the wall must take one
        // hit and end it.
        shell.OnTriggerEnter(rig.Tank.GetComponent<BoxCollider>()!);
        Assert.False(shell.Entity.IsDestroying);

        var wall = rig.World.CreateEntity("Wall");
        var target = wall.AddComponent<RecordingTarget>();
        shell.OnTriggerEnter(wall.AddComponent<BoxCollider>());
        Assert.Equal("deal", target.Hits.Single().Kind);
        Assert.True(shell.Entity.IsDestroying);
    }

    [Fact]
    public void A_shell_lives_its_shooters_lifetime_and_one_without_a_shooter_goes_at_once()
    {
        using var rig = new PlayerRig();
        var log = rig.World.CreateEntity("Log").AddComponent<ShotLog>();
        rig.World.Templates.Get(PlayerContent.StandardBullet).AddComponent<ShotProbe>().Sink = log;
        rig.Step(2);
        var shell = log.Shots[0];
        // The frame count is divided by 60 to give seconds. The 0.05 s of slack is three frames,
        // which covers the two steps already taken before counting, and the cap of 200 frames ends
        // a failed wait after about 3.3 s.
        int frames = rig.StepUntil(() => shell.IsDestroyed, 200);
        Assert.InRange(frames / 60f, rig.Stat.BulletLifeTime - 0.05f, rig.Stat.BulletLifeTime + 0.05f);

        var orphan = rig.World.Instantiate(rig.World.Templates.Get(PlayerContent.StandardBullet), Vector3.Zero, Quaternion.Identity);
        orphan.GetComponent<PlayerShell>()!.Stat = null;
        rig.Step(2);
        Assert.True(orphan.IsDestroyed);
    }

    [Theory]
    [InlineData(PlayerContent.DoubleGunTower)]
    [InlineData(PlayerContent.MachineGunTower)]
    [InlineData(PlayerContent.SonicGunTower)]
    public void Loot_towers_take_the_premium_look_and_flash_with_the_hull(string tower)
    {
        using var rig = new PlayerRig();
        rig.Sup.IsPremiumSkinOn = true;
        // The skin is switched on before mounting, so the tower has to pick its look as it
        // appears. The flash is then set off on the hull's intake, and the tower's own renderer
        // must follow it up to ten times its colour and back to the exact start.
        var gun = Mount(rig, tower);
        var look = rig.Slot.MountedTower!.GetComponentInChildren<SpriteRenderer>()!;
        Assert.EndsWith("_prem", look.Sprite);
        var colour = look.Color;

        rig.Intake.Flash();
        rig.Step();
        Assert.Equal(colour * 10f, look.Color);
        rig.Step(3);
        Assert.Equal(colour, look.Color);
        Assert.NotNull(gun);
    }

    [Theory]
    [InlineData(false, Sprites.Bullet, "#B8A57A")]
    [InlineData(true, Sprites.BulletPremium, "#D4AF37")]
    public void A_shell_shows_one_look_the_premium_one_only_with_the_premium_skin_on(bool premium, string sprite, string colour)
    {
        using var rig = new PlayerRig();
        rig.Sup.IsPremiumSkinOn = premium;
        var log = rig.World.CreateEntity("Log").AddComponent<ShotLog>();
        rig.World.Templates.Get(PlayerContent.StandardBullet).AddComponent<ShotProbe>().Sink = log;
        rig.Step(2);
        // Only visible renderers are counted, so a shell may carry both looks as long as one
        // shows. Assert.Single fails when both show and when neither does.
        var shown = log.Shots[0].GetComponentsInChildren<Renderer>().Where(r => r.IsVisible).ToList();
        var look = Assert.IsType<SpriteRenderer>(Assert.Single(shown));
        Assert.Equal((sprite, Color4.FromHex(colour), 15, true), (look.Sprite, look.Color, look.Order, look.CastShadow));
        Assert.Equal(new Vector2(0.12f, 0.3f), look.Size);
    }

    [Fact]
    public void Sonic_waves_that_hit_nothing_do_not_pile_up()
    {
        using var rig = new PlayerRig();
        Mount(rig, PlayerContent.SonicGunTower);
        rig.Step(60 * 20);
        int waves = rig.World.Entities.Count(e => !e.IsDestroyed && e.GetComponent<SonicWave>() is not null);
        var gun = rig.Slot.TowerStat!;
        // At most the waves of one lifetime are in flight.
        Assert.InRange(waves, 1, (int)(3f / gun.FireTick) + 1);
    }

    [Fact]
    public void Shells_and_waves_reach_a_brick_through_the_physics_and_cost_it_armour_adjusted_health()
    {
        using var rig = new PlayerRig();
        // The hits here come from real contacts, not from calls to OnTriggerEnter, so the layer
        // matrix has to be in place before shells meet the brick.
        Layers.SetMatrix(rig.World);
        var wall = rig.World.CreateEntity("Brick");
        wall.Layer = Layers.Obstacle;
        wall.Transform.Position = new Vector3(0, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.5f);
        var brick = wall.AddComponent<WallBrick>();
        brick.CurrentHealth = 1000;
        brick.Armor = 10;
        var tower = rig.Slot.StandardTowerStat!;

        rig.StepUntil(() => brick.CurrentHealth < 1000, 120);
        // 10 damage through 10 armour: 9.09 rounds to 9.
        Assert.Equal(1000 - 9, brick.CurrentHealth);
        Assert.Equal(10, tower.GunDmg);

        rig.Slot.Tower = rig.World.Templates.Get(PlayerContent.SonicGunTower);
        rig.Step();
        float before = brick.CurrentHealth;
        rig.StepUntil(() => brick.CurrentHealth < before, 180);
        var sonic = rig.Slot.TowerStat!;
        // Penetration comes off the armour before the division. With 10 damage, 10 armour and no
        // penetration this is 0.8 x 10 x 100 / 110 = 7.27, rounded to 7; an exact half goes to the
        // even number.
        float expected = MathF.Round(0.8f * sonic.GunDmg * 100f / (brick.Armor + 100f - sonic.ArmPen), MidpointRounding.ToEven);
        Assert.Equal(before - expected, brick.CurrentHealth);
    }
}
