/*
 * Runs artillery turrets in an EnemyRig and checks the marks, shells, blasts and damage they
 * produce over simulated time. Several tests first park a turret out of range until its countdown
 * has run out, then move its parent near the tank, so that the shot comes at once and at a known
 * moment. From there they compare times and positions with the reload, delay, blast and range
 * values in the settings string. Timings are sampled as the rig runs, which is why the assertions
 * allow for a few frames or round to a tenth.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Road;
using Treadstorm.Game.Player;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>Artillery turrets: the shot's timeline, marks that drift with the ground and blast in
/// their window, each shell from its own turret, the minimum range, and the content's refusals.</summary>
public class ArtilleryTests
{
    private const string Sturdy = "artillery health=100000 damage=10 decals=0";

    // Runs and notes when each mark, shell, visible blast and damage volume comes and goes.
    private sealed class Watch
    {
        /// <summary>
        /// Gone is NaN while the entity lives, so a lifetime still open when the watch ends yields
        /// NaN, not a number.
        /// </summary>
        public readonly Dictionary<Entity, (string Kind, float Born, float Gone)> Seen = new();
        private readonly EnemyRig _rig;

        public Watch(EnemyRig rig) => _rig = rig;

        public void Run(float seconds) => _rig.Run(seconds, () =>
        {
            float now = (float)_rig.World.Time.TimeSinceStart;
            // An entity already being destroyed when first met is left out, so each entry was seen
            // alive at its Born time.
            foreach (var e in _rig.World.Entities)
                if (!e.IsDestroying && !Seen.ContainsKey(e) && Kind(e) is { } kind) Seen[e] = (kind, now, float.NaN);
            // Walks a copy because the body writes back into Seen. The NaN test keeps the first
            // time of disappearance from being overwritten.
            foreach (var (e, life) in Seen.ToList())
                if (float.IsNaN(life.Gone) && (e.IsDestroying || !e.IsAlive())) Seen[e] = life with { Gone = now };
        });

        /// <summary>
        /// Null means the entity is none of the four and the watch ignores it.
        /// </summary>
        public static string? Kind(Entity e) =>
            e.GetComponent<ArtilleryMark>() is not null ? "mark"
            : e.GetComponent<ArtilleryShell>() is not null ? "shell"
            : e.GetComponent<ArtilleryBlast>() is not null ? "blast"
            : e.GetComponent<ArtilleryBlastDamage>() is not null ? "damage" : null;

        /// <summary>
        /// Sorted by birth, so index 0 is the first shot's and index 1 the next one's.
        /// </summary>
        public List<(float Born, float Gone)> Of(string kind) =>
            Seen.Values.Where(s => s.Kind == kind).Select(s => (s.Born, s.Gone)).OrderBy(v => v.Born).ToList();
    }

    /// <summary>
    /// In both rows the mark goes half a second after the longer of delay and blast: 1.5 + 0.5 = 2
    /// and 5 + 0.5 = 5.5. That leaves the first row a single blast, as another would be due at 3.
    /// </summary>
    public static TheoryData<float, float, float, float[], float> Timelines => new()
    {
        // reload, delay, blast, the blasts after the mark is laid, the mark's end after it is laid
        { 3, 1.5f, 1, [1.5f], 2f },
        // A mark that outlives its flight time blasts again every flight time until it goes.
        { 9, 1, 5, [1, 2, 3, 4, 5], 5.5f },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void A_shot_lays_a_mark_lands_its_shell_after_the_flight_and_blasts_in_its_window(float reload, float delay, float blast, float[] blasts, float markEnd)
    {
        using var rig = new EnemyRig();
        // Out of range until the countdown has long run out.
        var turret = rig.Unit<Artillery>($"{Sturdy} reload={reload} delay={delay} blast={blast} range=8 minrange=1", new Vector3(6, 0, 40));
        rig.Run(reload + 1);
        // 3 across and 4 ahead is a distance of 5, inside the range of 1 to 8.
        turret.Entity.Parent!.Transform.Position = rig.TankAt + new Vector3(3, 0, 4);
        var watch = new Watch(rig);
        float t0 = (float)rig.World.Time.TimeSinceStart;
        // Half a second beyond the reload takes in the second mark but not a third.
        watch.Run(reload + 0.5f);

        var marks = watch.Of("mark");
        Assert.Equal(2, marks.Count);
        Assert.InRange(marks[0].Born - t0, 0, 0.05f);
        // The next shot comes a whole reload later, whatever the first mark is still doing.
        Assert.Equal(reload, marks[1].Born - marks[0].Born, 1);
        float laid = marks[0].Born;
        Assert.Equal(markEnd, marks[0].Gone - laid, 1);
        var shells = watch.Of("shell");
        Assert.Equal(delay, shells[0].Gone - shells[0].Born, 1);
        // Leaves out whatever the second shot may have produced.
        var seen = watch.Of("blast").Where(b => b.Born < marks[1].Born).ToList();
        Assert.Equal(blasts, seen.Select(b => MathF.Round(b.Born - laid, 1)));
        Assert.Equal(blast, seen[0].Gone - seen[0].Born, 1);
        // The damage volume is far briefer than the visible blast; the two frames allow for
        // sampling at its birth and its end.
        foreach (var d in watch.Of("damage").Where(d => d.Born < marks[1].Born))
            Assert.InRange(d.Gone - d.Born, 0, ArtilleryBlastDamage.LifeTime + 2 * EnemyRig.Frame);
    }

    [Fact]
    public void The_mark_is_laid_ahead_of_the_tank_drifts_with_the_ground_and_the_shell_meets_it_as_it_blasts()
    {
        using var rig = new EnemyRig();
        Pace.Of(rig.Sup.World)!.GroundSpeed = 2;
        var turret = rig.Unit<Artillery>($"{Sturdy} reload=1 delay=1.5 lead=4 range=12 minrange=1", new Vector3(6, 0, 40));
        rig.Run(2);
        turret.Entity.Parent!.Transform.Position = rig.TankAt + new Vector3(3, 0, 6);
        rig.Run(3 * EnemyRig.Frame);
        var mark = rig.Live<ArtilleryMark>().Single();
        var shell = rig.Live<ArtilleryShell>().Single();
        // The float argument is a tolerance, here for the drift since the mark was laid; the
        // integer on the next line is a number of decimal places.
        Assert.Equal(rig.TankAt.Z + 4, mark.Transform.Position.Z, 0.1f);
        Assert.Equal(rig.TankAt.X, mark.Transform.Position.X, 2);
        // Its ring closes on the centre over the flight: wide open as it is laid, about shut as it blasts.
        float Ring() => mark.Countdown!.LocalScale.X;
        Assert.InRange(Ring(), 0.95f, 1f);
        float z0 = mark.Transform.Position.Z;
        rig.Run(0.75f);
        Assert.InRange(Ring(), 0.5f, 0.65f);
        // With the frames already run, this stops just short of the blast at 1.5 seconds, while
        // mark and shell both still exist.
        rig.Run(0.75f - 4 * EnemyRig.Frame);
        // z0 was taken 1.5 seconds less four frames ago, and the ground carries the mark back at 2
        // units a second.
        Assert.Equal(z0 - 2 * (1.5f - 4 * EnemyRig.Frame), mark.Transform.Position.Z, 0.05f);
        Assert.True(Vector3.Distance(shell.Transform.Position, mark.Transform.Position) < 0.15f);
        Assert.InRange(Ring(), ArtilleryMark.CountdownEnd, 0.2f);
    }

    [Fact]
    public void Each_shell_leaves_from_the_muzzle_of_the_turret_that_fired_it()
    {
        using var rig = new EnemyRig();
        var left = rig.Unit<Artillery>($"{Sturdy} reload=2 range=14 minrange=1", new Vector3(-3, 0, 6));
        var right = rig.Unit<Artillery>($"{Sturdy} reload=2 range=14 minrange=1", new Vector3(3, 0, 8));
        var starts = new List<(Artillery?, Vector3)>();
        var seen = new HashSet<Entity>();
        rig.Run(2.1f, () =>
        {
            // Only the first sighting of a shell is noted, when it is still close to its muzzle.
            // 2.1 seconds at a reload of 2 gives one shell per turret.
            foreach (var s in rig.Live<ArtilleryShell>())
                if (seen.Add(s.Entity)) starts.Add((s.Artillery, s.Transform.Position));
        });
        Assert.Equal(2, starts.Count);
        foreach (var (owner, at) in starts)
        {
            Assert.NotNull(owner);
            // Within a frame's flight of its own turret's muzzle.
            Assert.True(Vector3.Distance(at, owner!.EmitterPoint!.Position) < 0.5f, $"{at} against {owner.EmitterPoint.Position}");
        }
        Assert.NotEqual(starts[0].Item1, starts[1].Item1);
    }

    [Fact]
    public void A_tank_within_the_minimum_range_is_never_fired_at_and_is_fired_at_a_reload_after_it_leaves()
    {
        using var rig = new EnemyRig();
        var turret = rig.Unit<Artillery>($"{Sturdy} reload=2 range=12 minrange=3", rig.TankAt + new Vector3(1, 0, 1));
        // The tank is about 1.4 away, under the minimum of 3. Unlike the wait out of range in the
        // tests above, these 5 seconds do not run the countdown down: after the move, nothing
        // comes at 1.9 seconds and a mark is there at 2.1.
        rig.Run(5);
        Assert.Empty(rig.Live<ArtilleryMark>());
        turret.Entity.Parent!.Transform.Position = rig.TankAt + new Vector3(1, 0, 6);
        rig.Run(1.9f);
        Assert.Empty(rig.Live<ArtilleryMark>());
        rig.Run(0.2f);
        Assert.Single(rig.Live<ArtilleryMark>());
    }

    [Theory]
    [InlineData(0f, true)]     // standing on the mark
    [InlineData(3f, false)]    // moved out of the blast before it comes
    public void The_blast_hurts_a_tank_standing_in_it_once_and_misses_one_that_moved_away(float moveBy, bool hurt)
    {
        using var rig = new EnemyRig();
        // Without armor the damage of 10 arrives whole, taking 100 to 90.
        rig.Player.Intake.Armor = 0;
        // With lead=0 the mark lies on the tank itself, and reload=9 keeps a second shot out of
        // the test.
        var turret = rig.Unit<Artillery>($"artillery health=100000 damage=10 decals=0 reload=9 delay=1 blast=1 lead=0 blastsize=1.6 range=12 minrange=1", new Vector3(6, 0, 40));
        rig.Run(9.5f);
        rig.Player.Stat.CurrentHealth = 100;
        turret.Entity.Parent!.Transform.Position = rig.TankAt + new Vector3(3, 0, 6);
        // Half of the one-second flight; the tank moves while the shell is still in the air.
        rig.Run(0.5f);
        rig.Player.Tank.Transform.Position += new Vector3(moveBy, 0, 0);
        rig.Run(1f);
        Assert.Equal(hurt ? 90f : 100f, rig.Player.Stat.CurrentHealth, 3);
        Assert.Empty(rig.Live<ArtilleryBlastDamage>());
    }

    /// <summary>
    /// The first row is below the shortest delay allowed, 0.2. In the second, a minimum of 12
    /// beyond a range of 10 leaves no distance to fire at.
    /// </summary>
    [Theory]
    [InlineData("delay=0", "outside 0.2")]
    [InlineData("minrange=12 range=10", "minrange")]
    public void The_content_refuses_a_shell_without_flight_time_and_a_turret_that_could_never_fire(string settings, string named)
    {
        var problems = EnemyRig.Problems($"A gun kind=artillery health=10 damage=5 {settings}");
        Assert.Contains(problems, p => p.Message.Contains(named));
    }

    [Fact]
    public void A_continue_clears_the_marks_about_to_blast_and_the_shells_in_the_air()
    {
        using var rig = new EnemyRig();
        // A delay of 3 against a run of 1.2 seconds means no shell has landed yet, so what
        // disappears below was removed by the sweep.
        rig.Unit<Artillery>($"{Sturdy} reload=0.5 delay=3 range=14 minrange=1", rig.TankAt + new Vector3(3, 0, 6));
        rig.Run(1.2f);
        Assert.NotEmpty(rig.Live<ArtilleryMark>());
        rig.Sup.GameIsStart = true;
        rig.Volume<EnemySweep>(Layers.CleanUp, Vector3.Zero);
        rig.Run(0.1f);
        Assert.Empty(rig.Live<ArtilleryMark>());
        Assert.Empty(rig.Live<ArtilleryShell>());
        // The turret goes as well; left standing, it would lay a new mark within half a second.
        Assert.Empty(rig.Live<Artillery>());
    }
}
