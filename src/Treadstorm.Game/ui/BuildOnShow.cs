using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>Builds part of a panel the first time it shows, before that frame is drawn: rows most
/// launches never open cost nothing until they are wanted.</summary>
public sealed class BuildOnShow : Component
{
    public Action? Build;

    public override void OnTick()
    {
        if (Build is null || !Entity.ActiveInWorld) return;
        var build = Build;
        Build = null;
        build();
    }
}
