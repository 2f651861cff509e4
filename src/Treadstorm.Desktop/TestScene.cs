/*
 * Fills a world with entities at hard-coded or seeded places, so the same scene can be drawn again
 * and compared. Build and BuildCrowd are the two entry points: each sets up the camera and ground,
 * adds its sprites and lines, and ends with the heads-up display. World objects are laid out on x
 * and z with y as height, and their Order values layer them from the ground at -100 to the markers
 * at 50. The display is a separate tree under one canvas, where Widget places the parts by anchor,
 * pivot and offset.
 */
using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Names;

namespace Treadstorm.Desktop;

/// <summary>
/// Fixed scenes for checking the drawing without the game: one lopsided on purpose, so a picture
/// drawn mirrored or turned the wrong way is plain to see (and to test), and one crowded, for timing.
/// </summary>
internal static class TestScene
{
    /// <summary>Pure colours nothing else in the scene uses, so a test can find the markers by colour.</summary>
    public static readonly Color4 RightMarker = new(1, 0, 0);   // at +x
    public static readonly Color4 AheadMarker = new(0, 0, 1);   // at +z
    public static readonly Color4 TurnMarker = new(0, 1, 0);    // a bar turned 45 degrees toward +x

    /// <summary>
    /// The layout must stay lopsided: the house stands at x -5.5, z 2.5 and the tree at x 5.5, z
    /// -2.5, so flipping either axis puts them visibly in the wrong place. Keep that in mind when
    /// adding or moving objects.
    /// </summary>
    public static void Build(World world)
    {
        Sounds.RegisterAll(world);
        world.Time.TargetFrameRate = 60;
        Camera(world);
        Ground(world, 0);

        Sprite(world, "tank hull", Sprites.TankHull, PlayerContent.TankStart, new Vector2(0.8f, 1.1f), 10, 0);
        // Hull and tower are separate root entities, so the tower's 20 degrees are its own heading
        // and are not added to the hull's. It sits 0.1 higher and one order above, to show on top
        // of the hull.
        Sprite(world, "tank tower", Sprites.TowerStandard, PlayerContent.TankStart with { Y = 0.1f }, new Vector2(0.5f, 1.1f), 11, 20);
        Sprite(world, "premium hull", Sprites.TankHullPremium, PlayerContent.TankStart with { X = 2.2f }, new Vector2(0.8f, 1.1f), 10, -15);
        Sprite(world, "premium tower", Sprites.TowerDoublePremium, PlayerContent.TankStart with { X = 2.2f, Y = 0.1f }, new Vector2(0.65f, 1.1f), 11, 10);
        Sprite(world, "house", Sprites.House, new Vector3(-5.5f, 0, 2.5f), new Vector2(2.5f, 2.5f), 5, 0);
        Sprite(world, "tree", Sprites.Tree, new Vector3(5.5f, 0, -2.5f), new Vector2(1.2f, 1.2f), 6, 0);
        Sprite(world, "crate", Sprites.Crate, new Vector3(-2f, 0, 0.5f), new Vector2(0.7f, 0.7f), 5, 10);
        Sprite(world, "brick", Sprites.Brick, new Vector3(2f, 0, 1.5f), new Vector2(1f, 0.5f), 5, 0);
        var shot = Sprite(world, "bullet", Sprites.Bullet, new Vector3(0.3f, 0.2f, -2.5f), new Vector2(0.12f, 0.3f), 12, 20);
        shot.Color = new Color4(1, 1, 1, 1);

        Box(world, "marker +x", RightMarker, new Vector3(3.2f, 0, -1f), new Vector3(0.6f, 0.1f, 0.6f), 0);
        Box(world, "marker +z", AheadMarker, new Vector3(-1.2f, 0, 5.5f), new Vector3(0.6f, 0.1f, 0.6f), 0);
        // A long thin bar looks the same after a half turn but not after a mirroring: 45 degrees
        // becomes -45, so the way it leans gives away a wrong rotation sign.
        Box(world, "marker turn", TurnMarker, new Vector3(-3f, 0, -3f), new Vector3(0.25f, 0.1f, 2.2f), 45);

        var beam = world.CreateEntity("beam").AddComponent<LineRenderer>();
        // The beam starts at the crate's x and z, then narrows, changes colour and turns partly
        // transparent toward its far end, so swapped ends are easy to see.
        beam.SetPositions(new Vector3(-2f, 0.1f, 0.5f), new Vector3(2f, 0.1f, 4f));
        beam.StartWidth = 0.18f;
        beam.EndWidth = 0.06f;
        beam.Color = Color4.FromHex("#FFB000");
        beam.EndColor = Color4.FromHex("#FF3B30", 0.6f);
        beam.Material = "beam";
        beam.Order = 20;

        var label = world.CreateEntity("label");
        label.Transform.Position = new Vector3(2f, 0, 2.6f);
        var text = label.AddComponent<TextLabel>();
        text.Text = "+250";
        text.Size = 0.5f;
        text.Color = Color4.FromHex("#FFC857");
        text.Order = 30;

        Hud(world, fullSet: false);
    }

