using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>A developer's aid for judging the hit tint by eye: C brightens the material, V restores it.</summary>
public sealed class HitScript : Component
{
    public Entity? _material;
    private Color4 standartCol;

    public override void OnStart() => standartCol = GunSkin.ColourOf(_material);

#if DEBUG
    public override void OnTick()
    {
        if (!_material.IsAlive() || _material!.GetComponent<SpriteRenderer>() is not { } r) return;
        if (Input.KeyPressed(Key.C)) r.Color = standartCol * 3f;
        if (Input.KeyPressed(Key.V)) r.Color = standartCol;
    }
#endif
}
