/*
 * Tests steering by key, pad and stick, what keys do on the game's screens, how the camera and
 * buff slots fit different window shapes, and how the controls file is parsed. The steering tests
 * step a PlayerRig and compare tank positions, with a finger drag serving as the yardstick for
 * held keys. The screen tests go through Bring, which leads a UiFixture to a screen, and Send,
 * which plays one frame with a single press. Input is written to the world's next input frame
 * before a step and stays there until rewritten or cleared, so the order of writing, stepping and
 * releasing matters in each test.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Content;

namespace Treadstorm.Game.Tests;

/// <summary>Keyboard and gamepad steering, the keys on the screens, and the view on any window shape.</summary>
public class KeyboardAndPadTests
{
    /// <summary>
    /// Four ways to say "right". The steering test runs once for each and expects the same path, so
    /// a new device needs a case in Hold and, if it has a press flag, a line in that test's held
    /// loop.
    /// </summary>
    public enum Device { ArrowKey, LetterKey, Dpad, Stick }

    /// <summary>
    /// The second argument of SetKey and SetPad is the press of this frame and the third is the
    /// held state. Passing down for both makes a fresh press when true and a full release when
    /// false. The stick has no press flag, only a position, so letting go means setting it back to
    /// zero.
    /// </summary>
    private static void Hold(InputFrame next, Device device, bool down)
    {
        switch (device)
        {
            case Device.ArrowKey: next.SetKey(Key.Right, down, down); break;
            case Device.LetterKey: next.SetKey(Key.D, down, down); break;
            case Device.Dpad: next.SetPad(PadButton.DpadRight, down, down); break;
            case Device.Stick: next.LeftStick = down ? new Vector2(1f, 0f) : Vector2.Zero; break;
        }
    }

    // A finger put down anywhere and dragged right at the steering speed, one frame's worth per frame,
    // then lifted: the positions the tank takes frame by frame.
    private static List<Vector3> Drag(int heldFrames, int afterFrames)
    {
        using var rig = new PlayerRig();
        rig.Step();
        // One frame's travel at 60 frames a second: a speed of 9 units a second would give 0.15
        // units a frame.
        float step = rig.Steering.KeySteerSpeed / 60f;
        var start = new Vector3(1f, 0, 2f);
        var path = new List<Vector3>();
        rig.PointAt(start, down: true, held: true);
        rig.Step();
        path.Add(rig.Tank.Transform.Position);
        // Starts at 1 because the press frame is already in the path, so the held part has exactly
        // heldFrames entries. The finger moves heldFrames - 1 steps in all: 40 frames at 0.15
        // units make 5.85 units.
        for (int n = 1; n < heldFrames; n++)
        {
            rig.PointAt(start + new Vector3(step * n, 0, 0), held: true);
            rig.Step();
            path.Add(rig.Tank.Transform.Position);
        }
        // Lifted at the spot of its last held frame, so the release itself adds no travel. The
        // frames after it record only how the tank catches up and settles.
        rig.PointAt(start + new Vector3(step * (heldFrames - 1), 0, 0), up: true);
        for (int n = 0; n < afterFrames; n++)
        {
            rig.Step();
            path.Add(rig.Tank.Transform.Position);
        }
        return path;
    }

    [Theory]
    [InlineData(Device.ArrowKey)]
    [InlineData(Device.LetterKey)]
    [InlineData(Device.Dpad)]
    [InlineData(Device.Stick)]
    public void Holding_right_moves_the_tank_frame_by_frame_as_a_drag_at_the_steering_speed(Device device)
    {
        // Both runs use the same two lengths, so each path has 40 + 20 = 60 entries and entry n
        // means the same moment in both.
        const int held = 40, after = 20;
        var expected = Drag(held, after);

        // A second rig with the same single warm-up step as in Drag, so both tanks begin from the
        // same state and the paths can be compared entry by entry.
        using var rig = new PlayerRig();
        rig.Step();
        var path = new List<Vector3>();
        // Fetched once and written to throughout. The stick is set only before the loop and must
        // keep steering for all 40 frames, whereas keys and the pad button need their press flag
        // taken away after the first.
        var next = rig.World.Input.Next;
        Hold(next, device, true);
        for (int n = 0; n < held; n++)
        {
            rig.Step();
            path.Add(rig.Tank.Transform.Position);
            // Held from now on; only the first frame has the press.
            if (device is Device.ArrowKey) next.SetKey(Key.Right, false, true);
            if (device is Device.LetterKey) next.SetKey(Key.D, false, true);
            if (device is Device.Dpad) next.SetPad(PadButton.DpadRight, false, true);
        }
        Hold(next, device, false);
        for (int n = 0; n < after; n++)
        {
            rig.Step();
            path.Add(rig.Tank.Transform.Position);
        }

        // Checked first, so a difference in length is reported as such and the loop below cannot
        // index past the end of the expected path.
        Assert.Equal(expected.Count, path.Count);
        for (int n = 0; n < path.Count; n++)
            Assert.True(Vector3.Distance(expected[n], path[n]) < 1e-4f, $"frame {n}: drag {expected[n]}, {device} {path[n]}");
        // It did steer: right by the drag's length (less what the tank had still to catch up).
        Assert.True(path[^1].X - path[0].X > 3f, $"the tank only went from {path[0]} to {path[^1]}");
        // Let go, the marker is parked ahead of the tank as after a lifted finger.
        Assert.Equal(path[^1].Z + 2f, rig.Steering.MarkerTransform!.Position.Z, 3);
    }

    [Fact]
    public void Diagonals_steer_no_faster_than_one_key_and_a_stick_inside_its_dead_zone_does_nothing()
    {
        using var rig = new PlayerRig();
        var next = rig.World.Input.Next;
        next.SetKey(Key.Up, true, true);
        next.SetKey(Key.Left, true, true);
        rig.Step();
        // Two keys added up without scaling would give a length of about 1.414, making diagonals
        // some 41% faster than a single key.
        Assert.Equal(1f, rig.Steering.SteerDirection().Length(), 4);
        Assert.True(rig.Steering.SteerDirection().X < 0 && rig.Steering.SteerDirection().Z > 0);

        next.SetKey(Key.Up, false, false);
        next.SetKey(Key.Left, false, false);
        // This push is about 0.22 long, so the test leans on the dead zone in force being wide
        // enough to swallow it. Narrowing that setting can make the checks below fail.
        next.LeftStick = new Vector2(0.2f, 0.1f);
        // The resting place is read only after two frames with the keys up, so what is left of the
        // key push is not mistaken for stick movement. The comparison after 30 more frames is
        // exact, with no tolerance for drift.
        rig.Step(2);
        var at = rig.Tank.Transform.Position;
        rig.Step(30);
        Assert.Equal(Vector3.Zero, rig.Steering.SteerDirection());
        Assert.Equal(at, rig.Tank.Transform.Position);

        // Half pushed, past the dead zone: a gentler push than full.
        next.LeftStick = new Vector2(0.6f, 0f);
        rig.Step();
        float gentle = rig.Steering.SteerDirection().X;
        // The bounds rule out both a push that is ignored and one that counts as full, without
        // tying the test to one exact response curve.
        Assert.InRange(gentle, 0.1f, 0.9f);
    }

    [Fact]
    public void The_finger_takes_the_wheel_from_the_keys()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var next = rig.World.Input.Next;
        next.SetKey(Key.Right, true, true);
        rig.Step(20);
        // A touch while the key is still held: from now on the drag steers, as if the key were up.
        var touch = rig.Tank.Transform.Position + new Vector3(0, 0, 3);
        // The touch lands 3 units ahead of the tank, not on it, because a drag is relative: only
        // the finger's movement after the press counts, not where it went down.
        rig.PointAt(touch, down: true, held: true);
        rig.Step();
        // Read after the press frame, since the tank was still being driven by the key until then.
        // This is the position the drag is measured from.
        var anchored = rig.Tank.Transform.Position;
        rig.PointAt(touch + new Vector3(-2f, 0, 0), held: true);
        rig.Step(90);
        // The finger went 2 units left, so the tank must end 2 units left of its anchor, to two
        // decimals, after 90 frames to catch up. The right key is never released, so if it still
        // had a say the tank would end further right.
        Assert.Equal(anchored.X - 2f, rig.Tank.Transform.Position.X, 2);
    }

    // As with a finger: the press anchors the drag, the next frame starts the chase (the tank first
    // settles toward the marker behind it) and the frame after that turns it toward the key.
    [Fact]
    public void A_pressed_key_moves_the_tank_in_the_next_frame_and_sideways_in_the_one_after()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var start = rig.Tank.Transform.Position;
        rig.World.Input.Next.SetKey(Key.Right, true, true);
        rig.Step();
        Assert.Equal(start, rig.Tank.Transform.Position);
        rig.World.Input.Next.SetKey(Key.Right, false, true);
        // StepUntil gives the number of frames it needed, so 1 means the very next frame. Counting
        // the press as frame 0, the tank first moves in frame 1 and first gains X in frame 2. The
        // limit of 10 ends the wait if it never moves.
        int moved = rig.StepUntil(() => rig.Tank.Transform.Position != start, limit: 10);
        Assert.Equal(1, moved);
        int sideways = rig.StepUntil(() => rig.Tank.Transform.Position.X > start.X, limit: 10);
        Assert.Equal(1, sideways);
    }

    // ------------------------------------------------------------------ the keys on the screens

    public enum Screen { Privacy, Run, Pause, Countdown, DeathSequence, DeathScreen, GameOver, Settings, HowToPlay, Credits, Achievements, Home, FirstRun }

    /// <summary>
    /// The inputs tried on the screens. Send turns each into one key or pad button, so a new value
    /// here needs a case there or it would play an empty frame.
    /// </summary>
    public enum Press { Escape, P, Enter, Space, PadA, PadB, PadStart }

    /// <summary>
    /// What a press must lead to. Nothing is judged against the state noted just before the press,
    /// the others mainly against fixed expectations.
    /// </summary>
    public enum Outcome { BackToCredits, Nothing, Paused, Resuming, Continuing, Home, StartedRun, Welcomed }

    /// <summary>
    /// Reaches each screen by the taps and game events a player would go through, then checks that
    /// its panel is up, so a broken route fails here and is not blamed on the key under test.
    /// </summary>
    private static void Bring(UiFixture f, Screen screen)
    {
        switch (screen)
        {
            // The same launch as for Home. What differs is the firstRun argument the test gives to
            // the fixture.
            case Screen.FirstRun: f.Launch(); break;
            case Screen.Home: f.Launch(); break;
            case Screen.Settings: f.Launch(); f.Tap(f.Ui.SettingsButton); break;
            case Screen.HowToPlay: f.Launch(); f.Tap(f.Ui.HowToPlayButton); break;
            case Screen.Credits: f.Launch(); f.Tap(f.Ui.CreditsButton); break;
            // Opened from Credits, which is why leaving it is expected to lead back there and not
            // home.
            case Screen.Privacy: f.Launch(); f.Tap(f.Ui.CreditsButton); f.Tap(f.Ui.PrivacyButton); break;
            case Screen.Achievements: f.Launch(); f.Tap(f.Ui.AchievementsButton); f.Frames(10); break;
            case Screen.Run: f.StartRun(); f.Frames(30); break;
            case Screen.Pause: f.StartRun(); f.Frames(30); f.Tap(f.Ui.PauseButton); break;
            // The 20 frames after the tap on resume leave the countdown still running, which is
            // the state the key is tried in.
            case Screen.Countdown: f.StartRun(); f.Frames(30); f.Tap(f.Ui.PauseButton); f.Tap(f.Ui.ResumeButton); f.Frames(20); break;
            // Only five frames after the death, before the death screen's buttons are waited for,
            // so a key pressed now has no button to stand for.
            case Screen.DeathSequence: f.StartRun(); f.Frames(30); f.Lives.PlayerDie(); f.Frames(5); break;
            case Screen.DeathScreen: f.StartRun(); f.Frames(30); f.DieAndWaitForButtons(); break;
            // Shares its panel with DeathScreen. With no lives left before the death there is
            // nothing to continue with, so Enter leads home here but continues there.
            case Screen.GameOver: f.StartRun(); f.Frames(30); f.Lives.LivesLeft = 0; f.DieAndWaitForButtons(); break;
        }
        // Run, Countdown, DeathSequence and Home fall to null and are not checked for a panel.
        var panel = screen switch
        {
            Screen.Settings => f.Ui.Settings,
            Screen.HowToPlay => f.Ui.HowToPlay,
            Screen.Credits => f.Ui.Credits,
            Screen.Privacy => f.Ui.Privacy,
            Screen.Achievements => f.Ui.Achievements,
            Screen.Pause => f.Ui.Pause,
            Screen.DeathScreen or Screen.GameOver => f.Ui.Death,
            Screen.FirstRun => f.Ui.FirstRun,
            _ => null,
        };
        if (panel is not null) Assert.True(UiFixture.Shown(panel), $"{screen} is not up");
    }

    /// <summary>
    /// Plays one frame with the press and then clears the input. Clearing must come after the
    /// frame, which reads it, and it makes the next call a new press and not a key held on.
    /// </summary>
    private static void Send(World world, Press press)
    {
        var next = world.Input.Next;
        switch (press)
        {
            case Press.Escape: next.SetKey(Key.Escape, true, true); break;
            case Press.P: next.SetKey(Key.P, true, true); break;
            case Press.Enter: next.SetKey(Key.Enter, true, true); break;
            case Press.Space: next.SetKey(Key.Space, true, true); break;
            case Press.PadA: next.SetPad(PadButton.A, true, true); break;
            case Press.PadB: next.SetPad(PadButton.B, true, true); break;
            case Press.PadStart: next.SetPad(PadButton.Start, true, true); break;
        }
        world.RunFrame(SessionFixture.Frame);
        next.Clear();
    }

    [Theory]
    [InlineData(Screen.Run, Press.Escape, Outcome.Paused)]
    [InlineData(Screen.Run, Press.P, Outcome.Paused)]
    [InlineData(Screen.Run, Press.PadStart, Outcome.Paused)]
    [InlineData(Screen.Run, Press.Enter, Outcome.Nothing)]
    [InlineData(Screen.Run, Press.PadB, Outcome.Nothing)]
    [InlineData(Screen.Pause, Press.Escape, Outcome.Resuming)]
    [InlineData(Screen.Pause, Press.P, Outcome.Resuming)]
    [InlineData(Screen.Pause, Press.Enter, Outcome.Resuming)]
    [InlineData(Screen.Pause, Press.PadB, Outcome.Resuming)]
    [InlineData(Screen.Countdown, Press.Escape, Outcome.Nothing)]
    [InlineData(Screen.Countdown, Press.P, Outcome.Nothing)]
    [InlineData(Screen.DeathSequence, Press.Escape, Outcome.Nothing)]
    [InlineData(Screen.DeathSequence, Press.Enter, Outcome.Nothing)]
    [InlineData(Screen.DeathScreen, Press.Enter, Outcome.Continuing)]
    [InlineData(Screen.DeathScreen, Press.PadA, Outcome.Continuing)]
    [InlineData(Screen.DeathScreen, Press.Escape, Outcome.Home)]
    [InlineData(Screen.DeathScreen, Press.P, Outcome.Nothing)]
    [InlineData(Screen.GameOver, Press.Enter, Outcome.Home)]
    [InlineData(Screen.GameOver, Press.Escape, Outcome.Home)]
    [InlineData(Screen.Settings, Press.Escape, Outcome.Home)]
    [InlineData(Screen.HowToPlay, Press.PadB, Outcome.Home)]
    [InlineData(Screen.Credits, Press.Enter, Outcome.Home)]
    [InlineData(Screen.Privacy, Press.Escape, Outcome.BackToCredits)]
    [InlineData(Screen.Privacy, Press.PadA, Outcome.BackToCredits)]
    [InlineData(Screen.Achievements, Press.Escape, Outcome.Home)]
    [InlineData(Screen.Home, Press.Enter, Outcome.StartedRun)]
    [InlineData(Screen.Home, Press.Space, Outcome.StartedRun)]
    [InlineData(Screen.Home, Press.Escape, Outcome.Nothing)]
    [InlineData(Screen.FirstRun, Press.Enter, Outcome.Welcomed)]
    [InlineData(Screen.FirstRun, Press.Escape, Outcome.Nothing)]
    public void A_key_on_a_screen_does_what_its_button_would_and_never_leaves_two_runs_or_a_stopped_clock(Screen screen, Press press, Outcome outcome)
    {
        // Only the FirstRun rows start with the welcome still to come; elsewhere it would stand in
        // the way of the route to the screen.
        using var f = new UiFixture(firstRun: screen == Screen.FirstRun);
        Bring(f, screen);
        // Everything from here to the press is a snapshot. It has to be taken after Bring, which
        // may itself start a run or stop the clock, and before Send.
        int runs = f.S.Stats.Runs;
        bool wasRunning = f.Sup.GameIsStart;
        float scaleBefore = f.World.Time.TimeScale;
        bool pausedBefore = UiFixture.Shown(f.Ui.Pause);
        bool deathBefore = UiFixture.Shown(f.Ui.Death);
        bool countdownBefore = f.Ui.HudMenu.IsResuming;

        Send(f.World, press);

        switch (outcome)
        {
            case Outcome.BackToCredits:
                Assert.False(UiFixture.Shown(f.Ui.Privacy));
                Assert.True(UiFixture.Shown(f.Ui.Credits));
                break;
            case Outcome.Paused:
                Assert.True(UiFixture.Shown(f.Ui.Pause));
                Assert.Equal(0, f.World.Time.TimeScale);
                break;
            case Outcome.Resuming:
                // The panel closes at once, but play waits for the countdown, so the time scale is
                // not checked here. The end of the test checks it once the countdown has had time
                // to finish.
                Assert.False(UiFixture.Shown(f.Ui.Pause));
                Assert.True(f.Ui.HudMenu.IsResuming, "the resume countdown did not start");
                break;
            case Outcome.Continuing:
                Assert.True(f.Ui.DeathMenu.IsContinuing, "the continue countdown did not start");
                break;
            case Outcome.Home:
                Assert.True(UiFixture.Shown(f.Ui.Home));
                Assert.False(f.Sup.GameIsStart);
                break;
            case Outcome.StartedRun:
                Assert.True(f.Sup.GameIsStart);
                Assert.Equal(runs + 1, f.S.Stats.Runs);
                break;
            case Outcome.Welcomed:
                Assert.True(UiFixture.Shown(f.Ui.Home));
                Assert.False(UiFixture.Shown(f.Ui.FirstRun));
                break;
            case Outcome.Nothing:
                Assert.Equal(wasRunning, f.Sup.GameIsStart);
                Assert.Equal(scaleBefore, f.World.Time.TimeScale);
                Assert.Equal(pausedBefore, UiFixture.Shown(f.Ui.Pause));
                Assert.Equal(deathBefore, UiFixture.Shown(f.Ui.Death));
                Assert.Equal(countdownBefore, f.Ui.HudMenu.IsResuming);
                // Compared with false and not with a snapshot, as no screen in the table begins in
                // the continue countdown; Countdown is the one after a pause.
                Assert.False(f.Ui.DeathMenu.IsContinuing);
                break;
        }

        // The same key again, then the same key pressed in every frame for a while: never a
        // second run, and once the countdowns are over the clock runs (or the death screen holds it).
        for (int n = 0; n < 30; n++) Send(f.World, press);
        // Gives the resume and continue countdowns time to run out before the clock is judged.
        f.Frames(600);
        // One more run is allowed even where the first press starts none. Enter on Credits goes
        // home, the next Enter starts a run, and the remaining ones must not start another.
        Assert.True(f.S.Stats.Runs <= runs + 1, $"{f.S.Stats.Runs - runs} runs started");
        // The run goes on unsteered through all those frames, so a death in that time is also a
        // valid reason for a clock that is not at normal speed.
        bool stoppedOnPurpose = UiFixture.Shown(f.Ui.Pause) || UiFixture.Shown(f.Ui.Death) || f.Lives.IsPlayerDie;
        if (!stoppedOnPurpose) Assert.Equal(1f, f.World.Time.TimeScale);
    }

    // ------------------------------------------------------------------ any window shape

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(400, 900)]
    [InlineData(3000, 1000)]
    public void The_whole_road_and_the_tank_anywhere_on_it_are_inside_the_window(int width, int height)
    {
        using var rig = new PlayerRig(width: width, height: height);
        rig.Step(2);
        var cam = rig.World.MainCamera!;
        var steer = rig.Steering;

        // Projects two opposite ground corners and requires the rectangle between them to lie in
        // the window, give or take half a pixel. Sorting is needed because a larger Z is higher on
        // the screen and so has the smaller Y: the low corner ends up with the larger Y.
        void Inside(string what, Vector3 low, Vector3 high)
        {
            var a = cam.GroundToScreen(low);
            var b = cam.GroundToScreen(high);
            float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
            Assert.True(x0 >= -0.5f && y0 >= -0.5f && x1 <= width + 0.5f && y1 <= height + 0.5f,
                $"{what} lies at ({x0:0},{y0:0})-({x1:0},{y1:0}) on a {width}x{height} window");
        }

        // The road: the asphalt the tank may use, from the soft rear line to the front border.
        Inside("the road", new Vector3(-4f, 0, steer.ZPlayerNegativeBorder), new Vector3(4f, 0, steer.ZPositiveBorder));
        // The tank at its start, at both sides and in the front corners of its rectangle. Shoved back
        // onto the soft rear line it sits on the bottom edge by design (half of it shows, on the
        // reference window too), so there its centre must show.
        var half = new Vector3(0.4f, 0, 0.55f);
        var start = PlayerContent.TankStart;
        // Five centres, each widened by half a hull of 0.8 by 1.1 units. The rear corners are left
        // out and handled by the loop below.
        foreach (var at in new[]
        {
            start, start with { X = steer.XNegativeBorder }, start with { X = steer.XPositiveBorder },
            new Vector3(steer.XNegativeBorder, 0, steer.ZPositiveBorder), new Vector3(steer.XPositiveBorder, 0, steer.ZPositiveBorder),
        })
            Inside($"the tank at {at}", at - half, at + half);
        // Both corners are the same point, so Inside tests just the centre and not the hull around
        // it.
        foreach (float x in new[] { steer.XNegativeBorder, steer.XPositiveBorder })
            Inside("the tank's centre on the soft rear line", new Vector3(x, 0, steer.ZPlayerNegativeBorder), new Vector3(x, 0, steer.ZPlayerNegativeBorder));
        // And the view is never cut to less than the reference 9 x 16.
        Assert.True(2 * cam.HalfWidth >= 9f - 1e-3f && 2 * cam.OrthographicSize >= 16f - 1e-3f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(400, 900)]
    public void Pickups_fly_to_their_slots_wherever_the_window_puts_them(int width, int height)
    {
        using var world = new World(new WorldOptions { Seed = 2, RethrowExceptions = true });
        var sup = GameBoot.Build(world, new BootOptions());
        // Resized after the game is built, so the camera and the slots have to follow the change.
        // The frames run next let both settle before they are read.
        world.Screen.Resize(width, height);
        for (int n = 0; n < 2; n++) world.RunFrame(1f / 60);
        var runner = sup.Player!.GetComponent<BuffRunner>()!;
        var cam = world.MainCamera!;
        // Pins the number of slots, so the loop cannot pass by having nothing to compare.
        Assert.Equal(5, runner.PointMoveBuff.Count);
        for (int k = 0; k < runner.PointMoveBuff.Count; k++)
        {
            // The two lists are paired by index: target k in the world must lie under slot k of
            // the HUD. Both are compared in window pixels and may differ by less than one.
            var slot = world.Ui.RectOf(runner.UIBuffTexture[k]).Center;
            var point = cam.GroundToScreen(runner.PointMoveBuff[k].Transform.Position);
            Assert.True(Vector2.Distance(slot, point) < 1f, $"slot {k} is drawn at {slot}, its pickups fly to {point}");
        }
    }

    /// <summary>
    /// Places are line and column, both counted from 1. A bad value is reported where the value
    /// begins: "steering " fills columns 1 to 9 and "steerspeed=" 10 to 20, so its value is at 21.
    /// An unknown or repeated key is reported where that key begins, and a missing key or a faulty
    /// line at column 1.
    /// </summary>
    [Theory]
    [InlineData("steering steerspeed=9\n", "(1,1): steering needs stickdeadzone=")]
    [InlineData("steering steerspeed=0 stickdeadzone=0.2\n", "(1,21): \"0\" must be above 0")]
    [InlineData("steering steerspeed=fast stickdeadzone=0.2\n", "(1,21): \"fast\" is not a number")]
    [InlineData("steering steerspeed=9 stickdeadzone=0.95\n", "(1,37): \"0.95\" is outside 0 to 0.9")]
    [InlineData("steering steerspeed=9 stickdeadzone=0.2 turbo=2\n", "(1,41): \"turbo\" does not apply to steering")]
    [InlineData("steering steerspeed=9 steerspeed=10 stickdeadzone=0.2\n", "(1,23): steerspeed= is written twice")]
    [InlineData("steering steerspeed=9 stickdeadzone=0.2\nsteering steerspeed=9 stickdeadzone=0.2\n", "(2,1): steering is already written at line 1")]
    [InlineData("steer_speed 9\n", "(1,1): expected \"steering")]
    [InlineData("# nothing\n", "(1,1): there is no steering line")]
    public void A_broken_controls_file_is_refused_with_the_place_to_fix(string text, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => ControlsContent.Parse(text));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void The_shipped_controls_file_reads()
    {
        // Loading is itself most of the test, since a file that breaks a rule throws before the
        // check is reached.
        var t = ControlsContent.Load();
        Assert.True(t.SteerSpeed > 0);
    }
}