    /// <summary>A thousand sprites, a hundred lines and a full heads-up display, for the draw benchmark.</summary>
    public static void BuildCrowd(World world, int sprites = 1000, int lines = 100)
    {
        Sounds.RegisterAll(world);
        // The fixed scene asks for 60; a benchmark held to a rate would time the waiting as well
        // as the drawing.
        world.Time.TargetFrameRate = 0;
        Camera(world);
        Ground(world, 0);
        string[] names = [Sprites.Crate, Sprites.Brick, Sprites.Tree, Sprites.Bullet, Sprites.TankHull, Sprites.Bush, Sprites.Barrel, Sprites.Coin];
        // The fixed seed repeats the same crowd on each run. Sprites and lines draw from this one
        // sequence, so adding, removing or reordering a call shifts everything after it, and
        // timings no longer compare with those taken before.
        var rng = new Random(7);
        for (int i = 0; i < sprites; i++)
        {
            // NextSingle gives at least 0 and less than 1, so x runs from -4.5 up to 4.5 and z
            // from -8 up to 8. Draws of 0.5 and 0.25 give x 0 and z -4.
            var p = new Vector3(rng.NextSingle() * 9 - 4.5f, 0, rng.NextSingle() * 16 - 8);
            var s = Sprite(world, $"sprite {i}", names[i % names.Length], p, new Vector2(0.6f, 0.6f), i % 5, rng.NextSingle() * 360);
            // The list has eight names, an even number, so the shadow goes with the picture:
            // crates, trees, hulls and barrels cast one, while bricks, bullets, bushes and coins
            // do not.
            s.CastShadow = i % 2 == 0;
        }
        for (int i = 0; i < lines; i++)
        {
            var l = world.CreateEntity($"line {i}").AddComponent<LineRenderer>();
            l.SetPositions(new Vector3(rng.NextSingle() * 9 - 4.5f, 0, rng.NextSingle() * 16 - 8), new Vector3(rng.NextSingle() * 9 - 4.5f, 0, rng.NextSingle() * 16 - 8));
            l.Color = Color4.FromHex("#FF3B30");
            l.EndColor = Color4.FromHex("#FFB000");
            // Above the crowd's sprites, whose orders run from 0 to 4.
            l.Order = 8;
        }
        Hud(world, fullSet: true);
    }

    private static void Camera(World world)
    {
        var cam = world.CreateEntity("Main Camera");
        cam.Transform.Position = new Vector3(0, 20, 0);
        var c = cam.AddComponent<Camera>();
        c.OrthographicSize = 8;
        world.MainCamera = c;
    }

