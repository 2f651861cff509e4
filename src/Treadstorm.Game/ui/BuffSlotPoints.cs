using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>
/// Keeps the points that collected pickups fly to under their buff slots as the window changes
/// shape: the slots stick to the bottom-left corner of the window, so on a landscape window they sit
/// far to the left of where they would on a portrait one.
/// </summary>
public sealed class BuffSlotPoints : Component
{
    /// <summary>The slots' icons on the HUD and the ground point under each, in the same order.</summary>
    public List<Entity> Slots = new();
    public List<Entity> Points = new();

    // The window the points were last placed for; the build places them for the first one.
    public int PlacedForWidth, PlacedForHeight;

    public override void OnLateTick()
    {
        int width = World.Screen.Width, height = World.Screen.Height;
        if (width == PlacedForWidth && height == PlacedForHeight) return;
        var cam = World.MainCamera;
        if (cam is null || !cam.IsLive) return;
        PlacedForWidth = width;
        PlacedForHeight = height;
        int count = Math.Min(Slots.Count, Points.Count);
        for (int k = 0; k < count; k++)
        {
            if (!Slots[k].IsAlive() || !Points[k].IsAlive()) continue;
            Points[k].Transform.Position = cam.ScreenToGround(World.Ui.RectOf(Slots[k]).Center);
        }
    }
}
