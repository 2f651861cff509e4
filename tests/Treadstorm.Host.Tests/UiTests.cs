/*
 * Drives canvases and widgets with a scripted pointer and checks which widget gets the press,
 * click or drag. Screen and Widget build the layout; Press sets the pointer for the next frame and
 * runs it, and Tap is a press frame followed by a release frame. Widgets are placed in 1080 x 1920
 * layout units but the pointer moves in window pixels, so layout (540, 960) is pixel (270, 480).
 */
using System.Numerics;

namespace Treadstorm.Host.Tests;

public class UiTests
{
    // 540 x 960 window: the reference 1080 x 1920 layout at half scale.
    private static (World world, Entity canvas) Screen()
    {
        var world = TestWorlds.New();
        var canvas = world.CreateEntity("canvas");
        canvas.AddComponent<UiCanvas>();
        return (world, canvas);
    }

    private static Entity Widget(Entity parent, string name, Vector2 centre, Vector2 size)
    {
        var e = parent.CreateChild(name);
        var r = e.AddComponent<UiRect>();
        // With both anchors at zero, Position counts from the parent's origin corner and gives the
        // widget's centre.
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Position = centre;
        r.Size = size;
        return e;
    }

    private static void Press(World world, Vector2 at, bool down, bool held, bool up)
    {
        // All four pointer fields are set on each call, so nothing is left over from the frame
        // before.
        var n = world.Input.Next;
        n.PointerPosition = at;
        n.PointerDown = down;
        n.PointerHeld = held;
        n.PointerUp = up;
        world.RunFrame(1f / 60);
    }

    private static void Tap(World world, Vector2 at, Vector2? releaseAt = null)
    {
        Press(world, at, down: true, held: true, up: false);
        Press(world, releaseAt ?? at, down: false, held: false, up: true);
    }

    [Fact]
    public void A_press_reaches_the_topmost_interactable_button_and_clicks_on_release_over_it()
    {
        var (world, canvas) = Screen();
        int below = 0, above = 0;
        Widget(canvas, "below", new Vector2(540, 960), new Vector2(400, 200)).AddComponent<UiButton>().OnClick = () => below++;
        // Shares its centre with the first button but is created after it, which puts it on top.
        var top = Widget(canvas, "above", new Vector2(540, 960), new Vector2(200, 100)).AddComponent<UiButton>();
        top.OnClick = () => above++;

        Tap(world, new Vector2(270, 480));
        Assert.Equal((0, 1), (below, above));

        // In pixels the small button spans 220..320 across and the big one 170..370, so 180 hits
        // only the big one.
        Tap(world, new Vector2(180, 480)); // outside the small one, inside the big one
        Assert.Equal((1, 1), (below, above));

        Tap(world, new Vector2(270, 480), releaseAt: new Vector2(10, 10)); // dragged off: no click
        Assert.Equal((1, 1), (below, above));

        top.Interactable = false; // lets the press through to the one beneath
        Tap(world, new Vector2(270, 480));
        Assert.Equal((2, 1), (below, above));
    }

    [Fact]
    public void A_blocking_panel_on_a_higher_canvas_swallows_the_press()
    {
        var (world, canvas) = Screen();
        int clicks = 0;
        Widget(canvas, "button", new Vector2(540, 960), new Vector2(200, 100)).AddComponent<UiButton>().OnClick = () => clicks++;
        var overlay = world.CreateEntity("overlay");
        var overlayCanvas = overlay.AddComponent<UiCanvas>();
        overlayCanvas.SortOrder = 10;
        var panel = Widget(overlay, "panel", new Vector2(540, 960), new Vector2(1080, 1920));
        panel.AddComponent<UiPanel>();

        // The panel has nothing to click, yet it takes the press. The tap is split in two so that
        // PointerOverUi can be read while the pointer is down.
        Press(world, new Vector2(270, 480), down: true, held: true, up: false);
        Assert.True(world.Input.PointerOverUi);
        Press(world, new Vector2(270, 480), down: false, held: false, up: true);
        Assert.Equal(0, clicks);

        overlayCanvas.SortOrder = -1; // sent below at run time: the button is on top now
        Tap(world, new Vector2(270, 480));
        Assert.Equal(1, clicks);

        // Back on top before being switched off, so only the inactive state can explain the click
        // getting through.
        overlayCanvas.SortOrder = 10;
        overlay.SetActive(false);
        Tap(world, new Vector2(270, 480));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_slider_follows_a_drag_that_began_on_it_and_stays_in_range()
    {
        var (world, canvas) = Screen();
        var s = Widget(canvas, "volume", new Vector2(540, 960), new Vector2(800, 80)).AddComponent<UiSlider>();
        s.Interactable = true;
        var seen = new List<float>();
        s.OnValueChanged = seen.Add;
        // The slider spans 70..470 screen pixels across.
        Press(world, new Vector2(170, 480), down: true, held: true, up: false);
        // (170 - 70) / 400 = 0.25; only the horizontal position counts.
        Assert.Equal(0.25f, s.Value, 4);
        Press(world, new Vector2(370, 300), down: false, held: true, up: false); // off the bar vertically: still dragging
        Assert.Equal(0.75f, s.Value, 4);
        // Past the right end the value is clamped to 1, and the drag goes on.
        Press(world, new Vector2(900, 480), down: false, held: true, up: false);
        Assert.Equal(1f, s.Value);
        Press(world, new Vector2(900, 480), down: false, held: false, up: true);
        Press(world, new Vector2(70, 480), down: false, held: true, up: false); // a held pointer that did not start on it
        Assert.Equal(1f, s.Value);
        // One call for each change: 0.25, 0.75 and 1. The release and the stray held pointer add
        // none.
        Assert.Equal(3, seen.Count);
    }
}
