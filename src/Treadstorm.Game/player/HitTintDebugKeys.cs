using Treadstorm.Host;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Player;

/// <summary>A developer's aid for judging the hit tint by eye: C brightens the material, V restores it.</summary>
public sealed class HitTintDebugKeys : Component
{
    public Entity? Material;
    private Color4 _standardCol;

    public override void OnStart() => _standardCol = GunSkin.ColourOf(Material);

#if DEBUG
    public override void OnTick()
    {
        if (!Material.IsAlive() || Material!.GetComponent<SpriteRenderer>() is not { } r) return;
        if (Input.KeyPressed(Key.C)) r.Color = _standardCol * 3f;
        if (Input.KeyPressed(Key.V)) r.Color = _standardCol;
    }
#endif
}
