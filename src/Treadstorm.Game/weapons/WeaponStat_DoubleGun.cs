using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Two barrels side by side: every shot leaves both muzzles with the same template and push.
/// </summary>
public sealed class WeaponStat_DoubleGun : WeaponStat
{
    public AudioSource? SounShot;
    private bool actprembust;
    public Entity? Towerskin;
    public string StandartSkin = "";
    public string PremiumSkin = "";
    public Transform? EmitterPoint2;
    public Entity? skin;
    private Color4 StandartCol;

    private readonly GunSkin _look = new();

    public override void OnStart()
    {
        _look.ChooseSprite(Towerskin, StandartSkin, PremiumSkin);
        StandartCol = GunSkin.ColourOf(skin);
    }

    // The tower flashes together with the hull while the tank is being hit.
    public override void OnTick() => _look.Flash(World, skin, StandartCol);

    public override void Fire()
    {
        PremStatBust();
        BurstCadence();
    }

    public void PremStatBust() => ApplyStatBoost(ref actprembust);

    protected override void ShootMuzzles()
    {
        Launch(EmitterPoint);
        Launch(EmitterPoint2);
    }

    protected override void PlayShotSound()
    {
        if (SounShot.IsAlive()) SounShot!.Play();
    }
}
