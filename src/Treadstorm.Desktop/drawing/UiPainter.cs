/*
 * Paint is the way in: it takes the UI system and window scale from the world into fields that the
 * drawing helpers read, so those helpers only work during a Paint call. For every live canvas it
 * calls PaintTree, which settles an entity's rectangle, hands its enabled widgets to the matching
 * draw method, then recurses into the children with that rectangle as their parent. The draw
 * methods skip what is too small or too faint to see and turn the rest into calls on Target. Text
 * goes through a TextPainter, which picks the size and wraps the lines.
 */
using System.Numerics;
using Raylib_cs;
using Treadstorm.Desktop.Art;
using Treadstorm.Host;

namespace Treadstorm.Desktop.Drawing;

/// <summary>
/// Draws the screen canvases, lowest sort order first, each tree depth first: a parent under its
/// children, an entity's widgets in component order. Sizes come in reference pixels and are scaled
/// with the window.
/// </summary>
internal sealed class UiPainter
{
    private static readonly Color HandleColor = Colors.Hex("#F2F2F2");
    private static readonly Color FocusColor = Colors.Hex("#FFFFFF");

    private readonly SpriteLibrary _sprites;
    private readonly FontSet _fonts;
    private readonly TextPainter _text;
    /// <summary>
    /// Filled by Id on a name's first use and never emptied, so it relies on the sprite library
    /// keeping a name's id fixed.
    /// </summary>
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private float _scale;
    /// <summary>
    /// Null until the first Paint.
    /// </summary>
    private UiSystem _ui = null!;

    public IDrawTarget Target { get; set; }
    public int Widgets { get; private set; }

    public UiPainter(IDrawTarget target, SpriteLibrary sprites, FontSet fonts)
    {
        Target = target;
        _sprites = sprites;
        _fonts = fonts;
        _text = new TextPainter(target);
    }

