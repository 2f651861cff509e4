using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game.Player;

/// <summary>
/// Fits the camera so the whole reference view, <see cref="Width"/> by <see cref="Height"/> units, is
/// visible in any window: a window narrower than the view's shape shows exactly the width and more
/// ground ahead and behind, a wider one (landscape, fullscreen) exactly the height and more ground at
/// the sides. It keeps its own entity shifted by the difference between the reference view and the
/// fitted one.
/// </summary>
public sealed class CameraFit : Component
{
    public Camera? Cam;
    public float Height;
    public float Width;
    public bool KeepBottomPosition = true;

    /// <summary>How far the fitted view's top lies below the reference view's.</summary>
    public float PositionDiff { get; private set; }

    // The part of the shift already applied to the entity. Re-applying the whole difference every
    // frame would walk the camera off without end on any window whose shape is not the reference
    // one; only its change since the last frame is applied, so the entity sits exactly posDiff
    // below wherever it would otherwise be, and follows when the window changes shape.
    private float _appliedShift;

    /// <summary>The orthographic size (half the visible height) that shows a view of
    /// <paramref name="viewWidth"/> by <paramref name="viewHeight"/> units whole in a window of
    /// <paramref name="pixelWidth"/> by <paramref name="pixelHeight"/> pixels.</summary>
    public static float FitSize(float viewWidth, float viewHeight, int pixelWidth, int pixelHeight)
    {
        // Keeping the width alone (as a phone in portrait can) would cut the tank off the bottom of a
        // landscape window; the larger of the two fits keeps both.
        float byWidth = viewWidth / pixelWidth * pixelHeight * 0.5f;
        return MathF.Max(byWidth, viewHeight * 0.5f);
    }

    public override void OnTick()
    {
        if (!Cam.IsAlive()) return;
        int w = World.Screen.Width, h = World.Screen.Height;
        if (w <= 0 || h <= 0) return; // a minimised window has no shape to fit
        Cam!.OrthographicSize = FitSize(Width, Height, w, h);

        var own = Transform;
        PositionDiff = Height * 0.5f - Cam.OrthographicSize;
        float step = KeepBottomPosition ? PositionDiff - _appliedShift : PositionDiff;
        var target = own.Position - Vector3.UnitY * step;
        if (KeepBottomPosition)
        {
            own.Position = target;
            _appliedShift = PositionDiff;
        }
    }
}
