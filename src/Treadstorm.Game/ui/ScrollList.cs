using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>
/// Scrolls a panel's rows that do not all fit between <see cref="Top"/> and <see cref="Bottom"/>
/// (reference pixels): by the mouse wheel, by dragging the list, by the arrow keys, the d-pad or the
/// stick. Rows keep their own widgets; scrolling moves them and hides those outside the view, so the
/// panel's text can stay large enough to read on a small window.
/// </summary>
public sealed class ScrollList : Component
{
    /// <summary>One widget of a row, and where it sits with the list at its top.</summary>
    public sealed class Item
    {
        public UiRect Rect = null!;
        public float BaseY;

        /// <summary>The row's top and bottom, for telling whether it is in view.</summary>
        public float RowTop, RowBottom;
    }

    public readonly List<Item> Items = new();
    public float Top, Bottom;

    /// <summary>Reference pixels one wheel notch or one key press moves.</summary>
    public float Notch = 120f;

    /// <summary>Reference pixels a second while a key, the d-pad or the stick is held.</summary>
    public float HeldSpeed = 900f;

    private float _offset = float.NaN, _dragFrom;
    private bool _dragging;

    public float Offset => float.IsNaN(_offset) ? 0 : _offset;

    /// <summary>How far the list can scroll: 0 when every row fits.</summary>
    public float MaxOffset
    {
        get
        {
            float last = 0;
            foreach (var item in Items) last = MathF.Max(last, item.RowBottom);
            return MathF.Max(0, last - Bottom);
        }
    }

    /// <summary>Adds a widget of a row spanning <paramref name="rowTop"/> to <paramref name="rowBottom"/>.</summary>
    public void Add(UiRect rect, float rowTop, float rowBottom) =>
        Items.Add(new Item { Rect = rect, BaseY = rect.Position.Y, RowTop = rowTop, RowBottom = rowBottom });

    public override void OnTick()
    {
        var input = Input;
        float move = -input.Wheel * Notch;
        if (input.KeyPressed(Key.Down) || input.PadPressed(PadButton.DpadDown)) move += Notch;
        if (input.KeyPressed(Key.Up) || input.PadPressed(PadButton.DpadUp)) move -= Notch;
        float dt = Time.UnscaledDeltaTime;
        // Held past the first press, the list runs on smoothly.
        if (input.KeyHeld(Key.Down) && !input.KeyPressed(Key.Down) || input.PadHeld(PadButton.DpadDown) && !input.PadPressed(PadButton.DpadDown)) move += HeldSpeed * dt;
        if (input.KeyHeld(Key.Up) && !input.KeyPressed(Key.Up) || input.PadHeld(PadButton.DpadUp) && !input.PadPressed(PadButton.DpadUp)) move -= HeldSpeed * dt;
        if (MathF.Abs(input.LeftStick.Y) > 0.3f) move -= input.LeftStick.Y * HeldSpeed * dt;
        Drag(input, ref move);
        ScrollBy(move);
    }

    private void Drag(InputState input, ref float move)
    {
        float scale = World.Ui.Scale;
        if (scale <= 0) return;
        float y = input.PointerPosition.Y / scale;
        if (input.PointerDown)
        {
            var bounds = World.Ui.ScreenBounds;
            float top = bounds.Y / scale + Top, bottom = bounds.Y / scale + Bottom;
            _dragging = y >= top && y <= bottom;
            _dragFrom = y;
        }
        else if (_dragging && input.PointerHeld)
        {
            move += _dragFrom - y;
            _dragFrom = y;
        }
        if (!input.PointerHeld) _dragging = false;
    }

    /// <summary>Moves the list by <paramref name="by"/> reference pixels (down the list positive).</summary>
    public void ScrollBy(float by)
    {
        float to = Math.Clamp(Offset + by, 0, MaxOffset);
        if (to == _offset) return;
        _offset = to;
        foreach (var item in Items)
        {
            item.Rect.Position = item.Rect.Position with { Y = item.BaseY - to };
            bool inView = item.RowTop - to >= Top - 0.5f && item.RowBottom - to <= Bottom + 0.5f;
            if (item.Rect.Entity.ActiveSelf != inView) item.Rect.Entity.SetActive(inView);
        }
    }
}
