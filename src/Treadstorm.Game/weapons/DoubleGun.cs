using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// Two barrels side by side: every shot leaves both muzzles with the same template and push.
/// </summary>
public sealed class DoubleGun : WeaponTower
{
    public override LifetimeCounter KillCounter => LifetimeCounter.DoubleCannonKills;

    public AudioSource? SoundShot;
    public Entity? TowerSkin;
    public string StandardSkin = "";
    public string PremiumSkin = "";
    public Transform? EmitterPoint2;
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

    protected override void ShootMuzzles()
    {
        Launch(EmitterPoint);
        Launch(EmitterPoint2);
    }

    protected override void PlayShotSound()
    {
        if (SoundShot.IsAlive()) SoundShot!.Play();
    }
}
