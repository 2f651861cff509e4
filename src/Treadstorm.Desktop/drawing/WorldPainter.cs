using System.Numerics;
using Raylib_cs;
using Treadstorm.Desktop.Art;
using Treadstorm.Host;

namespace Treadstorm.Desktop.Drawing;

/// <summary>
/// Draws the world's renderers through the main camera, lowest order first and, within an order,
/// in the order they were made. x runs right and z up the screen; an entity's yaw turns its
/// picture clockwise, as a positive turn takes +z toward +x.
/// </summary>
internal sealed class WorldPainter
{
    // Shadows fall a little toward -x and -z, as if the sun stood up and to the right.
    private static readonly Vector2 ShadowOffset = new(-0.09f, -0.13f);
    private const float ShadowAlpha = 0.38f;
    private static readonly Color4 NoCameraBackground = Color4.FromHex("#5B8C3A");

    // The ground tiles are 16 units wide. A window wider than that (landscape, fullscreen) sees past
    // their edges; there the ground fades into a calm dark frame instead of ending in a hard line.
    private const float GroundHalfWidth = 8f;
    private const float FrameFade = 1.2f;
    private static readonly Color FrameColor = new(30, 35, 43, 235);

    private readonly SpriteLibrary _sprites;
    private readonly TextPainter _text;
    private readonly FontSet _fonts;

    private Renderer[] _order = new Renderer[256];
    private long[] _keys = new long[256];
    private string?[] _lastSprite = new string?[256];
    private int[] _spriteId = new int[256];
    private int _count;
    private Color4[] _restColor = [];
    private bool[] _restKnown = [];
    private int _version = -1;
    private RenderList? _list;

    public IDrawTarget Target { get; set; }

    /// <summary>Renderers drawn and culled in the last frame.</summary>
    public int Drawn { get; private set; }
    public int Culled { get; private set; }

    public WorldPainter(IDrawTarget target, SpriteLibrary sprites, FontSet fonts)
    {
        Target = target;
        _sprites = sprites;
        _fonts = fonts;
        _text = new TextPainter(target);
    }

    public void Paint(World world)
    {
        _text.Target = Target;
        var cam = world.MainCamera;
        var bg = cam is not null && cam.IsLive ? cam.Background : NoCameraBackground;
        Target.Clear(bg.ToColor() with { A = 255 });
        if (cam is null || !cam.IsLive) return;

        Sort(world.Render);
        // The draw offset (a shake) moves only the picture, never the camera.
        var cp = cam.Transform.Position + new Vector3(cam.DrawOffset.X, 0, cam.DrawOffset.Y);
        float ppu = cam.PixelsPerUnit;
        float hw = world.Screen.Width * 0.5f, hh = world.Screen.Height * 0.5f;
        var view = new View(cp.X, cp.Z, ppu, hw, hh);
        Drawn = Culled = 0;

        for (int i = 0; i < _count; i++)
        {
            var r = _order[i];
            if (!r.IsVisible) continue;
            if (r is SpriteRenderer s)
            {
                DrawSprite(s, i, view);
                continue;
            }
            Target.Solid(false);
            switch (r)
            {
                case MeshRenderer m: DrawMesh(m, view); break;
                case LineRenderer l: DrawLine(l, view); break;
                case TextLabel t: DrawLabel(t, view); break;
            }
        }
        Target.Solid(false);
        Target.Additive(false);
        DrawFrame(view, world.Screen.Width, world.Screen.Height);
    }

    private void DrawFrame(in View view, float width, float height)
    {
        float left = view.ToScreen(new Vector3(-GroundHalfWidth, 0, view.CamZ)).X;
        if (left <= 0) return;
        float right = view.ToScreen(new Vector3(GroundHalfWidth, 0, view.CamZ)).X;
        float fade = FrameFade * view.Ppu;
        var clear = FrameColor with { A = 0 };
        // The fade starts at the tiles' edge; beyond it the frame is solid.
        if (left - fade > 0) Target.Rect(0, 0, left - fade, height, FrameColor);
        Target.Quad(new Vector2(left - fade, 0), new Vector2(left, 0), new Vector2(left, height), new Vector2(left - fade, height),
            FrameColor, clear, clear, FrameColor);
        if (right + fade < width) Target.Rect(right + fade, 0, width - right - fade, height, FrameColor);
        Target.Quad(new Vector2(right, 0), new Vector2(right + fade, 0), new Vector2(right + fade, height), new Vector2(right, height),
            clear, FrameColor, FrameColor, clear);
    }

    private readonly record struct View(float CamX, float CamZ, float Ppu, float HalfW, float HalfH)
    {
        public Vector2 ToScreen(Vector3 p) => new(HalfW + (p.X - CamX) * Ppu, HalfH - (p.Z - CamZ) * Ppu);

        /// <summary>False when a thing of this many pixels across at <paramref name="s"/> lies wholly off the screen.</summary>
        public bool OnScreen(Vector2 s, float radius) =>
            s.X + radius >= 0 && s.X - radius <= HalfW * 2 && s.Y + radius >= 0 && s.Y - radius <= HalfH * 2;
    }

