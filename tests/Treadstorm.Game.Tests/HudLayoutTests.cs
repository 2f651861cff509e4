using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Events;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Tests;

/// <summary>The HUD never hides any place the tank can be, whatever the window's shape, and the rear
/// line painted on the road is in sight in every one of them.</summary>
public class HudLayoutTests
{
    [Theory]
    [InlineData(540, 960)]    // the phone-like default
    [InlineData(340, 600)]    // the smallest window allowed
    [InlineData(270, 480)]    // smaller still, as a window manager may make it
    [InlineData(400, 1300)]   // tall and narrow
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]  // very wide
    public void No_hud_figure_covers_a_place_the_tank_can_reach_and_the_rear_line_is_in_sight(int width, int height)
    {
        using var world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true, Offline = true });
        world.Screen.Resize(width, height);
        var sup = GameBoot.Build(world, new BootOptions());
        world.Settings.SetInt(SessionController.FirstRunKey, 1);
        for (int n = 0; n < 3; n++) world.RunFrame(1f / 60);
        sup.StartGame();
        for (int n = 0; n < 3; n++) world.RunFrame(1f / 60);
        var hud = SessionScreens.Of(world)!.Hud!;
        Assert.True(hud.ActiveInWorld);
        // The combo's figures too, as they stand in the middle of a combo, with their plate.
        var score = ScoreKeeper.Of(world)!;
        for (int n = 0; n < 5; n++) score.PlusComboScore();
        score.ComboTimeLeft = score.RestartComboTimer;
        for (int n = 0; n < 2; n++) world.RunFrame(1f / 60);
        Assert.Contains(hud.GetComponentsInChildren<UiPanel>(), p => p.Entity.Name == "ComboPlate");
        // And a notice on the message line.
        SessionScreens.Of(world)!.MessageLine!.Strip!.Entity.SetActive(true);
        SessionScreens.Of(world)!.MessageLine!.Text!.Text = "New sector ahead";

        // The tank's extreme places: each corner of the rectangle its centre may reach, widened by the hull.
        var cam = world.MainCamera!;
        var steer = sup.TankControl!.GetComponent<Treadstorm.Game.Player.DragSteering>()!;
        var near = cam.GroundToScreen(new Vector3(steer.XNegativeBorder - 0.4f, 0, steer.ZPositiveBorder + 0.55f));
        var far = cam.GroundToScreen(new Vector3(steer.XPositiveBorder + 0.4f, 0, steer.ZNegativeBorder - 0.55f));
        var reach = new ScreenRect(near.X, near.Y, far.X - near.X, far.Y - near.Y);

        // The attacks' warning signs: the sniper's anywhere along its row, the barrage's by each launcher.
        var signs = new List<ScreenRect>
        {
            Around(cam, new Vector3(0, 0, SniperAttack.SignZ), 2 * steer.XPositiveBorder + 1.2f),
            Around(cam, MissileBarrage.LeftPlace + new Vector3(0, 0, EventContent.BarrageSignOffset), 1.2f),
            Around(cam, MissileBarrage.RightPlace + new Vector3(0, 0, EventContent.BarrageSignOffset), 1.2f),
        };

        var seen = 0;
        foreach (var e in Widgets(hud))
        {
            if (e.Name == "RearLineGlow") continue; // the warning glow itself, which rises from the edge by design
            var r = world.Ui.RectOf(e);
            seen++;
            bool overlaps = Overlap(r, reach);
            Assert.False(overlaps, $"{e.Name} at {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0} covers the tank's reach from {reach.Y:0} down in {width}x{height}");
            foreach (var sign in signs)
                Assert.False(Overlap(r, sign), $"{e.Name} covers a warning sign at {sign.X:0},{sign.Y:0} in {width}x{height}");
        }
        Assert.True(seen > 10, $"only {seen} widgets");

        // The plates stand side by side: two half-dark plates crossing show a darker strip.
        var plates = Widgets(hud).Where(e => e.Name.EndsWith("Plate", StringComparison.Ordinal)).Select(e => (e.Name, Rect: world.Ui.RectOf(e))).ToList();
        Assert.True(plates.Count >= 5, $"only {plates.Count} plates");
        foreach (var a in plates)
            foreach (var b in plates)
                if (string.CompareOrdinal(a.Name, b.Name) < 0)
                    Assert.False(Overlap(a.Rect, b.Rect), $"{a.Name} overlaps {b.Name} in {width}x{height}");

        // Where the window leaves room beside the road, the armour bar hugs the road's left side: off
        // the road, and not out in the window's far corner.
        if (width * 9 >= height * 16)
        {
            var bar = world.Ui.RectOf(SessionScreens.Of(world)!.HealthBar!.Entity);
            float roadLeft = cam.GroundToScreen(new Vector3(-4.5f, 0, 0)).X;
            Assert.InRange(bar.X + bar.Width, roadLeft - bar.Width, roadLeft);
        }

        // The hard line is on the screen, above the bottom edge.
        float line = cam.GroundToScreen(new Vector3(0, 0, steer.ZNegativeBorder)).Y;
        Assert.InRange(line, 0, height - 2);
    }

    [Fact]
    public void The_level_bar_and_the_hearts_say_what_they_count()
    {
        using var world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true, Offline = true });
        var sup = GameBoot.Build(world, new BootOptions());
        world.Settings.SetInt(SessionController.FirstRunKey, 1);
        for (int n = 0; n < 3; n++) world.RunFrame(1f / 60);
        sup.StartGame();
        string Shown(string name)
        {
            for (int n = 0; n < 2; n++) world.RunFrame(1f / 60);
            return SessionScreens.Of(world)!.Hud!.GetComponentsInChildren<UiText>(true).Single(t => t.Entity.Name == name).Text;
        }

        Assert.Equal("LEVEL 1", Shown("LevelLabel"));
        sup.Levels!.CurrentLevel = 3;
        Assert.Equal("LEVEL 3", Shown("LevelLabel"));
        Treadstorm.Game.Road.GroundStream.Of(world)!.EndGame = true;
        Assert.Equal("FINAL STRETCH", Shown("LevelLabel"));
        LivesAndContinues.Of(world)!.LivesLeft = 2;
        Assert.Equal("x2", Shown("ContinuesCount"));
        LivesAndContinues.Of(world)!.LivesLeft = 0;
        Assert.Equal("x0", Shown("ContinuesCount"));
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // The screen square of a sign 1.2 units high and <paramref name="wide"/> wide, centred at <paramref name="at"/>.
    private static ScreenRect Around(Camera cam, Vector3 at, float wide)
    {
        var a = cam.GroundToScreen(at + new Vector3(-wide / 2, 0, 0.6f));
        var b = cam.GroundToScreen(at + new Vector3(wide / 2, 0, -0.6f));
        return new ScreenRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    // The drawn widgets of the HUD that are shown now.
    private static IEnumerable<Entity> Widgets(Entity root)
    {
        foreach (var t in root.Transform.Children)
        {
            var e = t.Entity;
            if (!e.ActiveInWorld) continue;
            if (e.GetComponent<UiText>() is { Text.Length: > 0 } || e.GetComponent<UiImage>() is not null
                || e.GetComponent<UiSlider>() is not null || e.GetComponent<UiPanel>() is not null || e.GetComponent<UiButton>() is not null)
                yield return e;
            foreach (var c in Widgets(e)) yield return c;
        }
    }
}
