using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Fits the camera so the whole reference view, <see cref="width"/> by <see cref="height"/> units, is
/// visible in any window: a window narrower than the view's shape shows exactly the width and more
/// ground ahead and behind, a wider one (landscape, fullscreen) exactly the height and more ground at
/// the sides. It keeps its own entity shifted by the difference between the reference view and the
/// fitted one.
/// </summary>
public sealed class CameraSizeHandler : Component
{
    public Camera? cam;
    public float height;
    public float width;
    public bool keepBottomPos = true;
    public Transform? thisTransform;
    public float posDiff;
    public Vector3 targetPos;

    // The part of the shift already applied to the entity. Re-applying the whole difference every
    // frame would walk the camera off without end on any window whose shape is not the reference
    // one; only its change since the last frame is applied, so the entity sits exactly posDiff
    // below wherever it would otherwise be, and follows when the window changes shape.
    private float _appliedShift;

    public override void OnStart() => thisTransform = Transform;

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
        if (!cam.IsAlive()) return;
        int w = World.Screen.Width, h = World.Screen.Height;
        if (w <= 0 || h <= 0) return; // a minimised window has no shape to fit
        cam!.OrthographicSize = FitSize(width, height, w, h);

        var own = thisTransform ?? Transform;
        posDiff = height * 0.5f - cam.OrthographicSize;
        float step = keepBottomPos ? posDiff - _appliedShift : posDiff;
        targetPos = own.Position - Vector3.UnitY * step;
        if (keepBottomPos)
        {
            own.Position = targetPos;
            _appliedShift = posDiff;
        }
    }
}
