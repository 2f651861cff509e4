using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Fires a slow piercing wave that weakens with every target it passes.
/// </summary>
public sealed class WeaponStat_Sonic : WeaponStat
{
    public AudioSource? SounShot;
    private bool actprembust;
    public Entity? Towerskin;
    public string StandartSkin = "";
    public string PremiumSkin = "";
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

    protected override void PlayShotSound()
    {
        if (SounShot.IsAlive()) SounShot!.Play();
    }
}
