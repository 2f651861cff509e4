using System.Numerics;

namespace Treadstorm.Host;

/// <summary>The root of a screen-space panel tree. Layout is in reference pixels of 1080 x 1920,
/// scaled to the window.</summary>
public sealed class UiCanvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Higher canvases draw on top and take presses first.</summary>
    public int SortOrder;

    internal override void AttachToWorld(World world) => world.Ui.AddCanvas(this);
    internal override void DetachFromWorld(World world) => world.Ui.RemoveCanvas(this);
}

/// <summary>
/// Where a widget sits inside its parent's rectangle: anchors (0..1, from the top-left), a pivot,
/// an offset and a size in reference pixels. With anchors apart, the size adds to the anchored span.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, reference pixels, y down.</summary>
    public Vector2 Position;
    public Vector2 Size = new(100, 100);

    /// <summary>Anchors to every edge of the parent with no margin.</summary>
    public void Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * margin, -2 * margin);
    }
}

/// <summary>A filled, optionally rounded rectangle.</summary>
public sealed class UiPanel : Component
{
    public Color4 Color = new(0.118f, 0.137f, 0.169f, 0.85f);

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius;

    /// <summary>Presses on it stop here instead of reaching what lies beneath.</summary>
    public bool BlocksPointer = true;
}

/// <summary>Text on the screen.</summary>
public sealed class UiText : Component
{
    public string Text = "";

    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize = 48;
    public Color4 Color = Color4.White;
    public TextAlign Align = TextAlign.Center;
    public TextVAlign VAlign = TextVAlign.Middle;
    public bool Bold = true;
    public bool Shadow = true;

    /// <summary>Digits of equal width, so changing numbers never jitter.</summary>
    public bool MonospaceDigits;
}

/// <summary>A picture by name (the front end paints every name it knows) with a tint.</summary>
public sealed class UiImage : Component
{
    public string Texture = "";
    public Color4 Color = Color4.White;
    public bool BlocksPointer;

    /// <summary>Keep the picture's own proportions inside the rectangle.</summary>
    public bool PreserveAspect = true;
}

/// <summary>A bar from <see cref="MinValue"/> to <see cref="MaxValue"/>; draggable when interactable.</summary>
public sealed class UiSlider : Component
{
    public float MinValue;
    public float MaxValue = 1f;
    public float Value;
    public bool Interactable;
    public bool WholeNumbers;
    public Color4 BackColor = new(0, 0, 0, 0.45f);
    public Color4 FillColor = Color4.FromHex("#FFC857");
    public bool ShowHandle;
    public Action<float>? OnValueChanged;

    /// <summary>The keyboard's and pad's focus is on it: drawn with a ring.</summary>
    public bool HasFocus { get; set; }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float Normalized => MaxValue > MinValue ? Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0f, 1f) : 0f;

    /// <summary>Sets the value, clamped to the range, and tells the listener if it changed.</summary>
    public void SetValue(float v)
    {
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == Value) return;
        Value = v;
        OnValueChanged?.Invoke(v);
    }
}

/// <summary>A pressable rectangle that calls <see cref="OnClick"/> when a press is released over it.</summary>
public sealed class UiButton : Component
{
    public Action? OnClick;
    public bool Interactable = true;
    public Color4 Color = Color4.FromHex("#FFC857");
    public Color4 PressedColor = Color4.FromHex("#C99A3A");
    public Color4 DisabledColor = new(0.5f, 0.5f, 0.5f, 0.6f);
    public float CornerRadius = 28f;

    /// <summary>Drawn as a picture instead of a filled shape, when set.</summary>
    public string Icon = "";

    /// <summary>True while a press that started on it is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The keyboard's and pad's focus is on it: drawn with a ring.</summary>
    public bool HasFocus { get; set; }

    /// <summary>Presses it as the player would (for pilots and tests); ignored when not interactable.</summary>
    public void Click()
    {
        if (!Interactable || !IsLive) return;
        OnClick?.Invoke();
    }
}
