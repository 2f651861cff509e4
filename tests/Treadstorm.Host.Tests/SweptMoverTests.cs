using System.Numerics;

namespace Treadstorm.Host.Tests;

public class SweptMoverTests
{
    private const float Dt = 1f / 60;

    public sealed class HitCount : Component
    {
        public int Enters, Exits;
        public override void OnTriggerEnter(Collider other) => Enters++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>Moved by its transform every physics tick, as a scripted missile is.</summary>
    public sealed class Glide : Component
    {
        public Vector3 Velocity;
        public override void OnPhysicsTick() => Transform.Position += Velocity * Time.DeltaTime;
    }

    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    /// <summary>A wall 5 cm thick across the path at z 0, wide enough that nothing goes round it.</summary>
    private HitCount ThinWall(float x = 0)
    {
        var wall = _world.CreateEntity("wall");
        wall.Transform.Position = new Vector3(x, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.05f);
        return wall.AddComponent<HitCount>();
    }

    private HitCount Shot(string how, float speed, bool swept, float x = 0)
    {
        var shot = _world.CreateEntity("shot");
        shot.Transform.Position = new Vector3(x, 0, -5);
        if (how == "bullet")
        {
            var c = shot.AddComponent<SphereCollider>();
            c.Radius = 0.06f;
            c.IsTrigger = true;
            c.Swept = swept;
            shot.AddComponent<Body>().Velocity = new Vector3(0, 0, speed);
        }
        else
        {
            var c = shot.AddComponent<BoxCollider>();
            c.Size = new Vector3(0.2f, 0.2f, 0.5f);
            c.IsTrigger = true;
            c.Swept = swept;
            shot.AddComponent<Glide>().Velocity = new Vector3(0, 0, speed);
        }
        return shot.AddComponent<HitCount>();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.RunFrame(Dt);
    }

    [Theory]
    [InlineData("bullet", 3f)]
    [InlineData("bullet", 40f)]
    [InlineData("bullet", 300f)]
    [InlineData("bullet", 3000f)]
    [InlineData("missile", 3f)]
    [InlineData("missile", 40f)]
    [InlineData("missile", 300f)]
    [InlineData("missile", 3000f)]
    public void A_swept_mover_meets_a_thin_wall_once_at_any_speed(string how, float speed)
    {
        var wall = ThinWall();
        var shot = Shot(how, how == "bullet" ? speed : 0f, swept: true);
        // A body is swept from its first step on; a mover without one from where a step first saw it.
        Frames(1);
        if (how == "missile") shot.GetComponent<Glide>()!.Velocity = new Vector3(0, 0, speed);
        // Long enough for the slowest to cross; the fastest is far beyond the wall after one step.
        Frames((int)(10f / speed / Dt) + 3);
        Assert.Equal(1, wall.Enters);
        Assert.Equal(1, shot.Enters);
        Assert.Equal(1, wall.Exits);
    }

    [Theory]
    [InlineData("bullet")]
    [InlineData("missile")]
    public void Without_the_sweep_a_fast_mover_passes_through(string how)
    {
        var wall = ThinWall();
        Shot(how, 270f, swept: false);
        Frames(10);
        Assert.Equal(0, wall.Enters);
    }

    [Theory]
    [InlineData("bullet")]
    [InlineData("missile")]
    public void A_swept_mover_that_passes_beside_a_wall_meets_nothing(string how)
    {
        var wall = ThinWall(x: 0);
        Shot(how, 600f, swept: true, x: 1.2f);
        Frames(5);
        Assert.Equal(0, wall.Enters);
    }

    [Fact]
    public void A_swept_mover_placed_somewhere_new_is_not_swept_from_where_it_was_made()
    {
        // Created far behind the wall and moved in front of it before its first step: its first look is
        // where it stands, not a sweep across the wall.
        var wall = ThinWall();
        var shot = Shot("missile", 0f, swept: true);
        shot.Transform.Position = new Vector3(0, 0, 5);
        Frames(3);
        Assert.Equal(0, wall.Enters);

        // Switched off and back on somewhere else: the same.
        shot.Entity.SetActive(false);
        Frames(1);
        shot.Transform.Position = new Vector3(0, 0, -5);
        shot.Entity.SetActive(true);
        Frames(3);
        Assert.Equal(0, wall.Enters);
    }
}
