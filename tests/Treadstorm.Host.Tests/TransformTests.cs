/*
 * Pins down the conventions that transforms and MathX share: forward is +Z, a positive yaw turns
 * it toward +X, and angles are in degrees. Entities made in a fresh world supply the transforms.
 * The tests set a value on one side, local or world, Euler or quaternion, and read the other side
 * back.
 */
using System.Numerics;

namespace Treadstorm.Host.Tests;

public class TransformTests
{
    [Fact]
    public void Moving_and_turning_a_parent_carries_its_children()
    {
        var world = TestWorlds.New();
        var tank = world.CreateEntity("tank");
        var tower = tank.CreateChild("tower");
        tower.Transform.LocalPosition = new Vector3(0, 1, 2);

        tank.Transform.Position = new Vector3(10, 0, 0);
        tank.Transform.Rotation = MathX.Yaw(90);
        // Yaw 90 takes the local offset (0, 1, 2) to (2, 1, 0); adding the tank's (10, 0, 0) gives
        // (12, 1, 0).
        TestWorlds.AssertNear(new Vector3(12, 1, 0), tower.Transform.Position);
        TestWorlds.AssertNear(Vector3.UnitX, tower.Transform.Forward);

        // Setting a world position rewrites the local one. The offset from the tank is (0, 0, -3),
        // and at yaw 90 the tank's right is world -Z.
        tower.Transform.Position = new Vector3(10, 0, -3);
        TestWorlds.AssertNear(new Vector3(3, 0, 0), tower.Transform.LocalPosition); // 3 to the tank's right
        TestWorlds.AssertNear(new Vector3(10, 0, -3), tank.Transform.TransformPoint(tank.Transform.InverseTransformPoint(new Vector3(10, 0, -3))));

        tower.Transform.SetParent(null, keepWorld: true);
        TestWorlds.AssertNear(new Vector3(10, 0, -3), tower.Transform.Position);
        // The tower was never turned itself: its 90 degrees came from the tank and must move into
        // its own rotation when it is detached.
        Assert.Equal(90f, tower.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_positive_turn_about_y_takes_ahead_toward_the_right()
    {
        var t = TestWorlds.New().CreateEntity("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        TestWorlds.AssertNear(Vector3.UnitX, t.Forward);
        TestWorlds.AssertNear(-Vector3.UnitZ, t.Right);
        t.EulerAngles = new Vector3(0, -90, 0);
        // Angles read back in the range 0 to 360, so -90 returns as 270.
        Assert.Equal(270f, t.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(30, 200, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 90, 5)]
    public void Euler_angles_in_degrees_round_trip(float x, float y, float z)
    {
        var t = TestWorlds.New().CreateEntity("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        // A quaternion and its negative are the same rotation, hence the absolute dot product. It
        // compares orientations, not the three angles one by one.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(MathX.FromEuler(new Vector3(x, y, z)), MathX.FromEuler(back))), 4);
        Assert.Equal(MathX.Wrap360(y), back.Y, 2);
    }

    [Theory]
    [InlineData(0, 0, 5, 0)]
    [InlineData(5, 0, 0, 90)]
    [InlineData(0, 0, -5, 180)]
    [InlineData(-3, 0, 3, 315)]
    [InlineData(2, 7, 2, 45)] // height does not change the heading
    public void Look_at_turns_forward_to_the_target(float x, float y, float z, float heading)
    {
        var t = TestWorlds.New().CreateEntity("t").Transform;
        t.LookAt(new Vector3(x, y, z));
        // Heading is measured from +Z toward +X: (-3, 0, 3) lies at -45, which reads back as 315.
        Assert.Equal(heading, t.EulerAngles.Y, 2);
        TestWorlds.AssertNear(Vector3.Normalize(new Vector3(x, y, z)), t.Forward);
    }

    [Fact]
    public void Look_at_its_own_position_keeps_the_rotation()
    {
        var t = TestWorlds.New().CreateEntity("t").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.Rotation = MathX.Yaw(33);
        var before = t.Rotation;
        // The direction to the target has zero length and cannot be normalized, so the rotation
        // has to stay exactly as it was.
        t.LookAt(new Vector3(1, 0, 1));
        Assert.Equal(before, t.Rotation);
    }

    [Theory]
    [InlineData(0, 0, 10, 3, 0, 0, 3)]
    [InlineData(0, 0, 1, 3, 0, 0, 1)]     // would overshoot: stops on the point
    [InlineData(0, 0, 0, 3, 0, 0, 0)]     // already there
    [InlineData(0, 0, 1, 1, 0, 0, 1)]
    public void Move_toward_never_overshoots(float fx, float fy, float tz, float max, float ex, float ey, float ez)
    {
        // In these rows the start is the origin, so tz is the distance: 10 with a limit of 3 moves
        // 3, while 1 with a limit of 3 moves only 1.
        var got = MathX.MoveTowards(new Vector3(fx, fy, 0), new Vector3(0, 0, tz), max);
        TestWorlds.AssertNear(new Vector3(ex, ey, ez), got);
    }

    [Fact]
    public void Find_walks_a_path_of_child_names()
    {
        var world = TestWorlds.New();
        var root = world.CreateEntity("screen");
        var panel = root.CreateChild("panel");
        var label = panel.CreateChild("label");
        Assert.Same(label.Transform, root.Transform.Find("panel/label"));
        Assert.Same(panel.Transform, root.Transform.Find("panel"));
        Assert.Null(root.Transform.Find("panel/missing"));
        // The first name in a path must be a direct child; a grandchild's bare name gives null.
        Assert.Null(root.Transform.Find("label"));
    }
}
