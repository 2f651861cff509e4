using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>
/// The HUD's play column: the reference width centred over the road, the window's whole height.
/// A window wide enough to leave room beside the road widens the column by that room on each side,
/// so the figures anchored to its corners (the armour bar and coins on the left, the continues and
/// pause on the right) move off the road to hug its sides, never out to the window's far corners.
/// </summary>
public sealed class PlayColumn : Component
{
    /// <summary>Reference pixels the column grows by on each side once there is room for them.</summary>
    public float SideRoom = 460;

    private int _laidForWidth = -1, _laidForHeight = -1;

    public override void OnTick()
    {
        int w = World.Screen.Width, h = World.Screen.Height;
        if ((w == _laidForWidth && h == _laidForHeight) || GetComponent<UiRect>() is not { } rect) return;
        _laidForWidth = w;
        _laidForHeight = h;
        rect.Size = rect.Size with { X = Width(w, h, SideRoom) };
    }

    /// <summary>The column's width in reference pixels for a window of <paramref name="w"/> by
    /// <paramref name="h"/>: the reference width, and the side room on both sides when it fits.</summary>
    public static float Width(int w, int h, float sideRoom)
    {
        float scale = MathF.Min(w / UiCanvas.ReferenceWidth, h / UiCanvas.ReferenceHeight);
        if (scale <= 0) return UiCanvas.ReferenceWidth;
        float spare = (w / scale - UiCanvas.ReferenceWidth) / 2;
        return spare >= sideRoom ? UiCanvas.ReferenceWidth + 2 * sideRoom : UiCanvas.ReferenceWidth;
    }
}
