using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Weapons;

/// <summary>Shows a projectile's premium look when the premium skin option is on. A projectile has one
/// sprite, on the projectile itself: both skins name that entity, which shows the standard look until
/// the option paints it with the premium sprite and colour.</summary>
public sealed class PremiumShotLook : Component
{
    public Entity? StandardSkin;
    public Entity? PremiumSkin;
    public string PremiumSprite = "";
    public Color4 PremiumColor = Color4.White;

    public override void OnStart()
    {
        var sup = SessionController.Of(World);
        if (sup is null || !sup.IsPremiumSkinOn) return;
        if (!PremiumSkin.IsAlive() || PremiumSkin!.GetComponent<SpriteRenderer>() is not { } look) return;
        look.Sprite = PremiumSprite;
        look.Color = PremiumColor;
    }
}
