using Treadstorm.Host;

namespace Treadstorm.Game.Ui;

/// <summary>Shows <see cref="Target"/> exactly while <see cref="Source"/> is shown: a backing that
/// must come and go with the figure it stands behind, which is switched by code that knows nothing
/// of the backing. It sits on an entity that is always shown, so it keeps looking.</summary>
public sealed class ShownWith : Component
{
    public Entity? Source;
    public Entity? Target;

    public override void OnTick()
    {
        if (!Source.IsAlive() || !Target.IsAlive()) return;
        bool shown = Source!.ActiveSelf;
        if (Target!.ActiveSelf != shown) Target.SetActive(shown);
    }
}
