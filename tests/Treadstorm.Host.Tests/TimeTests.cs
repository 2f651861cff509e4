/*
 * Checks how the length of a frame turns into scaled time, unscaled time and physics steps. The
 * tests run frames of chosen lengths, which the world caps at GameTime.MaximumDeltaTime and
 * multiplies by TimeScale. StepCounter sits on an entity and records what its ticks saw, for
 * comparison with the expected counts.
 */
namespace Treadstorm.Host.Tests;

public class TimeTests
{
    public sealed class StepCounter : Component
    {
        public int PhysicsSteps;
        public float PhysicsDelta;
        public float FrameTimer;

        public override void OnPhysicsTick()
        {
            PhysicsSteps++;
            // Inside a physics tick DeltaTime reads as the fixed step, whatever the frame's
            // length.
            PhysicsDelta = Time.DeltaTime;
        }

        public override void OnTick() => FrameTimer += Time.DeltaTime;
    }

    /// <summary>
    /// Expected steps are frames x capped delta x scale x 60: 3 x 1/3 x 1 x 60 = 60, and 60 x 1/60
    /// x 0.5 x 60 = 30.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 1f, 60, 60)]
    [InlineData(1f / 30, 1f, 30, 60)]
    [InlineData(1f / 120, 1f, 120, 60)]
    [InlineData(1f / 60, 0.5f, 60, 30)]
    [InlineData(1f, 1f, 3, 60)]          // long frames count as a third of a second
    [InlineData(1f / 60, 0f, 60, 0)]     // time scale 0: no physics at all
    public void Physics_steps_follow_scaled_time_at_a_fixed_rate(float delta, float scale, int frames, int expectedSteps)
    {
        var world = TestWorlds.New();
        var c = world.CreateEntity("c").AddComponent<StepCounter>();
        world.Time.TimeScale = scale;
        world.Frames(frames, delta);
        Assert.Equal(expectedSteps, c.PhysicsSteps);
        if (expectedSteps > 0) Assert.Equal(GameTime.FixedStep, c.PhysicsDelta);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_timers_but_not_unscaled_time()
    {
        var world = TestWorlds.New();
        var c = world.CreateEntity("c").AddComponent<StepCounter>();
        world.Frames(30);
        float timer = c.FrameTimer;
        double unscaled = world.Time.UnscaledTime;
        world.Time.TimeScale = 0;
        world.Frames(30);
        Assert.Equal(timer, c.FrameTimer);
        Assert.Equal(0, world.Time.DeltaTime);
        // Thirty frames of 1/60 s add 0.5 s.
        Assert.Equal(0.5, world.Time.UnscaledTime - unscaled, 5);
        Assert.Equal(1f / 60, world.Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void A_stalled_frame_counts_as_a_third_of_a_second()
    {
        var world = TestWorlds.New();
        world.RunFrame(5f);
        Assert.Equal(GameTime.MaximumDeltaTime, world.Time.UnscaledDeltaTime);
        Assert.Equal(GameTime.MaximumDeltaTime, world.Time.DeltaTime);
    }
}
