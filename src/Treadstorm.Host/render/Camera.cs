using System.Numerics;

namespace Treadstorm.Host;

/// <summary>
/// An orthographic camera looking straight down at the ground: x to the right of the screen,
/// z up the screen. Orthographic size is half the visible height in world units.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 8f;
    public Color4 Background = Color4.FromHex("#5B8C3A");

    /// <summary>World units by which the front end shifts the drawn picture (x, z), for effects such
    /// as a shake. It leaves the camera's place and its screen-to-ground conversions alone.</summary>
    public Vector2 DrawOffset;

    public int ScreenWidth => World.Screen.Width;
    public int ScreenHeight => World.Screen.Height;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenHeight / (2f * MathF.Max(OrthographicSize, 1e-4f));

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => ScreenWidth / PixelsPerUnit / 2f;

    /// <summary>A point on the screen (pixels, origin top-left) to the ground plane (y = 0).</summary>
    public Vector3 ScreenToGround(Vector2 pixel)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(
            c.X + (pixel.X - ScreenWidth / 2f) / ppu,
            0f,
            c.Z - (pixel.Y - ScreenHeight / 2f) / ppu);
    }

    /// <summary>A world point to screen pixels (height ignored).</summary>
    public Vector2 GroundToScreen(Vector3 world)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(
            ScreenWidth / 2f + (world.X - c.X) * ppu,
            ScreenHeight / 2f - (world.Z - c.Z) * ppu);
    }

    internal override void AttachToWorld(World world) => world.MainCamera ??= this;

    internal override void DetachFromWorld(World world)
    {
        if (world.MainCamera == this) world.MainCamera = null;
    }
}
