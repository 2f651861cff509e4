using Treadstorm.Host;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// A loot tower with its own sprite: it picks the standard or the premium look when mounted and
/// flashes together with the hull while the tank is being hit.
/// </summary>
public abstract class SkinnedTower : WeaponTower
{
    public Entity? TowerSkin;
    public string StandardSkin = "";
    public string PremiumSkin = "";
    public Entity? Skin;
    private Color4 _standardCol;

    private readonly GunSkin _look = new();

    public override void OnStart()
    {
        _look.ChooseSprite(TowerSkin, StandardSkin, PremiumSkin);
        OnSkinChosen();
        _standardCol = GunSkin.ColourOf(Skin);
    }

    /// <summary>What a tower does when it is mounted, once its sprite is chosen.</summary>
    protected virtual void OnSkinChosen() { }

    /// <summary>Tints the sprite while the tank is being hit; call once per tick.</summary>
    protected void FlashSkin() => _look.Flash(World, Skin, _standardCol);
}
