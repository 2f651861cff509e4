using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>Where a widget's reference coordinates are measured from, so screens keep their shape
/// on windows that are not 9:16.</summary>
public enum UiAnchor { TopLeft, TopCenter, TopRight, Center, BottomLeft, BottomCenter, BottomRight }

/// <summary>
/// Small helpers that build the screens out of the host's widgets. Positions are the centre of the
/// widget in reference pixels of the 1080 x 1920 portrait frame, origin top-left, y down; the anchor
/// says which part of the window the widget sticks to.
/// </summary>
public static class UiKit
{
    public const float W = UiCanvas.ReferenceWidth;
    public const float H = UiCanvas.ReferenceHeight;

    public static readonly Color4 PanelColor = new(0.118f, 0.137f, 0.169f, 0.85f);
    public static readonly Color4 TextColor = Color4.FromHex("#F2F2F2");
    public static readonly Color4 Accent = Color4.FromHex("#FFC857");
    public static readonly Color4 AccentPressed = Color4.FromHex("#C99A3A");
    public static readonly Color4 Dark = Color4.FromHex("#1E232B");
    public static readonly Color4 Good = Color4.FromHex("#66BB6A");
    public static readonly Color4 Danger = Color4.FromHex("#FF3B30");

    public static Entity Canvas(World world, string name, int sortOrder, bool active = false)
    {
        var widget = world.CreateEntity(name);
        widget.AddComponent<UiCanvas>().SortOrder = sortOrder;
        if (!active) widget.SetActive(false);
        return widget;
    }

    public static UiRect Place(Entity widget, float x, float y, float w, float h, UiAnchor anchor = UiAnchor.TopCenter)
    {
        var rect = widget.GetComponent<UiRect>() ?? widget.AddComponent<UiRect>();
        var (ax, ay) = anchor switch
        {
            UiAnchor.TopLeft => (0f, 0f),
            UiAnchor.TopCenter => (0.5f, 0f),
            UiAnchor.TopRight => (1f, 0f),
            UiAnchor.Center => (0.5f, 0.5f),
            UiAnchor.BottomLeft => (0f, 1f),
            UiAnchor.BottomCenter => (0.5f, 1f),
            _ => (1f, 1f),
        };
        rect.AnchorMin = rect.AnchorMax = new Vector2(ax, ay);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Position = new Vector2(x - ax * W, y - ay * H);
        rect.Size = new Vector2(w, h);
        return rect;
    }

    /// <summary>A child that fills its parent.</summary>
    public static Entity Fill(Entity parent, string name, Color4? color = null, bool blocksPointer = true)
    {
        var widget = parent.CreateChild(name);
        widget.AddComponent<UiRect>().Stretch();
        if (color is { } tint)
        {
            var backing = widget.AddComponent<UiPanel>();
            backing.Color = tint;
            backing.BlocksPointer = blocksPointer;
        }
        return widget;
    }

    /// <summary>A backdrop that fades in over a fifth of a second each time its panel is shown, in real
    /// time so it also fades in over a stopped game.</summary>
    public static Entity Backdrop(Entity panel, Color4 color)
    {
        var widget = Fill(panel, "Backdrop", color);
        var fade = widget.AddComponent<Animator>();
        fade.UnscaledTime = true;
        var clip = new AnimationClip("FadeIn");
        clip.Track(AnimatedProperty.Alpha).Key(0, 0f).Key(0.2f, color.A);
        fade.Clips.Add(clip);
        var show = widget.AddComponent<PlayOnShow>();
        show.Animator = fade;
        show.Clip = clip.Name;
        return widget;
    }

    /// <summary>An empty positioned child that groups others (they are laid out inside the whole frame).</summary>
    public static Entity Group(Entity parent, string name)
    {
        var widget = parent.CreateChild(name);
        widget.AddComponent<UiRect>().Stretch();
        return widget;
    }

    public static UiText Text(Entity parent, string name, string text, float x, float y, float fontSize,
        float w = 1000, float h = 0, UiAnchor anchor = UiAnchor.TopCenter, Color4? color = null,
        TextAlign align = TextAlign.Center, bool bold = true, bool digits = false)
    {
        var widget = parent.CreateChild(name);
        Place(widget, x, y, w, h > 0 ? h : fontSize * 1.4f, anchor);
        var label = widget.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? TextColor;
        label.Align = align;
        label.Bold = bold;
        label.MonospaceDigits = digits;
        return label;
    }

    public static UiPanel Panel(Entity parent, string name, float x, float y, float w, float h, Color4 color,
        float corner = 0, UiAnchor anchor = UiAnchor.TopCenter, bool blocksPointer = false)
    {
        var widget = parent.CreateChild(name);
        Place(widget, x, y, w, h, anchor);
        var panel = widget.AddComponent<UiPanel>();
        panel.Color = color;
        panel.CornerRadius = corner;
        panel.BlocksPointer = blocksPointer;
        return panel;
    }

    /// <summary>A rounded accent button with a caption; the caption is the button entity's child "Label".</summary>
    public static UiButton Button(Entity parent, string name, string caption, float x, float y, Action onClick,
        float w = 600, float h = 140, float fontSize = 56, UiAnchor anchor = UiAnchor.TopCenter, string icon = "")
    {
        var widget = parent.CreateChild(name);
        Place(widget, x, y, w, h, anchor);
        var button = widget.AddComponent<UiButton>();
        button.OnClick = onClick;
        button.Color = Accent;
        button.PressedColor = AccentPressed;
        button.CornerRadius = MathF.Min(28f, h / 2);
        button.Icon = icon;
        if (caption.Length > 0)
        {
            var label = widget.CreateChild("Label");
            label.AddComponent<UiRect>().Stretch();
            var captionText = label.AddComponent<UiText>();
            captionText.Text = caption;
            captionText.FontSize = fontSize;
            captionText.Color = Dark;
            captionText.Shadow = false;
        }
        return button;
    }

    public static UiSlider Slider(Entity parent, string name, float x, float y, float w, float h, float min, float max,
        float value, bool interactable, Color4? fill = null, UiAnchor anchor = UiAnchor.TopCenter)
    {
        var widget = parent.CreateChild(name);
        Place(widget, x, y, w, h, anchor);
        var slider = widget.AddComponent<UiSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = value;
        slider.Interactable = interactable;
        slider.ShowHandle = interactable;
        if (fill is { } fillColor) slider.FillColor = fillColor;
        return slider;
    }

    public static UiImage Image(Entity parent, string name, string texture, float x, float y, float w, float h,
        UiAnchor anchor = UiAnchor.TopCenter, Color4? color = null)
    {
        var widget = parent.CreateChild(name);
        Place(widget, x, y, w, h, anchor);
        var img = widget.AddComponent<UiImage>();
        img.Texture = texture;
        img.Color = color ?? Color4.White;
        return img;
    }

    /// <summary>A one-shot effect sound that follows the effects slider.</summary>
    public static AudioSource EffectSound(Entity parent, string name, string clip, float volume = 1f)
    {
        var widget = parent.CreateChild(name);
        var source = widget.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        // The screens' sounds are heard over a stopped game: the pause, the countdown, the death screen.
        source.RealTime = true;
        widget.AddComponent<EffectsVolume>();
        return source;
    }
}
