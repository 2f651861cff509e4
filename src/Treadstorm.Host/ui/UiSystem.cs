using System.Numerics;

namespace Treadstorm.Host;

/// <summary>
/// Lays out the screen-space panels and routes the primary pointer to the topmost widget under it:
/// a button clicks when a press that began on it ends on it; a slider follows a press that began on it.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<UiCanvas> _canvases = new();
    private Component? _pressed; // the widget the current press began on
    private Component? _hit;

    internal UiSystem(World world) => _world = world;

    /// <summary>Canvases in drawing order (lowest sort order first; equal orders keep creation order).
    /// Sort orders are plain fields a screen may change at any time, so the order is checked on every
    /// read: an insertion sort over a handful of canvases that are nearly always in order already.</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get
        {
            var list = _canvases;
            for (int i = 1; i < list.Count; i++)
            {
                var x = list[i];
                int j = i - 1;
                while (j >= 0 && Before(x, list[j]))
                {
                    list[j + 1] = list[j];
                    j--;
                }
                list[j + 1] = x;
            }
            return list;
        }
    }

    private static bool Before(UiCanvas a, UiCanvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence < b.Sequence);

    /// <summary>How much larger than laid out the screens' text is drawn (the player's text size).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Reference pixels to screen pixels.</summary>
    public float Scale => MathF.Min(_world.Screen.Width / UiCanvas.ReferenceWidth, _world.Screen.Height / UiCanvas.ReferenceHeight);

    internal void AddCanvas(UiCanvas c) => _canvases.Add(c);
    internal void RemoveCanvas(UiCanvas c) { _canvases.Remove(c); }

    /// <summary>The whole window in screen pixels.</summary>
    public ScreenRect ScreenBounds => new(0, 0, _world.Screen.Width, _world.Screen.Height);

    /// <summary>The rectangle of <paramref name="rect"/> inside its parent's rectangle.</summary>
    public ScreenRect Resolve(UiRect rect, ScreenRect parent)
    {
        float s = Scale;
        float ax0 = parent.X + parent.Width * rect.AnchorMin.X;
        float ay0 = parent.Y + parent.Height * rect.AnchorMin.Y;
        float ax1 = parent.X + parent.Width * rect.AnchorMax.X;
        float ay1 = parent.Y + parent.Height * rect.AnchorMax.Y;
        float w = MathF.Max(0, ax1 - ax0 + rect.Size.X * s);
        float h = MathF.Max(0, ay1 - ay0 + rect.Size.Y * s);
        float px = ax0 + (ax1 - ax0) * rect.Pivot.X + rect.Position.X * s;
        float py = ay0 + (ay1 - ay0) * rect.Pivot.Y + rect.Position.Y * s;
        return new ScreenRect(px - w * rect.Pivot.X, py - h * rect.Pivot.Y, w, h);
    }

    /// <summary>The screen rectangle of an entity inside a canvas (its parent's when it has no UiRect).</summary>
    public ScreenRect RectOf(Entity e)
    {
        var parent = e.Parent is null || e.GetComponent<UiCanvas>() is not null ? ScreenBounds : RectOf(e.Parent);
        var r = e.GetComponent<UiRect>();
        return r is null ? parent : Resolve(r, parent);
    }

    internal void ProcessPointer()
    {
        var input = _world.Input;
        var p = input.PointerPosition;
        if (input.PointerDown)
        {
            _hit = null;
            var canvases = Canvases;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].IsLive) HitTest(canvases[i].Entity, ScreenBounds, p);
            // The topmost thing under the press takes it: an interactable button or slider gets it,
            // a blocking panel or image swallows it.
            _pressed = _hit is UiButton or UiSlider ? _hit : null;
            input.PointerOverUi = _hit is not null;
            if (_pressed is UiSlider slider) Drag(slider, p);
        }
        else if (input.PointerHeld && _pressed is UiSlider slider && slider.IsLive && slider.Interactable)
        {
            Drag(slider, p);
        }

        if (_pressed is UiButton button)
        {
            bool over = button.IsLive && button.Interactable && RectOf(button.Entity).Contains(p);
            button.IsPressed = over && (input.PointerHeld || input.PointerDown);
            if (input.PointerUp || !input.PointerHeld)
            {
                button.IsPressed = false;
                _pressed = null;
                if (over)
                {
                    try { button.OnClick?.Invoke(); }
                    catch (Exception ex) { _world.Report(ex, button, "click"); }
                }
            }
        }
        else if (_pressed is not null && (input.PointerUp || !input.PointerHeld))
        {
            _pressed = null;
        }
        if (_pressed is null && !input.PointerHeld) input.PointerOverUi = false;
    }

    private void Drag(UiSlider s, Vector2 p)
    {
        var r = RectOf(s.Entity);
        float t = r.Width > 0 ? Math.Clamp((p.X - r.X) / r.Width, 0f, 1f) : 0f;
        try { s.SetValue(s.MinValue + (s.MaxValue - s.MinValue) * t); }
        catch (Exception ex) { _world.Report(ex, s, "slider change"); }
    }

    // Depth first in drawing order; the last hit is the topmost. Buttons and sliders that are not
    // interactable let the press through to whatever lies beneath.
    private void HitTest(Entity e, ScreenRect parent, Vector2 p)
    {
        if (!e.ActiveInWorld) return;
        var r = e.GetComponent<UiRect>();
        var rect = r is null ? parent : Resolve(r, parent);
        if (rect.Contains(p))
        {
            var comps = e.ComponentStore.AsSpan();
            for (int i = 0; i < comps.Length; i++)
            {
                var c = comps[i];
                if (!c.IsLive) continue;
                if (c is UiButton { Interactable: true } or UiSlider { Interactable: true }
                    || c is UiPanel { BlocksPointer: true } || c is UiImage { BlocksPointer: true })
                    _hit = c;
            }
        }
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) HitTest(children[i].Entity, rect, p);
    }
}
