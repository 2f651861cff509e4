using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// How an enemy unit takes hits: the armour-adjusted loss comes off the unit record's health and
/// the hull and tower flash. Once the health is gone, every frame of the dying hands out the kill
/// award (combo and death score) and lays one wreck decal, until the unit is gone.
/// </summary>
public class Unit_Damageble : Damageble
{
    public const float FlashTime = 0.025f;
    public const float FlashFactor = 10f;

    public Entity? skin;
    public Entity? TowerSkin;
    private Color4 StandartTowerCol;
    private Color4 standartCol;
    internal float Timer;
    public float DeathScore;
    public Unit_Stat? uStat;
    internal float _damage;
    public float Armor;
    public List<Entity> decal = new();

    /// <summary>Carried by the templates; the wreck starts in the first frame of the dying.</summary>
    public float DecalDelay;
    internal float _decalDelay;
    public List<Entity> DestroyDecalPoint = new();
    internal int _decalListCount;
    internal int RandomInt;
    private SpriteRenderer? _skinSprite;
    private SpriteRenderer? _towerSprite;
    private Superviser? _sup;

    public override void DealDamage(Tank_Stat stat)
    {
        _damage = ArmourAdjusted(stat.GunDmg, stat.ArmPen, Armor);
        TakeHit();
    }

    public override void SonicDamage(Tank_Stat stat)
    {
        float f = MathF.Pow(1 - stat.multyDamage, stat.i);
        _damage = ArmourBase / (Armor + ArmourBase - stat.ArmPen) * (f * stat.GunDmg);
        TakeHit();
    }

    // A dying unit keeps taking hits: its health only goes further down.
    private void TakeHit()
    {
        if (uStat is null) return;
        uStat.CurrentHealth -= HealthLoss(_damage);
        Timer = FlashTime;
    }

    public override void OnCreate()
    {
        _skinSprite = skin.IsAlive() ? skin!.GetComponent<SpriteRenderer>() : null;
        _towerSprite = TowerSkin.IsAlive() ? TowerSkin!.GetComponent<SpriteRenderer>() : null;
        if (_skinSprite is not null) standartCol = _skinSprite.Color;
        if (_towerSprite is not null) StandartTowerCol = _towerSprite.Color;
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (uStat is not null && uStat.CurrentHealth <= 0)
        {
            _decalDelay -= dt;
            Award();
            Wreck();
        }
        if (_skinSprite is not null) FlashEffect();
        Timer -= dt;
    }

    private void Award()
    {
        _sup ??= SuperviserClass.Instance().superviserMonobeh;
        if (_sup is null) return;
        _sup.RestartComboTimerVoid();
        _sup._DeathScorePlus += DeathScore;
        _sup.ScorePlus();
    }

    // One decal per frame at each decal point, then the unit goes.
    private void Wreck()
    {
        if (_decalDelay > 0) return;
        if (decal.Count == 0)
        {
            Destroy(Entity);
            return;
        }
        if (DestroyDecalPoint.Count == 0)
        {
            Randomize();
            PlaceDecal(Transform.Position);
            Destroy(Entity);
            return;
        }
        if (_decalListCount >= DestroyDecalPoint.Count)
        {
            Destroy(Entity);
            return;
        }
        Randomize();
        var point = DestroyDecalPoint[_decalListCount];
        PlaceDecal(point.IsAlive() ? point.Transform.Position : Transform.Position);
        _decalListCount += 1;
    }

    private void PlaceDecal(Vector3 at)
    {
        var template = decal[RandomInt];
        if (template.IsAlive()) Instantiate(template, at, template.Transform.Rotation);
    }

    public void Randomize() => RandomInt = Random.Range(0, decal.Count);

    /// <summary>The hull and tower are lit while the flash lasts and back to their own colours after.</summary>
    public void FlashEffect()
    {
        bool lit = Timer > 0;
        if (_skinSprite is not null) _skinSprite.Color = lit ? standartCol * FlashFactor : standartCol;
        if (_towerSprite is not null) _towerSprite.Color = lit ? StandartTowerCol * FlashFactor : StandartTowerCol;
    }

    public override void OnDestroyed()
    {
        if (_skinSprite is null) return;
        _skinSprite.Color = standartCol * FlashFactor;
        if (_towerSprite is not null) _towerSprite.Color = StandartTowerCol * FlashFactor;
    }
}