    private static void Ground(World world, float z)
    {
        // Three tiles 16 long, set 16 apart, meet edge to edge and cover z - 24 to z + 24.
        // Changing the tile size without the offsets would leave gaps or overlaps.
        foreach (float dz in new[] { -16f, 0f, 16f })
            Sprite(world, "ground", Sprites.GroundTile, new Vector3(0, 0, z + dz), new Vector2(16, 16), -100, 0, shadow: false);
    }

    /// <summary>
    /// Returns the renderer so a caller can set what the parameters leave out, as Build does with
    /// the bullet's colour. The yaw is in degrees.
    /// </summary>
    private static SpriteRenderer Sprite(World world, string name, string sprite, Vector3 at, Vector2 size, int order, float yaw, bool shadow = true)
    {
        var e = world.CreateEntity(name);
        e.Transform.Position = at;
        e.Transform.Rotation = MathX.Yaw(yaw);
        var s = e.AddComponent<SpriteRenderer>();
        s.Sprite = sprite;
        s.Size = size;
        s.Order = order;
        s.CastShadow = shadow;
        return s;
    }

    private static void Box(World world, string name, Color4 color, Vector3 at, Vector3 size, float yaw)
    {
        var e = world.CreateEntity(name);
        e.Transform.Position = at;
        e.Transform.Rotation = MathX.Yaw(yaw);
        var m = e.AddComponent<MeshRenderer>();
        m.Shape = MeshShape.Box;
        m.Size = size;
        m.Color = color;
        // Higher than the other orders in these scenes, the label's 30 being the next, so no other
        // world object hides a marker whose colour a test looks for.
        m.Order = 50;
    }

    /// <summary>
    /// Both anchors are the same point, so the widget keeps its given size instead of stretching
    /// with its parent. The anchor is a fraction of the parent, with y growing downward; the pivot
    /// is the widget's own point placed there, then shifted by position. For the pause button, (1,
    /// 0) twice with (-30, 30) puts its top right corner 30 in from the right and 30 down.
    /// </summary>
    private static Entity Widget(Entity parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var e = parent.CreateChild(name);
        var r = e.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.Position = position;
        r.Size = size;
        return e;
    }

    private static void Hud(World world, bool fullSet)
    {
        var root = world.CreateEntity("HUD");
        root.AddComponent<UiCanvas>().SortOrder = 1;
        LevelBarAndScore(root);
        HealthAndLives(root);
        MessageStrip(root);
        StartPanel(root);
        if (!fullSet) return;
        BuffSlots(root);
        RankAndHowToPlay(root);
    }