    public void Paint(World world)
    {
        // The text painter holds its own target, so a Target swapped between frames must be passed
        // on here or text would still go to the old one.
        _text.Target = Target;
        _ui = world.Ui;
        _scale = _ui.Scale;
        Widgets = 0;
        // Nothing is sorted here: the list has to arrive in drawing order.
        var canvases = _ui.Canvases;
        var screen = _ui.ScreenBounds;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsLive) PaintTree(c.Entity, screen, isCanvas: true);
        }
    }

    /// <summary>
    /// An inactive entity hides its whole subtree, while a disabled component hides only itself and
    /// the children are still painted. A canvas root takes the full screen and ignores any UiRect
    /// of its own.
    /// </summary>
    private void PaintTree(Entity e, ScreenRect parent, bool isCanvas)
    {
        if (!e.ActiveInWorld) return;
        var rect = parent;
        var components = e.Components;
        if (!isCanvas)
            for (int i = 0; i < components.Length; i++)
                if (components[i] is UiRect r) { rect = _ui.Resolve(r, parent); break; }

        for (int i = 0; i < components.Length; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case UiPanel p: DrawPanel(p, rect); break;
                case UiImage img: DrawImage(img.Texture, img.Color, img.PreserveAspect, rect); break;
                case UiSlider s: DrawSlider(s, rect); break;
                case UiButton b: DrawButton(b, rect); break;
                case UiText t: DrawText(t, rect); break;
            }
        }

        // A held button's face sinks a little; its caption sinks with it.
        for (int i = 0; i < components.Length; i++)
            if (components[i] is UiButton { IsPressed: true, Icon.Length: 0 })
            {
                // This comes after the entity's own widgets are drawn, so only children move. The
                // 0.6 must match the one in DrawButton, or captions would drift from the face: at
                // scale 1 both go down 8 * 0.6 = 4.8 pixels. Icon buttons shrink in place instead.
                rect = new ScreenRect(rect.X, rect.Y + PressDrop * 0.6f, rect.Width, rect.Height);
                break;
            }

        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++) PaintTree(children[i].Entity, rect, isCanvas: false);
    }

    private int Id(string name)
    {
        if (!_ids.TryGetValue(name, out int id)) _ids[name] = id = _sprites.IdOf(name);
        return id;
    }

    private void DrawPanel(UiPanel p, ScreenRect r)
    {
        if (p.Color.A <= 0.001f || r.Width < 0.5f || r.Height < 0.5f) return;
        Widgets++;
        Target.RoundedRect(r.X, r.Y, r.Width, r.Height, p.CornerRadius * _scale, p.Color.ToColor());
    }

    private void DrawImage(string name, Color4 color, bool preserveAspect, ScreenRect r)
    {
        if (string.IsNullOrEmpty(name) || color.A <= 0.001f || r.Width < 0.5f || r.Height < 0.5f) return;
        Widgets++;
        ref var tex = ref _sprites[Id(name)];
        var size = new Vector2(r.Width, r.Height);
        if (preserveAspect && tex.Src.Width > 0 && tex.Src.Height > 0)
        {
            // The smaller ratio fits the whole picture inside: a 200x100 source in a 100x100 box
            // gives min(0.5, 1) = 0.5, so 100x50, centred.
            float k = MathF.Min(r.Width / tex.Src.Width, r.Height / tex.Src.Height);
            size = new Vector2(tex.Src.Width * k, tex.Src.Height * k);
        }
        Target.Texture(tex.Texture, tex.Src, r.Center, size, 0, color.ToColor());
        float over = color.Overbright();
        if (over > 0)
        {
            // A byte channel stops at 255, so the excess is added as a second, grey pass; 0.5 over
            // gives 127. Blending must be switched back or the next widgets would be summed too.
            Target.Additive(true);
            byte k = (byte)(255 * over);
            Target.Texture(tex.Texture, tex.Src, r.Center, size, 0, new Color(k, k, k, k));
            Target.Additive(false);
        }
    }

    // The keyboard's focus: a white band around the widget, drawn under it, thick enough to see on a
    // small window.
    private void DrawFocus(ScreenRect r, float radius)
    {
        float t = MathF.Max(3f, 10f * _scale);
        // The extra PressDrop takes in the edge below a raised button. At scale 1 a 200x60 button
        // gets a band of 220x88.
        Target.RoundedRect(r.X - t, r.Y - t, r.Width + 2 * t, r.Height + 2 * t + (r.Height > 0 ? PressDrop : 0), radius + t, FocusColor);
    }

    private void DrawSlider(UiSlider s, ScreenRect r)
    {
        if (r.Width < 1 || r.Height < 1) return;
        Widgets++;
        // Subtracting PressDrop cancels what DrawFocus adds, which keeps the band centred on the
        // track.
        if (s.HasFocus) DrawFocus(new ScreenRect(r.X - r.Height * 0.5f, r.Y - r.Height * 0.5f, r.Width + r.Height, r.Height * 2 - PressDrop), r.Height);
        float radius = r.Height * 0.5f;
        Target.RoundedRect(r.X, r.Y, r.Width, r.Height, radius, s.BackColor.ToColor());
        float fill = r.Width * s.Normalized;
        // The fill is never narrower than the track is tall, so its rounded end keeps its shape:
        // 5% of a 200x20 track is 10 pixels but draws as 20. The handle still sits at the true 10.
        if (fill >= 1f)
            Target.RoundedRect(r.X, r.Y, MathF.Max(fill, MathF.Min(r.Width, r.Height)), r.Height, radius, s.FillColor.ToColor());
        if (s.ShowHandle || s.Interactable)
        {
            var c = new Vector2(r.X + fill, r.Y + r.Height * 0.5f);
            float hr = MathF.Max(r.Height * 0.85f, 10 * _scale);
            Target.Circle(c + new Vector2(0, hr * 0.12f), hr, new Color((byte)0, (byte)0, (byte)0, (byte)70));
            Target.Circle(c, hr, HandleColor);
            Target.Circle(c, hr * 0.55f, s.FillColor.ToColor());
        }
    }

    private void DrawButton(UiButton b, ScreenRect r)
    {
        if (r.Width < 1 || r.Height < 1) return;
        Widgets++;
        // Disabled wins over pressed.
        var state = !b.Interactable ? b.DisabledColor : b.IsPressed ? b.PressedColor : b.Color;
        if (b.HasFocus) DrawFocus(r, string.IsNullOrEmpty(b.Icon) ? b.CornerRadius * _scale : 0.2f * r.Width);
        if (!string.IsNullOrEmpty(b.Icon))
        {
            // An icon button: the picture, tinted by the button's state, a touch smaller while held.
            var rr = b.IsPressed ? Shrink(r, 0.92f) : r;
            DrawImage(b.Icon, state, true, rr);
            return;
        }
        if (state.A <= 0.001f) return;
        float radius = b.CornerRadius * _scale;
        float drop = PressDrop;
        // The darker edge shows only while the button is up; held, the face sinks toward where it
        // was.
        if (!b.IsPressed)
            Target.RoundedRect(r.X, r.Y + drop, r.Width, r.Height, radius, Colors.Scale(state.ToColor(), 0.62f));
        float y = b.IsPressed ? r.Y + drop * 0.6f : r.Y;
        Target.RoundedRect(r.X, y, r.Width, r.Height, radius, state.ToColor());
        // A faint highlight across the top half reads as a raised face.
        Target.RoundedRect(r.X + radius * 0.3f, y + 2, r.Width - radius * 0.6f, r.Height * 0.45f, radius * 0.8f, new Color((byte)255, (byte)255, (byte)255, (byte)28));
    }

    /// <summary>
    /// Shared by the button's edge, the sinking caption and the focus band, so they change
    /// together.
    /// </summary>
    private float PressDrop => MathF.Max(2f, 8f * _scale);

    /// <summary>
    /// Scales about the centre: at 0.92 a 100-pixel width becomes 92, moved in by 4.
    /// </summary>
    private static ScreenRect Shrink(ScreenRect r, float k) =>
        new(r.X + r.Width * (1 - k) * 0.5f, r.Y + r.Height * (1 - k) * 0.5f, r.Width * k, r.Height * k);

    private void DrawText(UiText t, ScreenRect r)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.A <= 0.001f) return;
        Widgets++;
        // FitSize returns the wanted size unchecked when it is not above this one, so a TextScale
        // of 1 or less applies in full. With 20 here and a scale of 1.5, the result lies between
        // 20 and 30.
        float natural = t.FontSize * _scale;
        var face = _fonts.Face(t.Bold);
        // The player's text size grows each label only as far as its box allows, so a title stays on
        // one line and a row of words never runs into the next row.
        float size = TextPainter.FitSize(face, t.Text, r.Width, r.Height, natural, natural * _ui.TextScale, t.MonospaceDigits);
        _text.DrawBlock(face, t.Text, r.X, r.Y, r.Width, r.Height, size, t.Align, t.VAlign,
            t.Color.ToColor(), t.MonospaceDigits, t.Shadow, outline: false);
    }
}
