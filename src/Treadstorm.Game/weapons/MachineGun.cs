using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// A rapid-fire gun. Its own values drive only its cadence and push; the hits count with the standard
/// tower's values, which it copies back into the tank when it starts.
/// </summary>
public sealed class MachineGun : WeaponTower
{
    public override LifetimeCounter KillCounter => LifetimeCounter.MinigunKills;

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
        if (Tank.IsAlive()) Tank!.StandardStat();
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