    /// <summary>The level bar across the top, the score and the combo under it.</summary>
    private static void LevelBarAndScore(Entity root)
    {
        var top = new Vector2(0.5f, 0);
        var progress = Widget(root, "progress", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(1080, 14));
        var ps = progress.AddComponent<UiSlider>();
        ps.Value = 0.4f;

        // This box ends at 40 + 90 = 130, exactly where the combo begins, so making it taller
        // means moving the combo down.
        var score = Widget(root, "score", top, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 90)).AddComponent<UiText>();
        score.Text = "12 480";
        score.FontSize = 72;
        score.MonospaceDigits = true;
        var combo = Widget(root, "combo", top, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(600, 60)).AddComponent<UiText>();
        combo.Text = "RAMPAGE  X4";
        combo.FontSize = 40;
        combo.Color = Color4.FromHex("#FFC857");
    }

    /// <summary>The health bar on the left, the pause button and three lives on the right.</summary>
    private static void HealthAndLives(Entity root)
    {
        var health = Widget(root, "health", Vector2.Zero, Vector2.Zero, new Vector2(30, 40), new Vector2(400, 36));
        var hs = health.AddComponent<UiSlider>();
        hs.Value = 0.7f;
        hs.FillColor = Color4.FromHex("#66BB6A");

        var pause = Widget(root, "pause", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 30), new Vector2(120, 120));
        var pb = pause.AddComponent<UiButton>();
        pb.Icon = Sprites.IconPause;
        pb.Color = Color4.White;
        for (int i = 0; i < 3; i++)
        {
            // The right edges fall at -170, -240 and -310, which leaves 10 between icons 60 wide.
            // The pause button's left edge is at -150, so the first life clears it by 20, and both
            // are centred at y 90.
            var life = Widget(root, $"life {i}", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-170 - i * 70, 60), new Vector2(60, 60));
            life.AddComponent<UiImage>().Texture = Sprites.IconLife;
            life.GetComponent<UiImage>()!.Color = Color4.FromHex("#FF3B30");
        }
    }

    /// <summary>The message strip a third of the way down.</summary>
    private static void MessageStrip(Entity root)
    {
        var strip = Widget(root, "message", new Vector2(0.5f, 0.33f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 110));
        strip.AddComponent<UiPanel>().Color = new Color4(0.118f, 0.137f, 0.169f, 0.6f);
        var msg = strip.CreateChild("text");
        // Stretched over its parent, so the text area follows the strip if that is resized.
        msg.AddComponent<UiRect>().Stretch();
        var mt = msg.AddComponent<UiText>();
        mt.Text = "Treadstorm: left side up";
        mt.FontSize = 52;
    }

    /// <summary>The panel with the start button at the bottom.</summary>
    private static void StartPanel(Entity root)
    {
        // Covers 60 to 260 above the bottom edge; the buff slots are placed high enough to clear
        // it.
        var panel = Widget(root, "panel", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(640, 200));
        var pp = panel.AddComponent<UiPanel>();
        pp.CornerRadius = 32;
        var button = Widget(panel, "button", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 130));
        button.AddComponent<UiButton>();
        var bt = button.CreateChild("caption");
        bt.AddComponent<UiRect>().Stretch();
        var btt = bt.AddComponent<UiText>();
        btt.Text = "START";
        btt.FontSize = 60;
        btt.Color = Color4.FromHex("#1E232B");
        btt.Shadow = false;
    }

    /// <summary>Five buff slots with their timers.</summary>
    private static void BuffSlots(Entity root)
    {
        for (int i = 0; i < 5; i++)
        {
            // Slots start at 30, 165, 300, 435 and 570, leaving 15 between them, and their lower
            // edges lie 300 above the bottom of the canvas.
            var slot = Widget(root, $"buff {i}", new Vector2(0, 1), new Vector2(0, 1), new Vector2(30 + i * 135, -300), new Vector2(120, 120));
            slot.AddComponent<UiPanel>().CornerRadius = 20;
            var icon = Widget(slot, "icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
            icon.AddComponent<UiImage>().Texture = Sprites.IconStar;
            // Hangs under its slot: the top is 8 below the slot's lower edge and the bar is 14
            // tall, so it ends 22 below, at 278 above the canvas bottom. That is 18 clear of the
            // start panel.
            var bar = Widget(slot, "timer", new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(120, 14));
            // Gives 0.2, 0.4, 0.6, 0.8 and 1, so each slot shows a different level and the last is
            // full.
            bar.AddComponent<UiSlider>().Value = 0.2f * (i + 1);
        }
    }

    /// <summary>A rank badge and the how-to-play text.</summary>
    private static void RankAndHowToPlay(Entity root)
    {
        // Starts at y 100, under the health bar, which ends at 40 + 36 = 76.
        var rank = Widget(root, "rank", new Vector2(0, 0), Vector2.Zero, new Vector2(30, 100), new Vector2(90, 90));
        rank.AddComponent<UiImage>().Texture = Sprites.Rank(3);
        var how = Widget(root, "how to play", new Vector2(0.5f, 0.55f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 300));
        var ht = how.AddComponent<UiText>();
        ht.Text = "Drag anywhere to steer. Your tower fires by itself: line up shots on crates, bricks and houses, and chain kills for a combo.";
        ht.FontSize = 40;
        ht.Bold = false;
    }
}
