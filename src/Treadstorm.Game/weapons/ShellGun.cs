using Treadstorm.Host;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// A loot gun that fires shells in bursts: the double gun, the sonic gun and the machine gun. They
/// look, sound and fire alike and differ only in their muzzles, their kill counter and what they do
/// to the tank when mounted, so that is all a gun of this family declares.
/// </summary>
public abstract class ShellGun : WeaponTower
{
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
        OnSkinChosen();
        _standardCol = GunSkin.ColourOf(Skin);
    }

    /// <summary>What a gun does when it is mounted, once its sprite is chosen.</summary>
    protected virtual void OnSkinChosen() { }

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
