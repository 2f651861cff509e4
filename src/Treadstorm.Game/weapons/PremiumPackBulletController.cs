using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Shows a projectile's premium look when the premium skin option is on.</summary>
public sealed class PremiumPackBulletController : Component
{
    public Entity? standartSkin;
    public Entity? premiumSkin;

    public override void OnStart()
    {
        var sup = SuperviserClass.Instance().superviserMonobeh;
        if (sup is null || !sup.isPremSkinOn) return;
        if (standartSkin.IsAlive()) standartSkin!.SetActive(false);
        if (premiumSkin.IsAlive()) premiumSkin!.SetActive(true);
    }
}
