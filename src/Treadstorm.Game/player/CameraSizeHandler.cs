using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Fits the camera so the visible ground is <see cref="width"/> units across on any window shape.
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

    public override void OnStart() => thisTransform = Transform;

    public override void OnTick()
    {
        if (!cam.IsAlive()) return;
        int w = World.Screen.Width, h = World.Screen.Height;
        if (w <= 0 || h <= 0) return; // a minimised window has no shape to fit
        cam!.OrthographicSize = width / w * h * 0.5f;

        var own = thisTransform ?? Transform;
        posDiff = height * 0.5f - cam.OrthographicSize;
        targetPos = own.Position - Vector3.UnitY * posDiff;
        if (keepBottomPos) own.Position = targetPos;
    }
}