    /// <summary>Keeps a copy of the renderers sorted by order, then creation; re-sorts only when
    /// something joined, left or changed its order.</summary>
    private void Sort(RenderList list)
    {
        var all = list.All;
        bool rebuild = !ReferenceEquals(list, _list) || list.Version != _version;
        if (!rebuild)
        {
            for (int i = 0; i < _count; i++)
                if ((int)(_keys[i] >> 32) != _order[i].Order) { rebuild = true; break; }
            if (!rebuild) return;
        }
        _list = list;
        _version = list.Version;
        _count = all.Count;
        if (_order.Length < _count)
        {
            int n = Math.Max(_count, _order.Length * 2);
            Array.Resize(ref _order, n);
            Array.Resize(ref _keys, n);
            Array.Resize(ref _lastSprite, n);
            Array.Resize(ref _spriteId, n);
        }
        for (int i = 0; i < _count; i++)
        {
            var r = all[i];
            _order[i] = r;
            // The list holds renderers in creation order, so the index breaks ties stably.
            _keys[i] = ((long)r.Order << 32) | (uint)i;
        }
        Array.Sort(_keys, _order, 0, _count);
        Array.Clear(_lastSprite, 0, _count);
    }

    private static float YawDegrees(Treadstorm.Host.Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    private void DrawSprite(SpriteRenderer s, int slot, View v)
    {
        var t = s.Transform;
        var p = t.Position;
        var scale = t.LossyScale;
        var size = new Vector2(s.Size.X * MathF.Abs(scale.X), s.Size.Y * MathF.Abs(scale.Z)) * v.Ppu;
        var at = v.ToScreen(p);
        if (!v.OnScreen(at, (size.X + size.Y) * 0.75f + 8)) { Culled++; return; }
        Drawn++;

        // Sprite names are constants, so a reference check usually spares the lookup.
        if (!ReferenceEquals(_lastSprite[slot], s.Sprite))
        {
            _spriteId[slot] = _sprites.IdOf(s.Sprite);
            _lastSprite[slot] = s.Sprite;
        }
        int id = _spriteId[slot];
        ref var tex = ref _sprites[id];
        float yaw = YawDegrees(t);
        var color = tex.Tintable ? s.Color : RelativeTint(id, s.Color);

        if (s.CastShadow && tex.HasShadow && color.A > 0.05f)
        {
            Target.Solid(false);
            var sat = at + new Vector2(ShadowOffset.X, -ShadowOffset.Y) * v.Ppu * (0.6f + MathF.Max(0, p.Y) * 0.5f);
            var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(255 * ShadowAlpha * MathF.Min(1, color.A)));
            Target.Texture(tex.Shadow, tex.ShadowSrc, sat, new Vector2(size.X * tex.ShadowScaleX, size.Y * tex.ShadowScaleY), yaw, shade);
        }
        bool glow = s.Material is "glow" or "additive";
        if (glow) Target.Additive(true);
        var tint = color.ToColor();
        float over = color.Overbright();
        // A wholly opaque picture (a ground tile) hides what is under it: no blending, same picture.
        // The state stays on across a run of such pictures and goes off before anything else.
        Target.Solid(tex.Opaque && !glow && tint.A == 255 && over <= 0);
        Target.Texture(tex.Texture, tex.Src, at, size, yaw, tint);
        // Colours past 1 (a hit flash) light the picture toward white.
        if (over > 0)
        {
            Target.Additive(true);
            byte k = (byte)(255 * over * MathF.Min(1, color.A));
            Target.Texture(tex.Texture, tex.Src, at, size, yaw, new Color(k, k, k, k));
        }
        if (glow || over > 0) Target.Additive(false);
    }

    /// <summary>A painted picture's colour read against the colour its kind first appeared with:
    /// at rest it shows as painted; a flash, fade or tint shows as the change from rest.</summary>
    private Color4 RelativeTint(int id, Color4 c)
    {
        if (id >= _restKnown.Length)
        {
            Array.Resize(ref _restKnown, _sprites.Count);
            Array.Resize(ref _restColor, _sprites.Count);
        }
        if (!_restKnown[id])
        {
            _restKnown[id] = true;
            _restColor[id] = c;
        }
        var r = _restColor[id];
        return new Color4(Rel(c.R, r.R), Rel(c.G, r.G), Rel(c.B, r.B), c.A);
    }

    private static float Rel(float now, float rest) => (now + 0.04f) / (rest + 0.04f);

