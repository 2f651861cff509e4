using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>Where a world keeps the player's key and pad bindings (the front end hands them over at
/// boot, reads them back to keep them, and applies them to each frame's input).</summary>
public sealed class ControlsSetting : Component
{
    public ControlBindings Bindings = new();

    public override void OnCreate() => World.Parts.Set(this);

    public static ControlBindings? Of(World world) => world.Parts.Get<ControlsSetting>()?.Bindings;
}
