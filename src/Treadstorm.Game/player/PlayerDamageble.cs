using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// How the player's tank takes hits: a raised shield swallows one hit whole, otherwise the hit costs
/// health after armour. Hits flash the hull and tower, and at low health restart the damage overlay.
/// Enemy units that ram the tank are destroyed and cost it health by their firepower.
/// </summary>
public sealed class PlayerDamageble : Damageble
{
    public const float FlashTime = 0.025f;
    public const float OverlayTime = 0.1f;
    private const float FlashFactor = 10f;

    public Entity? StandartTower;
    public Entity? StandartBase;
    public Entity? PremiumTower;
    public Entity? PremiumBase;
    public Entity? skin;
    public Entity? TowerSkin;
    private Color4 standartCol;
    private Color4 standartTowerCol;
    public float Timer;
    public Superviser? sup;
    public Player_Tank_Stat? _PlayerStat;
    public float Armor;
    private float _damage;
    public float visualDamage;

    /// <summary>The frame of the last hit or ram by an enemy unit, for the run's figures.</summary>
    public long LastUnitHitFrame = -1;

    /// <summary>The damage of the last hit before rounding.</summary>
    public float LastDamage => _damage;

    public override void OnStart()
    {
        standartCol = GunSkin.ColourOf(skin);
        standartTowerCol = GunSkin.ColourOf(TowerSkin);
    }

    public override void DealDamage(Tank_Stat stat) => ArmouredHit(stat);

    public override void LaserTurretDamage(Tank_Stat stat) => ArmouredHit(stat);

    // The wave only shakes the player's tank.
    public override void SonicDamage(Tank_Stat stat)
    {
        visualDamage = OverlayTime;
        Timer = FlashTime;
    }

    private void ArmouredHit(Tank_Stat stat)
    {
        if (!_PlayerStat.IsAlive()) return;
        if (_PlayerStat!.ShieldIsOn)
        {
            // The shield breaks on this hit and drops on the tank's next frame.
            _PlayerStat.ShieldHP = 0;
            return;
        }
        visualDamage = OverlayTime;
        Timer = FlashTime;
        _damage = ArmourAdjusted(stat.GunDmg, stat.ArmPen, Armor);
        _PlayerStat.CurrentHealth -= HealthLoss(_damage);
        if (stat is Unit_Stat unit)
        {
            LastUnitHitFrame = Time.FrameCount;
            _PlayerStat.LastLossBy = unit.UnitKind;
        }
    }

    public override void OnCollisionEnter(Collider other)
    {
        var unit = other.Entity.GetComponent<Unit_Stat>();
        if (unit is null || !_PlayerStat.IsAlive()) return;
        if (!_PlayerStat!.ShieldIsOn)
        {
            Timer = FlashTime;
            float loss = unit.QuantityBullets * unit.GunDmg / unit.FireTick * unit.CollisionCoef;
            // A unit with no firepower at all (0 / 0) costs nothing; one that never reloads but
            // hits (a positive loss over 0) is lethal, and the tank's health stops at 0, not at
            // minus infinity.
            if (float.IsPositiveInfinity(loss)) _PlayerStat.CurrentHealth = MathF.Min(_PlayerStat.CurrentHealth, 0);
            else if (float.IsFinite(loss)) _PlayerStat.CurrentHealth -= loss;
            if (loss > 0)
            {
                LastUnitHitFrame = Time.FrameCount;
                _PlayerStat.LastLossBy = unit.UnitKind;
            }
        }
        unit.CurrentHealth = 0;
    }

    public override void OnTick()
    {
        bool premium = sup.IsAlive() && sup!.isPremSkinOn;
        SetShown(PremiumTower, premium);
        SetShown(PremiumBase, premium);
        SetShown(StandartTower, !premium);
        SetShown(StandartBase, !premium);
        skin = premium ? PremiumBase : StandartBase;

        if (_PlayerStat.IsAlive() && _PlayerStat!.CurrentHealth <= 0)
        {
            _PlayerStat.CurrentHealth = 0;
            sup?.PlayerDie();
        }

        if (skin is not null)
        {
            bool flashing = Timer > 0;
            SetColour(skin, flashing ? standartCol * FlashFactor : standartCol);
            SetColour(TowerSkin, flashing ? standartTowerCol * FlashFactor : standartTowerCol);
        }
        Timer -= Time.DeltaTime;

        if (visualDamage > 0 && sup.IsAlive() && sup!.IsVisualDamageEnable && sup.VisualDamage.IsAlive())
        {
            // Switching the overlay off and on restarts it from its first frame.
            sup.VisualDamage!.SetActive(false);
            sup.VisualDamage.SetActive(true);
        }
        visualDamage -= Time.DeltaTime;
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
