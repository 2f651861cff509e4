using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Fits the camera so the visible ground is <see cref="width"/> units across on any window shape, and
/// keeps its own entity shifted by the difference between the reference view and the fitted one.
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

    public override void OnTick()
    {
        if (!cam.IsAlive()) return;
        int w = World.Screen.Width, h = World.Screen.Height;
        if (w <= 0 || h <= 0) return; // a minimised window has no shape to fit
        cam!.OrthographicSize = width / w * h * 0.5f;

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