    private void DrawMesh(MeshRenderer m, View v)
    {
        var t = m.Transform;
        var scale = t.LossyScale;
        var size = new Vector2(m.Size.X * MathF.Abs(scale.X), m.Size.Z * MathF.Abs(scale.Z)) * v.Ppu;
        var at = v.ToScreen(t.Position);
        if (!v.OnScreen(at, (size.X + size.Y) * 0.75f + 8)) { Culled++; return; }
        Drawn++;
        var col = m.Color.ToColor();
        if (m.CastShadow)
        {
            var sat = at + new Vector2(ShadowOffset.X, -ShadowOffset.Y) * v.Ppu;
            var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(255 * ShadowAlpha * 0.8f * MathF.Min(1, m.Color.A)));
            DrawShape(m.Shape, sat, size, YawDegrees(t), shade);
        }
        DrawShape(m.Shape, at, size, YawDegrees(t), col);
        float over = m.Color.Overbright();
        if (over > 0)
        {
            Target.Additive(true);
            byte k = (byte)(255 * over);
            DrawShape(m.Shape, at, size, YawDegrees(t), new Color(k, k, k, k));
            Target.Additive(false);
        }
    }

    private void DrawShape(MeshShape shape, Vector2 at, Vector2 size, float yaw, Color col)
    {
        switch (shape)
        {
            case MeshShape.Sphere:
            case MeshShape.Disc:
            case MeshShape.Cylinder:
                Target.Circle(at, MathF.Max(size.X, size.Y) * 0.5f, col);
                if (shape == MeshShape.Cylinder) Target.Ring(at, MathF.Max(size.X, size.Y) * 0.38f, MathF.Max(size.X, size.Y) * 0.5f, Colors.Scale(col, 0.8f));
                break;
            case MeshShape.Ring:
                {
                    float r = MathF.Max(size.X, size.Y) * 0.5f;
                    Target.Ring(at, r * 0.78f, r, col);
                    break;
                }
            default:
                {
                    // A box or quad turned with its entity: four corners around the centre.
                    float rad = yaw * (MathF.PI / 180f);
                    var right = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (size.X * 0.5f);
                    var up = new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * (size.Y * 0.5f);
                    Target.Quad(at - right + up, at + right + up, at + right - up, at - right - up, col, col, col, col);
                    break;
                }
        }
    }

    private void DrawLine(LineRenderer l, View v)
    {
        var a = v.ToScreen(l.WorldStart);
        var b = v.ToScreen(l.WorldEnd);
        var d = b - a;
        float len = d.Length();
        if (len < 0.01f) return;
        float wa = MathF.Max(1f, l.StartWidth * v.Ppu), wb = MathF.Max(1f, l.EndWidth * v.Ppu);
        var mid = (a + b) * 0.5f;
        if (!v.OnScreen(mid, len * 0.5f + MathF.Max(wa, wb))) { Culled++; return; }
        Drawn++;
        var n = new Vector2(-d.Y, d.X) / len;
        var ca = l.Color.ToColor();
        var cb = l.EndColor.ToColor();
        bool glow = l.Material is "glow" or "additive" or "beam";
        if (glow)
        {
            // A soft halo twice as wide under the beam.
            var ha = Colors.WithAlpha(ca, ca.A / 255f * 0.3f);
            var hb = Colors.WithAlpha(cb, cb.A / 255f * 0.3f);
            Target.Quad(a + n * wa, b + n * wb, b - n * wb, a - n * wa, ha, hb, hb, ha);
        }
        Target.Quad(a + n * (wa * 0.5f), b + n * (wb * 0.5f), b - n * (wb * 0.5f), a - n * (wa * 0.5f), ca, cb, cb, ca);
        float over = MathF.Max(l.Color.Overbright(), l.EndColor.Overbright());
        if (glow || over > 0)
        {
            Target.Additive(true);
            byte k = (byte)(255 * MathF.Max(0.35f, over));
            var core = new Color(k, k, k, k);
            Target.Quad(a + n * (wa * 0.18f), b + n * (wb * 0.18f), b - n * (wb * 0.18f), a - n * (wa * 0.18f), core, core, core, core);
            Target.Additive(false);
        }
    }

    private void DrawLabel(TextLabel t, View v)
    {
        if (string.IsNullOrEmpty(t.Text)) return;
        var at = v.ToScreen(t.Transform.Position);
        float scale = MathF.Abs(t.Transform.LossyScale.X);
        float size = t.Size * v.Ppu * (scale > 0 ? scale : 1);
        if (size < 2 || !v.OnScreen(at, size * t.Text.Length)) { Culled++; return; }
        Drawn++;
        var face = _fonts.Face(t.Bold);
        float w = TextPainter.Measure(face, t.Text, 0, t.Text.Length, size, false);
        float x = t.Align switch
        {
            TextAlign.Left => at.X,
            TextAlign.Right => at.X - w,
            _ => at.X - w * 0.5f,
        };
        // A label whose place is on screen but close to a side (the combo praise over a tank at the
        // kerb) slides in rather than being cut off by the window's edge.
        float screenW = v.HalfW * 2, screenH = v.HalfH * 2, margin = MathF.Min(screenW, screenH) * 0.02f;
        float top = at.Y - size * 0.5f;
        if (at.X >= 0 && at.X <= screenW && at.Y >= 0 && at.Y <= screenH)
        {
            if (w + 2 * margin <= screenW) x = Math.Clamp(x, margin, screenW - margin - w);
            if (size + 2 * margin <= screenH) top = Math.Clamp(top, margin, screenH - margin - size);
        }
        _text.DrawBlock(face, t.Text, x, top, w, size, size, TextAlign.Left, TextVAlign.Top,
            t.Color.ToColor(), false, shadow: !t.Outline, outline: t.Outline, wrap: false);
    }
}
