using Treadstorm.Host;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// A loot gun that fires shells in bursts: the double gun, the sonic gun and the machine gun. They
/// look, sound and fire alike and differ only in their muzzles, their kill counter and what they do
/// to the tank when mounted, so that is all a gun of this family declares.
/// </summary>
public abstract class ShellGun : SkinnedTower
{
    public AudioSource? SoundShot;

    // The tower flashes together with the hull while the tank is being hit.
    public override void OnTick() => FlashSkin();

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
