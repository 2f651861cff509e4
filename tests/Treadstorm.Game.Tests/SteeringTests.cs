/*
 * Drives the player's tank through a PlayerRig with simulated touches and keys and checks where it
 * ends up. A touch moves a marker by the finger's drag, the tank chases that marker at a limited
 * speed and settles 0.7 behind it, and borders, the rear lines, debris and death override the
 * chase. The last tests cover the camera fit, whose size also shifts the soft rear line. Tests
 * step once before reading a start position, and input set with PointAt takes effect on the next
 * Step.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Tests;

public class SteeringTests
{
    private const float Eps = 1e-3f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>Touches at <paramref name="touch"/>, then drags the finger by <paramref name="drag"/> and holds it there.</summary>
    private static void TouchAndDrag(PlayerRig rig, Vector3 touch, Vector3 drag, int holdFrames)
    {
        // The pointer is first placed without a press, so the press that follows starts with no
        // movement. The whole drag then arrives in one step, and the tank needs the held frames to
        // catch up.
        rig.PointAt(touch);
        rig.Step();
        rig.PointAt(touch, down: true, held: true);
        rig.Step();
        rig.PointAt(touch + drag, held: true);
        rig.Step(holdFrames);
    }

    [Fact]
    public void A_touch_without_movement_slides_the_tank_back_to_just_behind_the_marker()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var start = rig.Tank.Transform.Position;

        // The touch lands away from the tank on purpose: only movement of the finger counts, so
        // the marker stays at the start and the tank settles 0.7 behind it.
        TouchAndDrag(rig, new Vector3(2f, 0, 3f), Vector3.Zero, holdFrames: 60);

        AssertNear(start - new Vector3(0, 0, 0.7f), rig.Tank.Transform.Position);
        Assert.True(rig.Steering.IsMoving);
    }

    [Theory]
    [InlineData(-3f, 6f)]
    [InlineData(2.5f, -2f)]
    public void Dragging_three_units_right_moves_the_tank_three_units_right_wherever_the_touch_began(float touchX, float touchZ)
    {
        using var rig = new PlayerRig();
        rig.Step();
        var start = rig.Tank.Transform.Position;

        // At 6 units a second, 90 frames leave room for 9 units, well over the 3 to be covered.
        TouchAndDrag(rig, new Vector3(touchX, 0, touchZ), new Vector3(3f, 0, 0), holdFrames: 90);

        AssertNear(start + new Vector3(3f, 0, -0.7f), rig.Tank.Transform.Position);
    }

    [Fact]
    public void The_tank_chases_the_marker_no_faster_than_the_player_speed()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var start = rig.Tank.Transform.Position;
        // Repeats the steps of TouchAndDrag by hand, because the hold has to be sampled frame by
        // frame.
        rig.PointAt(Vector3.Zero);
        rig.Step();
        rig.PointAt(Vector3.Zero, down: true, held: true);
        rig.Step();
        rig.PointAt(new Vector3(3f, 0, 0), held: true);

        float fastest = 0;
        var last = rig.Tank.Transform.Position;
        for (int n = 0; n < 60; n++)
        {
            rig.Step();
            var now = rig.Tank.Transform.Position;
            fastest = MathF.Max(fastest, Vector3.Distance(last, now));
            last = now;
        }
        // Equality proves two things: no frame exceeds the speed, and at least one reaches it. At
        // 6 units a second that is 0.1 per frame.
        Assert.Equal(Pace.Of(rig.Sup.World)!.TankSpeed / 60f, fastest, 4);
        AssertNear(start + new Vector3(3f, 0, -0.7f), last);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void A_drag_beyond_a_side_border_stops_the_tank_on_it_and_the_body_faces_ahead_along_it(float dragX)
    {
        using var rig = new PlayerRig();
        rig.Step();
        // The hold must outlast the way to the border; 240 frames at 6 units a second would cover
        // 24 units.
        TouchAndDrag(rig, Vector3.Zero, new Vector3(dragX, 0, 0), holdFrames: 240);

        var steer = rig.Steering;
        float border = dragX > 0 ? steer.XPositiveBorder : steer.XNegativeBorder;
        // Compared without tolerance, as the tank is set onto the border and does not merely
        // approach it.
        Assert.Equal(border, rig.Tank.Transform.Position.X);
        Assert.Equal(0f, rig.Tank.Transform.Position.Y);

        var body = rig.Stat.TankBase!.Transform;
        var marker = steer.MarkerTransform!.Position;
        // The body looks at a point on the border 3 units ahead of the marker, so with the tank
        // itself on the border this is straight ahead.
        var facing = Vector3.Normalize(new Vector3(border, 0, marker.Z + 3f) - body.Position);
        // The body may turn a step before the border clamp within a frame; a hair's difference.
        AssertNear(facing, body.Forward, 0.05f);
    }

    [Fact]
    public void The_front_border_holds_the_tank()
    {
        using var rig = new PlayerRig();
        rig.Step();
        // The touch starts at Z -6 to make room for a 30-unit drag, far more than the front border
        // allows.
        TouchAndDrag(rig, new Vector3(0, 0, -6f), new Vector3(0, 0, 30f), holdFrames: 240);
        Assert.Equal(rig.Steering.ZPositiveBorder, rig.Tank.Transform.Position.Z);
    }

    [Fact]
    public void Lifting_the_finger_parks_the_marker_two_units_ahead_and_the_body_faces_straight_ahead()
    {
        using var rig = new PlayerRig();
        rig.Step();
        TouchAndDrag(rig, Vector3.Zero, new Vector3(1.5f, 0, 0.5f), holdFrames: 30);
        rig.PointAt(new Vector3(1.5f, 0, 0.5f), up: true);
        rig.Step();

        var tank = rig.Tank.Transform.Position;
        AssertNear(tank + new Vector3(0, 0, 2f), rig.Steering.MarkerTransform!.Position);
        Assert.False(rig.Steering.IsMoving);
        // The marker is parked in the frame of the lift; the body's facing is checked one step
        // later.
        rig.Step();
        AssertNear(Vector3.UnitZ, rig.Stat.TankBase!.Transform.Forward);
    }

    [Theory]
    [InlineData(7.99f, 0.5f)]
    [InlineData(8f, 0f)]
    public void The_soft_rear_line_follows_the_camera_size(float orthographicSize, float forward)
    {
        using var rig = new PlayerRig();
        // CameraFit sets the size from the window and would overwrite the value given below.
        rig.World.MainCamera!.Entity.GetComponent<CameraFit>()!.Enabled = false;
        rig.World.MainCamera!.OrthographicSize = orthographicSize;
        rig.Step();
        // Just under a size of 8 the line lies half a unit further forward; at exactly 8 it is
        // back on SoftRearLine.
        Assert.Equal(rig.Steering.SoftRearLine + forward, rig.Steering.ZPlayerNegativeBorder);
    }

    [Fact]
    public void Behind_the_soft_rear_line_the_tank_is_pushed_forward_at_the_player_speed_up_to_the_line()
    {
        using var rig = new PlayerRig();
        rig.Step();
        float soft = rig.Steering.SoftRearLine, behind = soft - 0.5f;
        rig.Tank.Transform.Position = new Vector3(1f, 0, behind);
        rig.Step(3);
        // Three frames at 6 units a second give 0.3 of the missing 0.5. The next 30 could give 3
        // more, yet the push stops at the line after the remaining 0.2.
        Assert.Equal(behind + 3 * 6f / 60f, rig.Tank.Transform.Position.Z, 3);
        rig.Step(30);
        Assert.Equal(soft, rig.Tank.Transform.Position.Z, 4);
        // Crossing the soft line costs no life; only the hard one does.
        Assert.False(LivesAndContinues.Of(rig.Sup.World)!.IsPlayerDie);
    }

    // Exactly on the line (reachable only when the soft push cannot move the tank, at a standstill)
    // the life ends as well, but the hull stays solid and nothing is logged. Behind it, the crossing is
    // logged once.
    [Theory]
    [InlineData(-2f, 6f, true)]
    [InlineData(0f, 0f, false)]
    public void On_or_behind_the_hard_rear_line_the_life_ends(float behind, float speed, bool behindTheLine)
    {
        using var rig = new PlayerRig();
        rig.Step();
        var box = rig.Tank.GetComponent<BoxCollider>()!;
        // Starts as the opposite of the expected value, so the check below passes only if the step
        // itself has set the flag, in either case.
        box.IsTrigger = !behindTheLine;
        // Speed 0 keeps the soft push from lifting the tank off the line before the check.
        Pace.Of(rig.Sup.World)!.TankSpeed = speed;
        rig.Tank.Transform.Position = new Vector3(0, 0, rig.Steering.ZNegativeBorder + behind);
        rig.Step();

        Assert.True(LivesAndContinues.Of(rig.Sup.World)!.IsPlayerDie);
        Assert.Equal(behindTheLine, box.IsTrigger);
        // The wreck stays behind the line through the death: the log says so once, not every frame.
        for (int frame = 0; frame < 30; frame++)
        {
            // Put back each frame, so that anything moving the wreck cannot hide a repeated log
            // line.
            rig.Tank.Transform.Position = new Vector3(0, 0, rig.Steering.ZNegativeBorder + behind);
            rig.Step();
        }
        Assert.Equal(behindTheLine ? 1 : 0, rig.App.Lines.Count(l => l.Contains("Вышел за границу")));
    }

    [Fact]
    public void A_player_speed_above_the_cap_is_cut_in_the_same_frame()
    {
        using var rig = new PlayerRig();
        Pace.Of(rig.Sup.World)!.TankSpeed = 100f;
        rig.Step();
        Assert.Equal(rig.Steering.MaxSpeed, Pace.Of(rig.Sup.World)!.TankSpeed);
    }

    [Fact]
    public void While_debris_drags_the_tank_steering_neither_moves_nor_turns_it()
    {
        using var rig = new PlayerRig();
        rig.Step();
        Pace.Of(rig.Sup.World)!.DebrisActive = true;
        // Taken after the debris flag is set; the drag that follows would otherwise move and turn
        // the tank.
        var start = rig.Tank.Transform.Position;
        var facing = rig.Stat.TankBase!.Transform.Rotation;

        TouchAndDrag(rig, Vector3.Zero, new Vector3(3f, 0, 2f), holdFrames: 30);

        AssertNear(start, rig.Tank.Transform.Position);
        Assert.Equal(facing, rig.Stat.TankBase!.Transform.Rotation);
    }

    [Fact]
    public void A_dying_tank_no_longer_answers_the_drag_and_is_not_pushed_forward()
    {
        using var rig = new PlayerRig();
        rig.Step();
        // Half a unit behind the soft line, where a living tank would be pushed forward.
        rig.Tank.Transform.Position = new Vector3(0, 0, rig.Steering.ZPlayerNegativeBorder - 0.5f);
        Pace.Of(rig.Sup.World)!.KeepLifeTankSpeed();   // as a run's start saves it; the death puts it back
        LivesAndContinues.Of(rig.Sup.World)!.PlayerDie();
        // With a speed of 0 the tank would stand still anyway and the checks below would prove
        // nothing.
        Assert.True(Pace.Of(rig.Sup.World)!.TankSpeed > 0);
        var wreck = rig.Tank.Transform.Position;

        TouchAndDrag(rig, Vector3.Zero, new Vector3(3f, 0, 2f), holdFrames: 120);
        AssertNear(wreck, rig.Tank.Transform.Position);

        // Let go of the pointer; the keys do not steer it either.
        rig.PointAt(Vector3.Zero, up: true);
        rig.Step();
        var next = rig.World.Input.Next;
        // The key goes down for one step and is then held for 120, so both a press and a hold are
        // tried.
        next.SetKey(Key.Right, true, true);
        rig.Step();
        next.SetKey(Key.Right, false, true);
        rig.Step(120);
        AssertNear(wreck, rig.Tank.Transform.Position);
    }

    [Theory]
    [InlineData(1080, 1920, 8f)]
    [InlineData(540, 960, 8f)]
    [InlineData(1080, 2340, 9.75f)]
    public void The_camera_shows_nine_units_across_on_any_window(int width, int height, float orthographicSize)
    {
        using var rig = new PlayerRig(width: width, height: height);
        var cam = rig.World.MainCamera!;
        var before = cam.Transform.Position;
        rig.Step(3);

        Assert.Equal(orthographicSize, cam.OrthographicSize, 4);
        // Width is twice the size times width over height: 2 * 8 * 1080 / 1920 = 9, and 2 * 9.75 *
        // 1080 / 2340 = 9. A taller window therefore needs a larger size.
        Assert.Equal(9f, 2 * cam.HalfWidth, 3);
        var fit = cam.Entity.GetComponent<CameraFit>()!;
        // For the tall window this is 8 - 9.75 = -1.75, so the camera ends 1.75 higher than it
        // began.
        Assert.Equal(8f - orthographicSize, fit.PositionDiff, 4);
        // The camera sits the difference down the world's up axis, and stays there frame after frame.
        Assert.Equal(before.Y - fit.PositionDiff, cam.Transform.Position.Y, 3);
        // Sixty more frames would expose a shift that is added again each frame instead of once.
        rig.Step(60);
        Assert.Equal(before.Y - fit.PositionDiff, cam.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_camera_shift_follows_a_window_that_changes_shape_without_drifting()
    {
        using var rig = new PlayerRig(width: 1080, height: 2340);
        var cam = rig.World.MainCamera!;
        var before = cam.Transform.Position;
        rig.Step(5);
        Assert.Equal(before.Y + 1.75f, cam.Transform.Position.Y, 3);

        rig.World.Screen.Resize(1080, 1920);
        rig.Step(5);
        Assert.Equal(8f, cam.OrthographicSize, 4);
        // Back at size 8 the difference is 0, so the earlier 1.75 must be taken off in full.
        Assert.Equal(before.Y, cam.Transform.Position.Y, 3);
    }
}
