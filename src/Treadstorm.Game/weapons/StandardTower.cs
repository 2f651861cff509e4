using Treadstorm.Host;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// The tank's built-in gun. It is never destroyed, only hidden while a loot tower is mounted, and it
/// keeps firing in the main menu (the menu backdrop shows the tank shooting) but stays quiet there.
/// </summary>
public sealed class StandardTower : WeaponTower
{
    public AudioSource? SoundShot;

    public override void OnStart()
    {
        if (Tank.IsAlive()) Tank!.StandardStat();
    }

    public override void Fire()
    {
        WearStatBoost();
        BurstCadence();
    }

    // One shot sound at a time, and only during a run.
    protected override void PlayShotSound()
    {
        var sup = Sup;
        if (SoundShot.IsAlive() && sup is not null && sup.GameIsStart && !SoundShot!.IsPlaying) SoundShot.Play();
    }
}
