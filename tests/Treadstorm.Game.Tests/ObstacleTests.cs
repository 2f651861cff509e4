/*
 * Checks how obstacles, crates and crushable things take damage, break and are cleared away, in a
 * bare world without the game's screens. Each test defines templates, places an instance, hits it
 * through DealDamage or calls its trigger, then runs frames of 1/64 s and counts the named
 * entities left behind. Score, combo and achievement counts are read from the same world's session
 * objects. Crates decide by a random draw whether they stay, so their tests first swap in a world
 * whose seed gives the draw they need.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>
/// The test framework makes a new instance for each case and disposes of it afterwards, so no case
/// sees the entities or scores of another.
/// </summary>
public class ObstacleTests : IDisposable
{
    // Frames of 1/64 s keep every timer of these cases exact in binary floats.
    private const float Frame = 1f / 64;

    /// <summary>
    /// Not read-only: the crate tests dispose of this world and put a new one with another seed in
    /// both fields, which must always change together.
    /// </summary>
    private World _world;
    private SessionController _sup;

    public ObstacleTests() => (_world, _sup) = NewWorld(seed: 5);

    /// <summary>
    /// Builds a world with just enough session for obstacles to report to: a tagged entity with the
    /// controller, the achievement tiers from the tuning content, and a combo timer of 3.
    /// </summary>
    private static (World, SessionController) NewWorld(int seed)
    {
        var world = new World(new WorldOptions { Seed = seed, RethrowExceptions = true });
        var root = world.CreateEntity("Superviser");
        root.Tag = Tags.Session;
        var sup = root.AddComponent<SessionController>();
        // The controller is switched off, but the score and achievement objects are still reached
        // through its world.
        sup.Enabled = false;
        AchievementProgress.Of(world)!.Tiers = TuningContent.Load().Achievements;
        ScoreKeeper.Of(sup.World)!.RestartComboTimer = 3;
        return (world, sup);
    }

    public void Dispose() => _world.Dispose();

    private static TankStats Shooter(float gunDmg, float armPen = 0) => new() { GunDmg = gunDmg, ArmPen = armPen };

    private void Run(int frames)
    {
        for (int n = 0; n < frames; n++) _world.RunFrame(Frame);
    }

    /// <summary>
    /// Entities already marked for destruction are left out, so the count covers only those that
    /// will stay.
    /// </summary>
    private int Count(string name) => _world.Entities.Count(e => e.Name == name && !e.IsDestroying);

    /// <summary>An obstacle template with a skin, explosion points and decal points.</summary>
    private Entity ObstacleTemplate<T>(string name, float health, float armor, int explosions, int decalPoints,
        Action<Entity>? extra = null) where T : Obstacle, new()
    {
        // Empty templates that serve as markers: a blast or a decal is recognised by its name
        // alone, made from the obstacle's own.
        var boom = _world.Templates.Define(name + " boom", _ => { });
        var scorch = _world.Templates.Define(name + " scorch", _ => { });
        return _world.Templates.Define(name, e =>
        {
            var stat = e.AddComponent<T>();
            stat.CurrentHealth = health;
            stat.Armor = armor;
            stat.DeathScore = 50;
            // Equal bounds take the chance out of the time between blasts: 0.25 s is always 16
            // frames. The decal delay below is 8.
            stat.MinTime = stat.MaxTime = 0.25f;
            stat.DecalDelay = 0.125f;
            stat.ExplosionTemplate = boom;
            stat.Decal.Add(scorch);
            var skin = e.CreateChild("Skin");
            skin.AddComponent<SpriteRenderer>().Color = new Color4(0.5f, 0.4f, 0.3f, 0.1f);
            stat.Skin = skin;
            for (int k = 0; k < explosions; k++) stat.ExplosionPoint.Add(e.CreateChild("Boom" + k));
            for (int k = 0; k < decalPoints; k++)
            {
                var p = e.CreateChild("Scorch" + k);
                // Points at x = 1, 2 and so on, so that each decal can be told from the others and
                // from the obstacle's own place.
                p.Transform.LocalPosition = new Vector3(k + 1, 0, 0);
                stat.DestroyDecalPoint.Add(p);
            }
            // Runs last, when the component is already there, so a test can set further fields on
            // it.
            extra?.Invoke(e);
        });
    }

    /// <summary>
    /// The rows fit damage x 100 / (100 + armour - penetration): 30 x 100 / 130 is 23.08, and 10 x
    /// 100 / 200 is 5. The rows with 12.5 and 13.5 pin down the rounding of halves, to 12 and to
    /// 14.
    /// </summary>
    public static TheoryData<float, float, float, float> Hits => new()
    {
        // gun damage, armour penetration, armour, health lost
        { 30, 10, 40, 23 },   // 23.08
        { 25, 0, 0, 25 },
        { 12.5f, 0, 0, 12 },  // halves go to the even neighbour
        { 13.5f, 0, 0, 14 },
        { 10, 0, 100, 5 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_costs_armour_adjusted_damage_rounded_half_to_even(float gunDmg, float armPen, float armor, float lost)
    {
        var stat = _world.Instantiate(ObstacleTemplate<WallBrick>("Brick", 100, armor, 0, 0), Vector3.Zero, Quaternion.Identity)
            .GetComponent<WallBrick>()!;
        // Health starts at 100, more than any row takes, so the loss can be read from what
        // remains.
        stat.DealDamage(Shooter(gunDmg, armPen));
        Assert.Equal(100 - lost, stat.CurrentHealth);
    }

    /// <summary>
    /// The damage of 10 is halved once for each target up to this one: 10 x 0.5 is 5, x 0.25 is
    /// 2.5, x 0.125 is 1.25. The same wall stands in for all three targets, so each loss is
    /// measured from the health just before it.
    /// </summary>
    [Fact]
    public void The_sonic_wave_weakens_with_every_target_it_passes()
    {
        var stat = _world.Instantiate(ObstacleTemplate<Obstacle>("Wall", 100, 0, 0, 0), Vector3.Zero, Quaternion.Identity)
            .GetComponent<Obstacle>()!;
        var wave = new TankStats { GunDmg = 10 };
        var lost = new List<float>();
        for (int target = 1; target <= 3; target++)
        {
            float before = stat.CurrentHealth;
            stat.SonicDamage(wave, new SonicHit(target, 0.5f));
            lost.Add(before - stat.CurrentHealth);
        }
        Assert.Equal(new[] { 5f, 2f, 1f }, lost);   // 5, 2.5 and 1.25 before rounding

        // The wave took 8 in all. A laser turret's 1000 must leave the 92 untouched, as it does
        // not hurt obstacles.
        stat.LaserTurretDamage(Shooter(1000));
        Assert.Equal(92, stat.CurrentHealth);
    }

    /// <summary>
    /// One hit of 25 against 20 health starts the dying, and the frames of each blast and decal are
    /// noted until the tree is gone. The tree counter must end at 1, although dying takes 57
    /// frames.
    /// </summary>
    [Fact]
    public void A_dead_tree_explodes_in_turn_leaves_its_decals_and_is_counted_in_every_dying_frame()
    {
        var template = ObstacleTemplate<Obstacle>("Tree", 20, 0, explosions: 3, decalPoints: 2, e => e.GetComponent<Obstacle>()!.KillCounter = LifetimeCounter.Trees);
        var tree = _world.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        var stat = tree.GetComponent<Obstacle>()!;
        stat.DealDamage(Shooter(25));

        var explosionFrames = new List<int>();
        var decalFrames = new List<int>();
        int frame = 0, booms = 0, scorches = 0;
        // The frame limit ends the loop if the tree never goes; the exact frame check then fails.
        while (tree.IsAlive() && frame < 200)
        {
            _world.RunFrame(Frame);
            frame++;
            if (Count("Tree boom") > booms) { explosionFrames.Add(frame); booms = Count("Tree boom"); }
            if (Count("Tree scorch") > scorches) { decalFrames.Add(frame); scorches = Count("Tree scorch"); }
        }

        // A blast every 0.25 s after death, the decals 0.125 s after the last, one a frame, then gone.
        Assert.Equal(new[] { 16, 32, 48 }, explosionFrames);
        // The delay of 8 frames includes the frame of the last blast, so it runs from 48 to 55.
        // The second decal follows in 56 and the tree goes in 57.
        Assert.Equal(new[] { 55, 56 }, decalFrames);
        Assert.Equal(57, frame);
        // The decal points lie at x = 1 and 2 from the tree, which stands at z = 5.
        Assert.Equal(new[] { new Vector3(1, 0, 5), new Vector3(2, 0, 5) },
            _world.Entities.Where(e => e.Name == "Tree scorch").Select(e => e.Transform.Position));
        // One tree, one tree counted, however many frames its dying took.
        Assert.Equal(1, AchievementProgress.Of(_sup.World)!.AchievementTrees);
        Assert.Equal(0, AchievementProgress.Of(_sup.World)!.AchievementHouses);
        // The count must have reached the saved settings as well as the running progress.
        Assert.Equal(1, _world.Settings.GetInt(AchievementProgress.TreesKey));
        // The award comes once, as the tree goes.
        Assert.Equal(50, ScoreKeeper.Of(_sup.World)!.PendingDeathScore);
        Assert.Equal(1, ScoreKeeper.Of(_sup.World)!.ComboScore);
        Assert.Equal(2, ScoreKeeper.Of(_sup.World)!.ComboMultiplier);
    }

    [Fact]
    public void A_house_with_no_decal_points_leaves_one_decal_where_it_stood_and_goes_in_that_frame()
    {
        var template = ObstacleTemplate<Obstacle>("House", 10, 0, explosions: 0, decalPoints: 0, e => e.GetComponent<Obstacle>()!.KillCounter = LifetimeCounter.Houses);
        var house = _world.Instantiate(template, new Vector3(2, 0, 3), Quaternion.Identity);
        house.GetComponent<Obstacle>()!.DealDamage(Shooter(10));
        // With no blasts to wait for, only the 0.125 s decal delay is left, which is 8 frames.
        // After 7 the house must still stand.
        Run(7);
        Assert.True(house.IsAlive());
        Run(1);   // the 0.125 s decal delay runs out in the eighth frame
        Assert.False(house.IsAlive());
        // Assert.Single hands back the one match and fails on none or several, so it checks the
        // number of decals as well as the place.
        Assert.Equal(new Vector3(2, 0, 3), Assert.Single(_world.Entities, e => e.Name == "House scorch").Transform.Position);
        Assert.Equal(1, AchievementProgress.Of(_sup.World)!.AchievementHouses);
        Assert.Equal(50, ScoreKeeper.Of(_sup.World)!.PendingDeathScore);
    }

    [Fact]
    public void A_hit_flashes_the_skin_and_a_dying_obstacle_still_takes_hits()
    {
        // One blast keeps the dying brick around for at least 16 frames, long enough to be hit
        // again.
        var brick = _world.Instantiate(ObstacleTemplate<WallBrick>("Brick", 10, 0, explosions: 1, decalPoints: 0), Vector3.Zero, Quaternion.Identity);
        var stat = brick.GetComponent<WallBrick>()!;
        var skin = stat.Skin!.GetComponent<SpriteRenderer>()!;
        var own = skin.Color;

        stat.DealDamage(Shooter(4));
        Run(1);
        // The flash multiplies the skin's own colour by ten, and two frames later the colour is
        // back exactly.
        Assert.Equal(own * 10, skin.Color);
        Run(2);
        Assert.Equal(own, skin.Color);

        stat.DealDamage(Shooter(10));
        Run(3);
        // 10 less 4 less 10. Health is not held at zero, so the next hit takes it on to -14, and
        // the skin flashes again.
        Assert.Equal(-4, stat.CurrentHealth);
        stat.DealDamage(Shooter(10));
        Run(1);
        Assert.Equal(-14, stat.CurrentHealth);
        Assert.Equal(own * 10, skin.Color);
        // The award comes when the obstacle goes, and this one is still dying.
        Assert.Equal(0, ScoreKeeper.Of(_sup.World)!.PendingDeathScore);
    }

    [Fact]
    public void The_beam_stopper_never_gives_way()
    {
        var block = _world.Instantiate(ObstacleTemplate<ConcreteBlock>("Block", 3000, 0, 1, 0), Vector3.Zero, Quaternion.Identity);
        var stat = block.GetComponent<ConcreteBlock>()!;
        stat.DealDamage(Shooter(5000));
        Assert.True(stat.CurrentHealth < 0);
        // Longer than the 24 frames an ordinary obstacle with one blast and one decal delay would
        // need to die. The block instead gets its full health back.
        Run(30);
        Assert.True(block.IsAlive());
        Assert.Equal(3000, stat.CurrentHealth);
    }

    // The first integer draw of a fresh world with this seed.
    private static int FirstDraw(int seed) => new GameRandom(seed).Range(0, 99);

    /// <summary>
    /// The two kinds of crate each hold their own list of boxes, so the list is filled in its own
    /// branch; health and score go through the shared base type.
    /// </summary>
    private Entity CrateTemplate(bool flying)
    {
        var box = _world.Templates.Define("Box", _ => { });
        return _world.Templates.Define("Crate", e =>
        {
            Obstacle crate;
            if (flying)
            {
                var f = e.AddComponent<FlyingCrate>();
                f.Boxes.Add(box);
                crate = f;
            }
            else
            {
                var s = e.AddComponent<StandingCrate>();
                s.Boxes.Add(box);
                crate = s;
            }
            crate.CurrentHealth = 10;
            // Above zero on purpose, so that a pending score of 0 later shows that a crate gives
            // no award.
            crate.DeathScore = 40;
        });
    }

    [Theory]
    [InlineData(84, false)]
    [InlineData(85, true)]
    public void A_crate_is_there_only_above_the_draw_of_84_and_breaks_into_one_box(int draw, bool stays)
    {
        // The crate uses the first draw of its world, so a seed is searched whose first draw is
        // the one wanted. 84 and 85 are the two sides of the limit.
        int seed = Enumerable.Range(1, 5000).First(s => FirstDraw(s) == draw);
        _world.Dispose();
        (_world, _sup) = NewWorld(seed);

        var crate = _world.Instantiate(CrateTemplate(flying: false), new Vector3(1.5f, 0, 6), Quaternion.Identity);
        // The draw is taken within the first frame, so a crate that is not to stay is gone after
        // it.
        Run(1);
        Assert.Equal(stays, crate.IsAlive());
        if (!stays) return;

        crate.GetComponent<StandingCrate>()!.DealDamage(Shooter(10));
        Run(1);
        Assert.False(crate.IsAlive());
        // The box appears where the crate stood, lifted by 0.1.
        Assert.Equal(new Vector3(1.5f, 0.1f, 6), Assert.Single(_world.Entities, e => e.Name == "Box").Transform.Position);
        // A crate is no kill: no score, no combo.
        Assert.Equal(0, ScoreKeeper.Of(_sup.World)!.PendingDeathScore);
        Assert.Equal(0, ScoreKeeper.Of(_sup.World)!.ComboScore);
    }

    [Fact]
    public void A_flying_crate_pushed_past_the_border_is_put_back_on_it_and_turns()
    {
        // Any draw above 84 will do here; the crate only has to stay.
        int seed = Enumerable.Range(1, 5000).First(s => FirstDraw(s) > 84);
        _world.Dispose();
        (_world, _sup) = NewWorld(seed);
        // Serves only to supply the borders at 3.6 on either side; it is never placed in the
        // world.
        var borders = _world.Templates.Define("Steering", e =>
        {
            var m = e.AddComponent<DragSteering>();
            m.XPositiveBorder = 3.6f;
            m.XNegativeBorder = -3.6f;
        }).GetComponent<DragSteering>();

        var template = CrateTemplate(flying: true);
        var move = template.AddComponent<FlyingCrateSwing>();
        move.MoveCrateTimer = 1;
        move.Speed = 2;
        move.BorderChecker = borders;
        var crate = _world.Instantiate(template, new Vector3(0, 0, 4), Quaternion.Identity);
        var drift = crate.GetComponent<FlyingCrateSwing>()!;

        // It sets off to the left, turns after its time, then right.
        Run(32);
        // 32 frames are half a second, which at speed 2 makes one unit to the left. The next 64
        // frames carry it past its 1 second timer, so it must have turned.
        Assert.Equal(-1f, crate.Transform.Position.X, 1);
        Run(64);
        Assert.True(drift.MovingRight);

        // Put outside the border and off the ground while moving right. One frame must bring it
        // back to 3.6, set its height to 0 and turn it left, and the later frames show it really
        // leaves the border.
        crate.Transform.Position = new Vector3(5, 0.7f, 4);
        Run(1);
        Assert.False(drift.MovingRight);
        Assert.Equal(3.6f, crate.Transform.Position.X, 2);
        Assert.Equal(0f, crate.Transform.Position.Y);
        Run(8);
        Assert.True(crate.Transform.Position.X < 3.6f);
    }

    /// <summary>
    /// The triggers are called directly, so no physics contact is needed. Only a collider whose
    /// entity has the player tag flattens the barrel; the untagged shell leaves it alone.
    /// </summary>
    [Fact]
    public void The_tank_flattens_what_it_runs_over_and_a_wreck_clears_it_away()
    {
        var flat = _world.Templates.Define("FlatBarrel", _ => { });
        var template = _world.Templates.Define("Barrel", e =>
        {
            e.AddComponent<Crushable>().Flattened = flat;
            e.AddComponent<BoxCollider>().IsTrigger = true;
        });
        var tank = _world.CreateEntity("Tank");
        tank.Tag = Tags.Player;
        var tankCollider = tank.AddComponent<BoxCollider>();
        var shell = _world.CreateEntity("Shell").AddComponent<SphereCollider>();

        var barrel = _world.Instantiate(template, new Vector3(1, 0, 2), Quaternion.Identity);
        barrel.GetComponent<Crushable>()!.OnTriggerEnter(shell);
        Run(1);
        Assert.True(barrel.IsAlive());
        barrel.GetComponent<Crushable>()!.OnTriggerEnter(tankCollider);
        Run(1);
        Assert.False(barrel.IsAlive());
        Assert.Equal(new Vector3(1, 0, 2), Assert.Single(_world.Entities, e => e.Name == "FlatBarrel").Transform.Position);

        // Under a wreck things are cleared without a flattened version.
        var other = _world.Instantiate(template, new Vector3(3, 0, 2), Quaternion.Identity);
        var clear = _world.CreateEntity("KillCrushable").AddComponent<WreckSweep>();
        clear.OnTriggerEnter(other.GetComponent<Collider>()!);
        // The sweep also touches the tank, which must stay active while the barrel is cleared.
        clear.OnTriggerEnter(tankCollider);
        Assert.False(other.ActiveSelf);
        Assert.True(tank.ActiveSelf);
        // Still only the flattened barrel of the first part: the sweep adds none.
        Assert.Single(_world.Entities, e => e.Name == "FlatBarrel");
        // 0.1 s is 6.4 frames. Counted from the sweep's first frame, it has passed at the end of
        // the eighth, not the seventh.
        Run(7);
        Assert.True(clear.IsAlive());
        Run(1);   // gone 0.1 s after its first frame, at the first frame end past it
        Assert.False(clear.IsAlive());
    }
}
