/*
 * Checks that a headless run depends on nothing but its seed and scripted input. A scripted
 * pointer and key drive a component that moves and fires bullets with random heading, speed and
 * lifetime; the run's results are then compared as a whole, and by state hash across seeds.
 */
using System.Numerics;

namespace Treadstorm.Host.Tests;

public class DeterminismTests
{
    /// <summary>Steers toward the pointer while it is held and sprays bullets in random directions.</summary>
    public sealed class Sprayer : Component
    {
        public Entity? Bullet;
        public float Cooldown = 0.1f;

        private float _timer;

        public override void OnPhysicsTick()
        {
            // Pointer x 270 means no movement; x 0 gives a factor of -1, so 5 units a second to
            // the left.
            if (Input.PointerHeld)
                Transform.Position += new Vector3((Input.PointerPosition.X - 270) / 270f, 0, 0) * Time.DeltaTime * 5;
        }

        public override void OnTick()
        {
            _timer -= Time.DeltaTime;
            // The timer starts at zero, so the first tick fires. Space fires early and restarts
            // the cooldown too.
            if (_timer > 0 && !Input.KeyPressed(Key.Space)) return;
            _timer = Cooldown;
            var heading = MathX.Yaw(Random.Range(-45f, 45f));
            var b = Instantiate(Bullet!, Transform.Position, heading);
            b.GetComponent<Body>()!.AddRelativeForce(new Vector3(0, 0, Random.Range(5, 15)), ForceMode.VelocityChange);
            Destroy(b, Random.Range(0.2f, 1.5f));
        }
    }

    private sealed class Script : IInputScript
    {
        public void Fill(long frame, World world, InputFrame input)
        {
            // A cycle of 90 frames: pressed on frame 0, held through 44, released on 45.
            input.PointerHeld = frame % 90 < 45;
            input.PointerDown = frame % 90 == 0;
            input.PointerUp = frame % 90 == 45;
            input.PointerPosition = new Vector2(frame * 7 % 540, 480);
            input.SetKey(Key.Space, frame % 37 == 0, frame % 37 == 0);
        }
    }

    private static HeadlessResult Run(int seed)
    {
        var world = new World(new WorldOptions { Seed = seed, RethrowExceptions = true });
        var bullet = world.Templates.Define("bullet", e =>
        {
            e.AddComponent<SphereCollider>().Radius = 0.1f;
            e.AddComponent<Body>().Drag = 0.5f;
        });
        world.CreateEntity("tank").AddComponent<Sprayer>().Bullet = bullet;
        return HeadlessHost.Run(world, 600, script: new Script());
    }

    [Fact]
    public void Two_runs_with_the_same_seed_and_script_end_the_same_and_another_seed_does_not()
    {
        var a = Run(7);
        var b = Run(7);
        var c = Run(8);
        Assert.Equal(a, b);
        Assert.Equal(0, a.Exceptions);
        // Equal results would prove little if hardly anything had been spawned.
        Assert.True(a.MaxEntities > 5, $"the scene barely moved: {a}");
        Assert.NotEqual(a.StateHash, c.StateHash);
    }
}
