using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// Fires a slow piercing wave that weakens with every target it passes.
/// </summary>
public sealed class SonicGun : WeaponTower
{
    public override LifetimeCounter KillCounter => LifetimeCounter.SonicGunKills;

    public AudioSource? SoundShot;
    public Entity? TowerSkin;
    public string StandardSkin = "";
    public string PremiumSkin = "";
    public Entity? Skin;
    private Color4 _standardCol;

    private readonly GunSkin _look = new();

    public override void OnStart()
    {
        _look.ChooseSprite(TowerSkin, StandardSkin, PremiumSkin);
        _standardCol = GunSkin.ColourOf(Skin);
    }

    // The tower flashes together with the hull while the tank is being hit.
    public override void OnTick() => _look.Flash(World, Skin, _standardCol);

    public override void Fire()
    {
        WearStatBoost();
        BurstCadence();
    }

    protected override void PlayShotSound()
    {
        if (SoundShot.IsAlive()) SoundShot!.Play();
    }
}
