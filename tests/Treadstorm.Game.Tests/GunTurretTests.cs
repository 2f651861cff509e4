/*
 * Runs enemy gun turrets in a full game world and checks when they fire, where they aim, what
 * their bullets do, what a kill is worth and how difficulty scales them. The nested Rig wraps a
 * PlayerRig, builds turrets from legend lines and advances time in fixed frames; its Births method
 * turns the bullets seen after each frame into a list of times, which the cadence and aim tests
 * read. Turrets are placed relative to the tank, whose own gun fires along +Z, so health, offset
 * and range in a legend line decide whether the tank can interfere. Tests that measure lost health
 * first run a few frames, then set the health, then measure.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>
/// Gun turrets built as the road builds them, from a legend line, in a world with the shipped
/// player tank: their cadence, aim, bullets, kills and difficulty.
/// </summary>
public class GunTurretTests
{
    // Frames of 1/64 s keep the cadence's timers exact in binary floats.
    private const float Frame = 1f / 64;

    // The player's tank fires by itself, so turrets in its line of fire get health enough to stand.
    private sealed class Rig : IDisposable
    {
        public readonly PlayerRig Player = new();
        public readonly RunStatistics Stats;
        private readonly KindContext _context;
        /// <summary>
        /// Numbers the guns and their tiles so that names and templates stay distinct within a rig.
        /// The first turret is gun0, which the tests rely on when they count "Wreck gun0" and
        /// "Explosion gun0".
        /// </summary>
        private int _made;

        public Rig()
        {
            // The matrix comes first, since bullets, volumes and the ram are all tested through
            // real contacts. The statistics sit on the session's own entity, next to the
            // controller whose run they count.
            Layers.SetMatrix(World);
            Stats = Player.Sup.Entity.AddComponent<RunStatistics>();
            _context = new KindContext(World, new WorldData(), new WorldContent.SharedTemplates(World));
        }

        public World World => Player.World;
        public SessionController Sup => Player.Sup;
        public Vector3 TankAt => Player.Tank.Transform.Position;

        /// <summary>A turret of the given legend settings standing in a tile at <paramref name="at"/>.</summary>
        public GunTurret Turret(string settings, Vector3 at, float facing = 180)
        {
            // The counter is read here and raised only in the tile's name below, so gun and tile
            // share a number. Facing defaults to 180, which is toward -Z: a turret placed ahead of
            // the tank then looks back at it.
            var entry = ContentLoader.ParseLegendLine(LegendFixture.Complete($"G gun{_made} kind=turret {settings}"));
            var piece = entry.KindDef!.Prepare(_context, entry);
            var tile = World.Templates.Define($"Tile {_made++}", t => piece.AddTo(t, Vector3.Zero, facing));
            return World.Instantiate(tile, at, Quaternion.Identity).GetComponentInChildren<GunTurret>()!;
        }

        public void Run(float seconds, Action? eachFrame = null, float frame = Frame)
        {
            // Time is rounded to whole frames: 0.1 s at 1/64 is 6.4 and runs 6 frames, 0.05 s runs
            // 3. The callback comes after the frame, so it sees the world as that frame left it.
            int frames = (int)MathF.Round(seconds / frame);
            for (int n = 0; n < frames; n++)
            {
                World.RunFrame(frame);
                eachFrame?.Invoke();
            }
        }

        public List<Entity> Bullets() =>
            World.Entities.Where(e => !e.IsDestroying && e.GetComponent<TurretBullet>() is not null).ToList();

        /// <summary>Runs and notes the game time at which each bullet first shows, with the bullet.</summary>
        public List<(float Time, Entity Bullet, TankStats? Shooter)> Births(float seconds, float frame = Frame)
        {
            // A bullet shows up in frame after frame, and Add is true only the first time, so each
            // is noted once. Times count from the start of the world, not from this call, and a
            // bullet already in flight when the call begins is noted in its first frame.
            var seen = new HashSet<Entity>();
            var births = new List<(float, Entity, TankStats?)>();
            Run(seconds, () =>
            {
                foreach (var b in Bullets())
                    if (seen.Add(b)) births.Add(((float)World.Time.TimeSinceStart, b, b.GetComponent<TurretBullet>()!.Stat));
            }, frame);
            return births;
        }

        /// <summary>
        /// Matches the start of the name, so whatever follows it is ignored. With more than ten
        /// turrets "gun1" would also take in "gun10".
        /// </summary>
        public int Count(string name) => World.Entities.Count(e => e.Name.StartsWith(name, StringComparison.Ordinal) && !e.IsDestroying);

        public void Dispose() => Player.Dispose();
    }

    private static float Yaw(Quaternion q)
    {
        // Turns the forward axis and measures it in the ground plane: 0 is +Z, 90 is +X. The
        // result jumps from 180 to -180 straight behind, so callers near that direction have to
        // unwrap it.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180 / MathF.PI;
    }

    /// <summary>
    /// The clamp is needed because rounding can push the dot product of two unit vectors just past
    /// 1, for which Acos returns NaN.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1)) * 180 / MathF.PI;

    // ------------------------------------------------------------------ cadence

    public static TheoryData<string, int, float[]> Cadences => new()
    {
        // settings, muzzles, the times bullets leave (one entry per volley)
        { "reload=2 clip=3 cooldown=0.2", 1, [2.0f, 2.2f, 2.4f, 4.6f, 4.8f, 5.0f] },
        { "reload=2 clip=1 muzzles=3 fan=40", 3, [2.0f, 4.0f] },
        // A clip that is not a whole number still reloads: 2.5 fires three volleys a clip.
        { "reload=2 clip=2.5 cooldown=0.2", 1, [2.0f, 2.2f, 2.4f, 4.6f, 4.8f, 5.0f] },
    };

    /// <summary>
    /// The first clip waits one reload. After a clip's last volley a cooldown and a reload both
    /// pass, so 2.4 + 0.2 + 2 gives 4.6 for the next clip.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cadences))]
    public void Volleys_come_in_clips_with_reloads_and_every_muzzle_fires_each_volley(string settings, int muzzles, float[] volleys)
    {
        using var rig = new Rig();
        rig.Turret($"health=100000 damage=1 bulletlife=9 range=20 mode=precise {settings}", rig.TankAt + new Vector3(0, 0, 6));
        var births = rig.Births(5.1f);
        var times = births.Select(b => b.Time).ToList();
        // The count is checked first so that the indexing below cannot run past the list. Births
        // are in time order, which puts volley v's bullets at v x muzzles onward: with three
        // muzzles, the second volley is entries 3 to 5. The 0.02 s of slack is a little over one
        // frame of 1/64 s.
        Assert.Equal(volleys.Length * muzzles, times.Count);
        for (int v = 0; v < volleys.Length; v++)
            for (int m = 0; m < muzzles; m++)
                Assert.InRange(times[v * muzzles + m], volleys[v] - 0.02f, volleys[v] + 0.02f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_turret_fires_as_often_at_any_frame_rate(int fps)
    {
        using var rig = new Rig();
        rig.Turret("health=100000 damage=0 bulletlife=9 range=30 mode=spread clip=3 cooldown=0.18 reload=2.4 spreadmax=5",
            rig.TankAt + new Vector3(0, 0, 6));
        // Clips begin at 2.4, 5.34 and 8.28 s, three volleys 0.18 s apart: the last at 8.64 s, at
        // most a frame late whatever the frame rate.
        var births = rig.Births(10, 1f / fps);
        // Three clips of three volleys. A fourth clip would begin at 8.64 + 0.18 + 2.4 = 11.22 s,
        // after the 10 s run, so an extra volley means the cadence ran fast.
        Assert.Equal(9, births.Count);
        Assert.InRange(births[^1].Time, 8.64f - 0.001f, 8.64f + 1.05f / fps);
    }

    [Fact]
    public void A_turret_the_ground_carries_into_the_tank_is_rammed_to_death_and_costs_the_tank_its_firepower()
    {
        using var rig = new Rig();
        rig.Player.Stat.HpRegenCoolDown = 1000;
        // Behind the tank's gun, so only the ram can end it: 1 x 10 / 2 x 3 = 15.
        var turret = rig.Turret("health=100000 damage=10 reload=2 ram=3 range=0.1 decals=0", rig.TankAt + new Vector3(0, 0, -3));
        rig.Run(0.05f);
        rig.Player.Stat.CurrentHealth = 100;
        var tile = turret.Entity.Parent!;
        // Moving the tile carries the turret hanging on it. Four units a second for 2 s is 8
        // units, from 3 behind the tank to 5 ahead, so the turret passes right through the tank's
        // place. The tank itself stays put.
        rig.Run(2, () => tile.Transform.Position += new Vector3(0, 0, 4 * Frame));
        Assert.False(turret.IsAlive());
        Assert.Equal(85, rig.Player.Stat.CurrentHealth);
        Assert.Equal(1, rig.Stats.UnitsDestroyed["turret"]);
    }

    [Fact]
    public void A_tank_just_beyond_range_is_never_fired_at()
    {
        using var rig = new Rig();
        // The tank is 0.1 outside the range. With a reload of 0.5 s, 3 s is time for several
        // volleys, so an empty list means the turret held its fire and not that it was still
        // loading.
        rig.Turret("health=100000 damage=1 reload=0.5 range=6", rig.TankAt + new Vector3(0, 0, 6.1f));
        Assert.Empty(rig.Births(3));
    }

    [Fact]
    public void A_range_volume_on_a_unit_lets_it_fire_while_the_tank_is_inside()
    {
        using var rig = new Rig();
        // A unit with a frame step of its own (so only the volume writes its flag), hanging on a tile.
        var tile = rig.World.CreateEntity("Tile");
        var unitEntity = rig.World.CreateEntity("Unit", tile.Transform);
        unitEntity.Layer = Layers.Enemy;
        unitEntity.Transform.Position = rig.TankAt + new Vector3(0, 0, 10);
        unitEntity.AddComponent<BoxCollider>();
        var unit = unitEntity.AddComponent<EnemyUnit>();
        unit.Enabled = false;
        // The range is a trigger on a child, apart from the unit's solid body collider, and
        // reports to the unit through UnitTurret. It reaches 2 units to either side, so the tank
        // is inside at an offset of 1.5 and outside at 10.
        var near = unitEntity.CreateChild("Range");
        near.Layer = Layers.Enemy;
        var volume = near.AddComponent<BoxCollider>();
        volume.Size = new Vector3(4, 1, 4);
        volume.IsTrigger = true;
        near.AddComponent<TurretDetection>().UnitTurret = unit;
        rig.Run(0.1f);
        Assert.False(unit.MayFire);
        // The road brings the unit up to the tank and past it.
        unitEntity.Transform.Position = rig.TankAt + new Vector3(1.5f, 0, 0);
        rig.Run(0.1f);
        Assert.True(unit.MayFire);
        // Leaving has to clear the flag as entering set it; otherwise a unit would go on firing
        // after the tank had passed.
        unitEntity.Transform.Position = rig.TankAt + new Vector3(0, 0, -10);
        rig.Run(0.1f);
        Assert.False(unit.MayFire);
    }

    // ------------------------------------------------------------------ aim

    [Fact]
    public void A_spread_turret_that_does_not_aim_fires_between_its_bounds_off_its_facing_to_either_side()
    {
        using var rig = new Rig();
        rig.Turret("health=30 damage=0 reload=0.1 range=20 mode=spread aim=no spreadmin=5 spreadmax=10 bulletlife=9", rig.TankAt + new Vector3(3, 0, 6));
        var births = rig.Births(4);
        Assert.True(births.Count > 20);
        // The turret faces 180, right where Yaw jumps sign, so angles are moved to 0 to 360 before
        // the facing is taken off. A yaw of -173 becomes 187 and then 7, and a yaw of 173 becomes
        // -7. Without the step the first would read -353.
        var turns = births.Select(b => Yaw(b.Bullet.Transform.Rotation)).Select(y => y < 0 ? y + 360 : y).Select(y => y - 180).ToList();
        Assert.All(turns, t => Assert.InRange(MathF.Abs(t), 5 - 0.01f, 10 + 0.01f));
        Assert.Contains(turns, t => t < 0);
        Assert.Contains(turns, t => t > 0);
    }

    [Fact]
    public void A_leading_turret_aims_its_lead_ahead_of_the_tank_without_spread()
    {
        using var rig = new Rig();
        var turret = rig.Turret("health=30 damage=0 reload=1 range=20 mode=spread lead=2 spreadmin=20 spreadmax=30 bulletlife=9", rig.TankAt + new Vector3(4, 0, 6));
        var births = rig.Births(3.2f);
        Assert.True(births.Count >= 2);
        // From the second volley on the aim carries the lead.
        var b = births[1].Bullet;
        var dir = Vector3.Transform(Vector3.UnitZ, b.Transform.Rotation);
        // From (4, 6) off the tank the led aim runs at 45 degrees, while aiming at the tank itself
        // would be about 33.7, so the limit of 1.5 tells them apart. A spread of 20 to 30 degrees
        // would break it as well. Height is dropped because the turret aims in the ground plane.
        var wanted = rig.TankAt + new Vector3(0, 0, 2) - turret.Tower!.Transform.Position;
        Assert.InRange(AngleBetween(dir, wanted with { Y = 0 }), 0, 1.5f);
    }

    [Fact]
    public void A_spinning_turret_turns_a_full_circle_in_four_seconds_at_ninety_degrees_a_second()
    {
        using var rig = new Rig();
        var turret = rig.Turret("health=100000 damage=0 reload=5 range=20 mode=spin spin=90", rig.TankAt + new Vector3(0, 0, 6), facing: 0);
        rig.Run(1);
        // One second brings the tower to 90 degrees and three more bring it round to 0. A frame
        // turns it by 90 / 64 = 1.4 degrees, so the 2 degrees of slack allow one frame. The second
        // check takes the absolute value because the tower may stop just short of the full circle.
        Assert.InRange(Yaw(turret.Tower!.Transform.Rotation), 88, 92);
        rig.Run(3);
        Assert.InRange(MathF.Abs(Yaw(turret.Tower!.Transform.Rotation)), 0, 2);
    }

    // ------------------------------------------------------------------ bullets

    [Fact]
    public void A_bullet_hurts_the_tank_through_its_armour_passes_other_units_and_ends_on_an_obstacle()
    {
        using var rig = new Rig();
        rig.Player.Intake.Armor = 60;
        rig.Player.Stat.HpRegenCoolDown = 1000;
        var turret = rig.Turret("health=100000 damage=40 reload=1 range=20 mode=precise bulletspeed=8", rig.TankAt + new Vector3(0, 0, 6));
        // Another turret right in the line of fire, which the bullets fly through.
        rig.Turret("health=100000 damage=0 reload=99 range=0.1", rig.TankAt + new Vector3(0, 0, 3));
        // Half a second is less than the reload, so no bullet has left when the health is set to
        // 100. The long regeneration cooldown keeps healing out of the sum, so the loss must be a
        // whole number of 25s.
        rig.Run(0.5f);
        rig.Player.Stat.CurrentHealth = 100;
        rig.Run(2);
        // 40 x 100 / 160 = 25 for each of the bullets that arrived.
        float lost = 100 - rig.Player.Stat.CurrentHealth;
        Assert.True(lost >= 25 && lost % 25 == 0, $"lost {lost}");

        var wall = rig.World.CreateEntity("Wall");
        wall.Layer = Layers.Obstacle;
        wall.Transform.Position = rig.TankAt + new Vector3(0, 0, 1.5f);
        wall.AddComponent<Obstacle>().CurrentHealth = 1000;
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 0.5f);
        // The wall now stands between the turret and the tank, and 3 s of further fire must cost
        // nothing. The check on the turret's health below makes sure that it was still there to
        // shoot.
        float before = rig.Player.Stat.CurrentHealth;
        rig.Run(3);
        Assert.Equal(before, rig.Player.Stat.CurrentHealth);
        Assert.True(turret.CurrentHealth > 0);
    }

    [Fact]
    public void The_runs_figures_count_the_health_lost_and_a_death_by_enemy_fire()
    {
        using var rig = new Rig();
        rig.Player.Intake.Armor = 0;
        rig.Player.Stat.HpRegenCoolDown = 1000;
        rig.Turret("health=100000 damage=30 reload=0.5 range=20 bulletspeed=10", rig.TankAt + new Vector3(0, 0, 5));
        rig.Run(0.05f);
        rig.Player.Stat.CurrentHealth = 100;
        // A shot leaves every 0.5 s and flies 5 units at 10 a second, so the fourth lands by about
        // 2.5 s, inside the 2.75 s run so far. The last hit would take 30 from 10, but only the 10
        // left may count.
        rig.Run(2.7f);
        // Hits of 30 take 100 to 10, and the fourth is the death: all of the 100 is lost, once.
        Assert.Equal(100, rig.Stats.DamageTaken);
        Assert.Equal(1, rig.Stats.DeathsByUnits);
        Assert.Equal(1, rig.Stats.DeathsBy["turret"]);
        Assert.Equal(1, rig.Stats.DeathsBy.Values.Sum());
        // The turret goes on firing at the wreck, which costs nothing more.
        rig.Run(1.5f);
        Assert.True(rig.Player.Stat.CurrentHealth < rig.Player.Stat.MaxHealth);
        Assert.Equal(100, rig.Stats.DamageTaken);
    }

    [Fact]
    public void A_bullet_without_a_shooter_record_still_ends_after_its_lifetime()
    {
        using var rig = new Rig();
        var turret = rig.Turret("health=30 damage=1 bulletlife=0.5 reload=99", rig.TankAt + new Vector3(0, 0, 30));
        // Made straight from the prefab, so no turret has put its record on it. It still has to
        // keep to the 0.5 s of the legend line: it is alive after 26 frames (0.41 s) and gone
        // after 39 (0.61 s).
        var stray = rig.World.Instantiate(turret.BulletPrefab!, rig.TankAt + new Vector3(5, 0, 5), Quaternion.Identity);
        Assert.Null(stray.GetComponent<TurretBullet>()!.Stat);
        rig.Run(0.4f);
        Assert.False(stray.IsDestroying);
        rig.Run(0.2f);
        Assert.False(stray.IsAlive());
    }

    // ------------------------------------------------------------------ a kill

    [Fact]
    public void A_hit_costs_a_unit_its_armour_adjusted_damage_and_a_laser_turrets_beam_nothing()
    {
        using var rig = new Rig();
        var turret = rig.Turret("health=100 armor=60 damage=0 reload=99", rig.TankAt + new Vector3(0, 0, 30));
        var intake = turret.GetComponent<TurretDamage>()!;
        // The intake is called directly and no frame runs in between, so each assertion reads the
        // effect of the call before it. A plain TankStats serves as shooter because the damage
        // needs just GunDmg and ArmPen.
        var gun = new TankStats { GunDmg = 40, ArmPen = 0 };
        intake.DealDamage(gun);                  // 40 x 100 / 160 = 25
        Assert.Equal(75, turret.CurrentHealth);
        Assert.True(intake.FlashLeft > 0);
        intake.LaserTurretDamage(gun);
        Assert.Equal(75, turret.CurrentHealth);
        // The third target of a wave that loses a fifth each time: 40 x 0.64 x 100 / 160 = 16.
        intake.SonicDamage(new TankStats { GunDmg = 40 }, new SonicHit(2, 0.2f));
        Assert.Equal(59, turret.CurrentHealth);
    }

    [Theory]
    [InlineData(1, 1)]   // a wreck at its own place: dying for one frame
    [InlineData(3, 4)]   // three wreck points: four frames
    public void A_kill_awards_combo_and_score_in_every_dying_frame_but_raises_each_counter_once(int decals, int frames)
    {
        using var rig = new Rig();
        var turret = rig.Turret($"health=30 damage=0 score=50 reload=99 decals={decals}", rig.TankAt + new Vector3(0, 0, 30));
        rig.Run(0.1f);
        var intake = turret.GetComponent<TurretDamage>()!;
        // 1000 damage against 30 health kills at once, and the 32 frames that follow outlast the
        // longest dying case. Combo and score are paid per dying frame, so four frames give 8 and
        // 200, while the counters below stay at 1.
        intake.DealDamage(new TankStats { GunDmg = 1000 });
        rig.Run(0.5f);

        Assert.False(turret.IsAlive());
        Assert.Equal(2 * frames, ScoreKeeper.Of(rig.Sup.World)!.ComboScore);
        Assert.Equal(50f * frames, ScoreKeeper.Of(rig.Sup.World)!.PendingDeathScore);
        // However long the wreck takes, the turret is one turret to the counters and the store.
        Assert.Equal((1, 1), (AchievementProgress.Of(rig.Sup.World)!.AchievementAllEnemies, AchievementProgress.Of(rig.Sup.World)!.AchievementTurrets));
        Assert.Equal(1, rig.World.Settings.GetInt(AchievementProgress.TurretsKey));
        Assert.Equal(1, rig.Stats.UnitsDestroyed["turret"]);
        // The number of wrecks follows the decals setting, but there is one explosion however many
        // frames the dying takes.
        Assert.Equal(decals, rig.Count("Wreck gun0"));
        Assert.Equal(1, rig.Count("Explosion gun0"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("double")]
    [InlineData("machine")]
    [InlineData("sonic")]
    [InlineData("beam")]
    public void A_kill_counts_toward_the_kills_of_the_tower_named_on_the_unit_and_of_no_other(string? tower)
    {
        using var rig = new Rig();
        var turret = rig.Turret("health=30 damage=0 reload=99", rig.TankAt + new Vector3(0, 0, 30));
        // The tower is set before the first frame, and its template holds just the gun component,
        // which is what tells the kinds apart. With null the unit names none, so the kill falls to
        // the rig's starting tower, which has no counter among these four.
        if (tower is not null)
            turret.PlayerTower = rig.World.Templates.Define($"Tower {tower}", t =>
            {
                if (tower == "double") t.AddComponent<DoubleGun>();
                if (tower == "machine") t.AddComponent<MachineGun>();
                if (tower == "sonic") t.AddComponent<SonicGun>();
                if (tower == "beam") t.AddComponent<BeamCannon>();
            });
        rig.Run(0.1f);
        turret.GetComponent<TurretDamage>()!.DealDamage(new TankStats { GunDmg = 1000 });
        rig.Run(0.5f);

        Assert.False(turret.IsAlive());
        var sup = rig.Sup;
        // The four counters are compared as one tuple, so a kill credited to a second tower fails
        // just like a missing one.
        Assert.Equal(
            (tower == "double" ? 1 : 0, tower == "machine" ? 1 : 0, tower == "sonic" ? 1 : 0, tower == "beam" ? 1 : 0),
            (AchievementProgress.Of(sup.World)!.AchievementDoubleCannonKillsEnemy, AchievementProgress.Of(sup.World)!.AchievementMinigunKillsEnemy, AchievementProgress.Of(sup.World)!.AchievementSonicGunKillsEnemy, AchievementProgress.Of(sup.World)!.AchievementBeamCannonKillsEnemy));
    }

    // A unit that names no tower credits the one mounted on the player's tank when it dies.
    [Theory]
    [InlineData("", 0, 0, 0, 0)]
    [InlineData(PlayerContent.DoubleGunTower, 1, 0, 0, 0)]
    [InlineData(PlayerContent.MachineGunTower, 0, 1, 0, 0)]
    [InlineData(PlayerContent.SonicGunTower, 0, 0, 1, 0)]
    [InlineData(PlayerContent.BeamTower, 0, 0, 0, 1)]
    public void A_kill_counts_toward_the_tower_the_player_has_mounted(string mounted, int dbl, int machine, int sonic, int beam)
    {
        using var rig = new Rig();
        var turret = rig.Turret("health=30 damage=0 reload=99", rig.TankAt + new Vector3(0, 0, 30));
        rig.Run(0.1f);
        // The mounting comes before the kill, with frames in between for the slot to act on it,
        // because the credit goes to the tower on the tank at the moment of death. An empty name
        // keeps the starting gun, which raises none of the four.
        if (mounted != "") rig.Player.Slot.Tower = rig.World.Templates.Get(mounted);
        rig.Run(0.1f);
        turret.GetComponent<TurretDamage>()!.DealDamage(new TankStats { GunDmg = 1000 });
        rig.Run(0.5f);

        Assert.False(turret.IsAlive());
        var sup = rig.Sup;
        // Math.Sign reduces a counter to whether it rose at all; how far it rises is the matter of
        // the test above.
        Assert.Equal((dbl, machine, sonic, beam),
            (Math.Sign(AchievementProgress.Of(sup.World)!.AchievementDoubleCannonKillsEnemy), Math.Sign(AchievementProgress.Of(sup.World)!.AchievementMinigunKillsEnemy),
             Math.Sign(AchievementProgress.Of(sup.World)!.AchievementSonicGunKillsEnemy), Math.Sign(AchievementProgress.Of(sup.World)!.AchievementBeamCannonKillsEnemy)));
    }

    /// <summary>
    /// The texts are more than labels: the switch below matches two of them word for word, and the
    /// rest become sweeps in which the word "continue" sets GameIsStart. Rewording a row can change
    /// what it tests.
    /// </summary>
    public static TheoryData<string, bool> WaysToGo => new()
    {
        { "killed in play", true },
        { "swept away at a continue", true },
        { "gone with its recycled tile", false },
        { "swept away on the way to the menu", false },
    };

    [Theory]
    [MemberData(nameof(WaysToGo))]
    public void Only_a_unit_killed_in_play_or_swept_away_at_a_continue_explodes(string how, bool explodes)
    {
        using var rig = new Rig();
        var turret = rig.Turret("health=30 damage=0 reload=99", rig.TankAt + new Vector3(0, 0, 30));
        rig.Run(0.1f);
        switch (how)
        {
            case "killed in play": turret.CurrentHealth = 0; break;
            case "gone with its recycled tile": rig.World.Destroy(turret.Entity.Parent!); break;
            default:
                // Both sweeps are the same box and differ only in this flag, so it alone decides
                // whether a swept unit explodes. The box reaches 100 units along Z from the origin
                // and so covers the turret 30 ahead of the tank.
                rig.Sup.GameIsStart = how.Contains("continue");
                var sweep = rig.World.CreateEntity("Sweep");
                sweep.Layer = Layers.CleanUp;
                sweep.AddComponent<EnemySweep>();
                var box = sweep.AddComponent<BoxCollider>();
                box.Size = new Vector3(100, 10, 200);
                box.IsTrigger = true;
                break;
        }
        rig.Run(0.5f);
        Assert.False(turret.IsAlive());
        Assert.Equal(explodes ? 1 : 0, rig.Count("Explosion gun0"));
        // An explosion and a counted kill are separate things: a unit swept away at a continue
        // explodes but adds nothing to the units destroyed.
        Assert.Equal(how == "killed in play" ? 1 : 0, rig.Stats.UnitsDestroyed["turret"]);
    }

    // ------------------------------------------------------------------ difficulty

    private static void Settings(SessionController sup)
    {
        // Setting k multiplies damage and health by 1 + k and divides the fire pause by it, so a
        // measured factor tells which setting was taken. The 9s in UnitStat would show at once if
        // a turret read the wrong list.
        sup.Difficulties = Enumerable.Range(0, 6).Select(k => new Difficulty
        {
            TurretStat = [new TurretDifficulty { XDamage = 1 + k, XBulletSpeed = 1, XCurrentHealth = 1 + k, XFireTick = 1f / (1 + k) }],
            UnitStat = [new TankDifficulty { XDamage = 9, XBulletSpeed = 9, XCurrentHealth = 9, XFireTick = 9 }],
        }).ToList();
        // Indexed by the tile's place in the level, giving the number of the setting: place 1
        // holds 3, which is the fourth setting and a factor of 4.
        GroundStream.Of(sup.World)!.LevelPools = [0, 3, 1];
    }

    private static Entity Volume(Rig rig, Vector3 at)
    {
        // The box is 40 wide but only 2 deep, so it covers 20 units to either side of its centre
        // while a move along Z takes it clear of a turret.
        var v = rig.World.CreateEntity("StatFactor");
        v.Layer = Layers.Difficulty;
        v.Transform.Position = at;
        v.AddComponent<DifficultyGate>();
        var box = v.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 10, 2);
        box.IsTrigger = true;
        return v;
    }

    [Theory]
    [InlineData(false, 0, 1f)]
    [InlineData(false, 1, 4f)]   // the newest tile is the second of a level of pools 0, 3, 1
    [InlineData(true, 1, 6f)]    // the final phase always takes the sixth setting
    public void A_turret_entering_the_volume_takes_the_setting_of_the_newest_tile_once(bool final, int position, float factor)
    {
        using var rig = new Rig();
        Settings(rig.Sup);
        GroundStream.Of(rig.Sup.World)!.TileIndexInLevel = position;
        GroundStream.Of(rig.Sup.World)!.EndGame = final;
        // A range of 1 at this distance keeps the turret from firing, and 20 units to the side it
        // is out of the tank's line of fire. Nothing but the volume then changes its figures.
        var turret = rig.Turret("health=30 damage=10 bulletspeed=6 reload=2 range=1", new Vector3(20, 0, 30));
        rig.Run(0.1f);
        turret.CurrentHealth = 15; // hurt before it comes into play: it keeps its share of health
        var volume = Volume(rig, new Vector3(20, 0, 30));
        rig.Run(0.1f);
        // Out and in again, and a second volume: still scaled just once.
        volume.Transform.Position = new Vector3(20, 0, 60);
        rig.Run(0.1f);
        volume.Transform.Position = new Vector3(20, 0, 30);
        Volume(rig, new Vector3(20, 0, 30));
        rig.Run(0.1f);

        // The share of health is what carries over: 15 of 30 becomes 60 of 120 at a factor of 4.
        // Scaling twice would give 240 of 480.
        Assert.Equal((15 * factor, 30 * factor), (turret.CurrentHealth, turret.FullHealth));
        Assert.Equal(10 * factor, turret.Damage);
        Assert.Equal(6f, turret.ShotSpeed);
        Assert.Equal(2 / factor, turret.FirePause, 4);
        // Read through the difficulty it carries: its own tuning is never written.
        Assert.Equal((30f, 10f, 6f, 2f), (turret.MaxHealth, turret.GunDmg, turret.BulletSpeed, turret.FireTick));
        // The turret touched two volumes, one of them twice, and is still counted as a single
        // spawn.
        Assert.Equal(1, rig.Stats.UnitsSpawned["turret"]);
    }

    [Fact]
    public void A_harder_turret_fires_sooner_and_its_bullets_carry_its_scaled_damage()
    {
        using var rig = new Rig();
        Settings(rig.Sup);
        GroundStream.Of(rig.Sup.World)!.TileIndexInLevel = 1; // damage x4, reload / 4
        rig.Player.Intake.Armor = 0;
        rig.Player.Stat.HpRegenCoolDown = 1000;
        var at = rig.TankAt + new Vector3(0, 0, 5);
        var turret = rig.Turret("health=100000 damage=5 reload=2 range=20 bulletspeed=10", at);
        Volume(rig, at);
        rig.Run(0.05f);
        rig.Player.Stat.CurrentHealth = 100;
        // Fired at about 2.0, 2.5 and 3.0 s, three volleys fit into the 3.15 s run so far. At the
        // unscaled reload of 2 s there would be just one.
        var births = rig.Births(3.1f);
        // The first reload began before the volume; the next ones take 0.5 s.
        Assert.True(births.Count >= 3, $"{births.Count} volleys");
        Assert.InRange(births[2].Time - births[1].Time, 0.49f, 0.52f);
        Assert.All(births, b => Assert.Same(turret, b.Shooter));
        float lost = 100 - rig.Player.Stat.CurrentHealth;
        // Each hit costs 5 x 4 = 20 with the armour at 0. A bullet carrying the unscaled 5 would
        // leave a loss that is no multiple of 20 after one, two or three hits.
        Assert.True(lost > 0 && lost % 20 == 0, $"lost {lost}");
    }

    [Fact]
    public void The_volume_ends_the_players_shells_lets_enemy_bullets_pass_and_marks_obstacles()
    {
        using var rig = new Rig();
        Settings(rig.Sup);
        var shell = rig.World.Instantiate(rig.World.Templates.Get(PlayerContent.StandardBullet), new Vector3(0, 0, 30), Quaternion.Identity);
        // This turret is here for its bullet prefab alone: it stands 30 units beyond the volume
        // and its reload outlasts the test. The bullet life of 9 s makes sure that old age cannot
        // end the bullet.
        var turret = rig.Turret("health=30 damage=1 reload=99 bulletlife=9", new Vector3(20, 0, 60));
        var bullet = rig.World.Instantiate(turret.BulletPrefab!, new Vector3(1, 0, 30), Quaternion.Identity);
        var sandbags = rig.World.CreateEntity("Sandbags");
        sandbags.Layer = Layers.Obstacle;
        sandbags.Transform.Position = new Vector3(-2, 0, 30);
        var mark = sandbags.AddComponent<PlainObstacle>();
        mark.CurrentHealth = 100;
        sandbags.AddComponent<BoxCollider>();
        // Shell, bullet and sandbags already lie inside the box when it appears, at X of 0, 1 and
        // -2, so the same volume meets all three and only their kind can explain the different
        // outcomes.
        Volume(rig, new Vector3(0, 0, 30));
        rig.Run(0.1f);
        Assert.False(shell.IsAlive());
        Assert.True(bullet.IsAlive());
        // An obstacle that reaches the volume is marked, on the trigger's touch.
        Assert.True(mark.HasReachedViewTop);
    }
}
