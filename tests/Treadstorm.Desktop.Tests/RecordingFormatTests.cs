using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Replay;

namespace Treadstorm.Desktop.Tests;

public class RecordingFormatTests
{
    private readonly record struct Seen(float Delta, bool Focus, Vector2 Pointer, bool Down, bool Held, bool Up, string Keys, string Pad, Vector2 Stick, int W, int H);

    private static Seen Look(World world, float delta, bool focus)
    {
        var n = world.Input.Next;
        string keys = string.Concat(Enumerable.Range(1, (int)Key.Count - 1).Select(k => (n.KeyPressed((Key)k) ? "p" : "") + (n.KeyHeld((Key)k) ? "h" : "") + ","));
        string pad = string.Concat(Enumerable.Range(1, (int)PadButton.Count - 1).Select(b => (n.PadPressed((PadButton)b) ? "p" : "") + (n.PadIsHeld((PadButton)b) ? "h" : "") + ","));
        return new Seen(delta, focus, n.PointerPosition, n.PointerDown, n.PointerHeld, n.PointerUp, keys, pad, n.LeftStick, world.Screen.Width, world.Screen.Height);
    }

    [Fact]
    public void Every_kind_of_input_comes_back_frame_for_frame_with_the_start_of_the_session()
    {
        var file = Path.Combine(FrontEnd.TempDir("format"), "all.rec");
        var seen = new List<Seen>();
        var start = new RecordedStart(-7, true, false, true, 0.25f, 0.5f, "{\"ints\":{}}"u8.ToArray(), null) { ScreenShake = false };
        using (var world = new World())
        using (var rec = Recorder.Create(file, start))
        {
            var next = world.Input.Next;
            for (int f = 0; f < 200; f++)
            {
                next.Clear();
                // Long stretches of nothing changing, broken by presses, holds, drags and resizes.
                if (f is >= 10 and < 40) { next.PointerHeld = true; next.PointerPosition = new Vector2(100 + f * 0.5f, 300.25f); }
                next.PointerDown = f == 10;
                next.PointerUp = f == 40;
                if (f is >= 50 and < 90) next.SetKey(Key.Left, f == 50, true);
                if (f is >= 60 and < 70) next.SetKey(Key.W, f == 60, true);
                if (f == 95) next.SetKey(Key.Escape, true, false); // pressed and let go within one frame
                if (f is >= 100 and < 130) next.SetPad(PadButton.DpadUp, f == 100, true);
                if (f == 131) next.SetPad(PadButton.Start, true, true);
                if (f is >= 140 and < 160) next.LeftStick = new Vector2(0.1f * (f - 140) / 20f, -0.75f);
                if (f >= 170) world.Screen.Resize(1280, 720);
                float delta = f % 3 == 0 ? 1f / 60f : 0.0171f + f * 1e-6f;
                bool focus = f == 180;
                seen.Add(Look(world, delta, focus));
                rec.Capture(world, delta, focus);
            }
            Assert.EndsWith("written to " + Path.GetFullPath(file), rec.Finish());
        }

        var back = Recording.Load(file);
        Assert.Equal(200, back.FrameCount);
        Assert.Equal(start with { Settings = null }, back.Start with { Settings = null });
        Assert.Equal(start.Settings, back.Start.Settings);
        Assert.Null(back.Start.Services);
        using var replay = new World();
        for (int f = 0; f < 200; f++)
        {
            // Leftovers in the next frame (here: a held key) must not leak into the replayed one.
            replay.Input.Next.SetKey(Key.Z, true, true);
            float delta = back.Apply(f, replay, out bool focus);
            Assert.Equal(seen[f], Look(replay, delta, focus));
        }
    }
}
