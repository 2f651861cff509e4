using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;

namespace Treadstorm.Game.Player;

/// <summary>
/// How the player's tank takes hits: a raised shield swallows one hit whole, otherwise the hit costs
/// health after armour. Hits flash the hull and tower, and at low health restart the damage overlay.
/// Enemy units that ram the tank are destroyed and cost it health by their firepower.
/// </summary>
public sealed class PlayerDamage : Damageable
{
    public const float FlashTime = 0.025f;
    public const float OverlayTime = 0.1f;
    private const float FlashFactor = 10f;

    public Entity? StandardTower;
    public Entity? StandardBase;
    public Entity? PremiumTower;
    public Entity? PremiumBase;
    public Entity? Skin;
    public Entity? TowerSkin;
    private Color4 _standardCol;
    private Color4 _standardTowerCol;
    // Seconds the hit flash has left.
    private float _flashLeft;
    public SessionController? Session;
    public PlayerTankStats? PlayerStat;
    public float Armor;
    private float _lastDamage;
    // Seconds left in which the damage overlay restarts every frame.
    private float _overlayLeft;

    /// <summary>The frame of the last hit or ram by an enemy unit, for the run's figures.</summary>
    public long LastUnitHitFrame { get; private set; } = -1;

    /// <summary>The damage of the last hit before rounding.</summary>
    public float LastDamage => _lastDamage;

    /// <summary>Seconds the hit flash has left; the hull and the towers flash while it is above 0.</summary>
    public float FlashLeft => _flashLeft;

    /// <summary>Seconds left in which the damage overlay restarts every frame.</summary>
    public float OverlayLeft => _overlayLeft;

    /// <summary>Shows a hit without any damage: the flash and the damage overlay.</summary>
    public void ShowHit()
    {
        _overlayLeft = OverlayTime;
        _flashLeft = FlashTime;
        SessionSounds.Of(World)?.PlayTankHit();
    }

    /// <summary>Flashes the hull and the towers alone, as a hit does.</summary>
    internal void Flash() => _flashLeft = FlashTime;

    public override void OnStart()
    {
        _standardCol = GunSkin.ColourOf(Skin);
        _standardTowerCol = GunSkin.ColourOf(TowerSkin);
    }

    public override void DealDamage(TankStats stat) => ArmouredHit(stat);

    public override void LaserTurretDamage(TankStats stat) => ArmouredHit(stat);

    // The wave only shakes the player's tank.
    public override void SonicDamage(TankStats stat, SonicHit hit)
    {
        _overlayLeft = OverlayTime;
        _flashLeft = FlashTime;
    }

    private void ArmouredHit(TankStats stat)
    {
        if (!PlayerStat.IsAlive()) return;
        if (PlayerStat!.ShieldIsOn)
        {
            // The shield breaks on this hit and drops on the tank's next frame.
            PlayerStat.ShieldHP = 0;
            SessionSounds.Of(World)?.PlayShieldHit();
            return;
        }
        _overlayLeft = OverlayTime;
        _flashLeft = FlashTime;
        SessionSounds.Of(World)?.PlayTankHit();
        _lastDamage = ArmourAdjusted(stat.Damage, stat.ArmPen, Armor);
        PlayerStat.CurrentHealth -= HealthLoss(_lastDamage);
        if (stat is EnemyUnit unit)
        {
            LastUnitHitFrame = Time.FrameCount;
            PlayerStat.LastLossBy = unit.UnitKind;
        }
    }

    public override void OnCollisionEnter(Collider other)
    {
        var unit = other.Entity.GetComponent<EnemyUnit>();
        if (unit is null || !PlayerStat.IsAlive()) return;
        var sounds = SessionSounds.Of(World);
        if (PlayerStat!.ShieldIsOn) sounds?.PlayShieldHit();
        else sounds?.PlayTankHit();
        if (!PlayerStat.ShieldIsOn)
        {
            _flashLeft = FlashTime;
            float loss = unit.QuantityBullets * unit.Damage / unit.FirePause * unit.CollisionCoef;
            // A unit with no firepower at all (0 / 0) costs nothing; one that never reloads but
            // hits (a positive loss over 0) is lethal, and the tank's health stops at 0, not at
            // minus infinity.
            if (float.IsPositiveInfinity(loss)) PlayerStat.CurrentHealth = MathF.Min(PlayerStat.CurrentHealth, 0);
            else if (float.IsFinite(loss)) PlayerStat.CurrentHealth -= loss;
            if (loss > 0)
            {
                LastUnitHitFrame = Time.FrameCount;
                PlayerStat.LastLossBy = unit.UnitKind;
            }
        }
        unit.CurrentHealth = 0;
    }

    public override void OnTick()
    {
        bool premium = Session.IsAlive() && Session!.IsPremiumSkinOn;
        SetShown(PremiumTower, premium);
        SetShown(PremiumBase, premium);
        SetShown(StandardTower, !premium);
        SetShown(StandardBase, !premium);
        Skin = premium ? PremiumBase : StandardBase;

        if (PlayerStat.IsAlive() && PlayerStat!.CurrentHealth <= 0)
        {
            PlayerStat.CurrentHealth = 0;
            if (Session is not null) LivesAndContinues.Of(World)?.PlayerDie();
        }

        if (Skin is not null)
        {
            bool flashing = _flashLeft > 0;
            SetColour(Skin, flashing ? _standardCol * FlashFactor : _standardCol);
            SetColour(TowerSkin, flashing ? _standardTowerCol * FlashFactor : _standardTowerCol);
        }
        _flashLeft -= Time.DeltaTime;

        var screens = Session.IsAlive() ? SessionScreens.Of(World) : null;
        var overlay = screens?.VisualDamage;
        if (_overlayLeft > 0 && screens is not null && screens.IsVisualDamageEnable && overlay.IsAlive())
        {
            // Switching the overlay off and on restarts it from its first frame.
            overlay!.SetActive(false);
            overlay.SetActive(true);
        }
        _overlayLeft -= Time.DeltaTime;
    }

    private static void SetShown(Entity? e, bool shown)
    {
        if (e.IsAlive() && e!.ActiveSelf != shown) e.SetActive(shown);
    }

    private static void SetColour(Entity? e, Color4 colour)
    {
        if (e.IsAlive() && e!.GetComponent<SpriteRenderer>() is { } r) r.Color = colour;
    }
}
