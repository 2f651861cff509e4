using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Something on the road that can be shot down: bricks, houses, trees and the like. A hit makes it
/// flash; once its health is gone it goes off in a timed chain of explosions, leaves wreck decals,
/// and hands its death score to the session controller as it disappears.
/// </summary>
public class ObstacleStat : Damageble
{
    /// <summary>How long a hit keeps the skin lit, and how bright it gets.</summary>
    public const float FlashTime = 0.025f;
    public const float FlashFactor = 10f;

    /// <summary>The sprite entity whose colour flashes on hits.</summary>
    public Entity? skin;
    internal Color4 standartCol;
    internal float Timer;
    public float DeathScore;
    public float CurrentHealth;
    public float Armor;
    internal float _damage;

    /// <summary>Where the death explosions go off, in list order.</summary>
    public List<Entity> ExplosionPoint = new();
    public Entity? ExplosionPref;
    internal int listCount;
    internal float ExpTim;

    /// <summary>Bounds of the delay before each explosion, in seconds.</summary>
    public float MaxTime;
    public float MinTime;

    /// <summary>Wreck decals; one is drawn at random for every decal placed.</summary>
    public List<Entity> decal = new();

    /// <summary>Seconds between the last explosion and the first decal.</summary>
    public float DecalDelay;
    internal float _decalDelay;

    /// <summary>Where the wreck decals go, one each.</summary>
    public List<Entity> DestroyDecalPoint = new();
    internal int _decalListCount;
    internal int RandomInt;
    internal float a;
    private SpriteRenderer? _skinSprite;

    public override void DealDamage(Tank_Stat stat)
    {
        _damage = ArmourAdjusted(stat.GunDmg, stat.ArmPen, Armor);
        TakeHit();
    }

    public override void SonicDamage(Tank_Stat stat)
    {
        // The wave loses a share of its strength at every target it has passed.
        float f = MathF.Pow(1 - stat.multyDamage, stat.i);
        _damage = ArmourBase / (Armor + ArmourBase - stat.ArmPen) * (f * stat.GunDmg);
        TakeHit();
    }

    // A dying obstacle keeps taking hits: its health only goes further down and the flash restarts.
    private void TakeHit()
    {
        CurrentHealth -= HealthLoss(_damage);
        Timer = FlashTime;
    }

    public override void OnCreate()
    {
        _decalDelay = DecalDelay;
        _skinSprite = SkinSprite();
        if (_skinSprite is not null) standartCol = _skinSprite.Color;
        listCount = 0;
        ExpTim = Random.Range(MinTime, MaxTime);
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (CurrentHealth <= 0)
        {
            ExpTim -= dt;
            CountKill();
            if (ExpTim <= 0 && listCount < ExplosionPoint.Count)
            {
                var at = ExplosionPoint[listCount];
                if (ExplosionPref.IsAlive() && at.IsAlive())
                    Instantiate(ExplosionPref!, at.Transform.Position, ExplosionPref!.Transform.Rotation);
                listCount += 1;
                ExpTim = Random.Range(MinTime, MaxTime);
            }
            if (listCount == ExplosionPoint.Count) DestroyDecal();
        }
        FlashEffect();
        Timer -= dt;
    }

    // Trees and houses count toward the achievements in every frame of their dying, not once.
    private void CountKill()
    {
        var sup = SuperviserClass.Instance().superviserMonobeh;
        if (sup is null) return;
        if (GetComponent<ThisIsTree>() is not null)
        {
            sup.AchivTrees += 1;
            sup.SaveDataInPP();
            sup.CheckAchievementTrees();
        }
        else if (GetComponent<ThisIsHouse>() is not null)
        {
            sup.AchivHouses += 1;
            sup.SaveDataInPP();
            sup.CheckAchievementHouses();
        }
    }

    /// <summary>The skin is lit while the flash lasts and back to its own colour after.</summary>
    public void FlashEffect()
    {
        var sprite = _skinSprite.IsAlive() ? _skinSprite : SkinSprite();
        if (sprite is null) return;
        sprite.Color = Timer > 0 ? standartCol * FlashFactor : standartCol;
    }

    /// <summary>One wreck step: after the delay, one decal per frame at each decal point, then the
    /// award and the end of the obstacle.</summary>
    public void DestroyDecal()
    {
        _decalDelay -= Time.DeltaTime;
        if (_decalDelay > 0) return;
        if (decal.Count > 0)
        {
            if (DestroyDecalPoint.Count == 0)
            {
                RandomizeInt();
                PlaceDecal(Transform.Position);
                supVoid();
                Destroy(Entity);
                return;
            }
            if (_decalListCount < DestroyDecalPoint.Count)
            {
                RandomizeInt();
                var point = DestroyDecalPoint[_decalListCount];
                PlaceDecal(point.IsAlive() ? point.Transform.Position : Transform.Position);
                _decalListCount += 1;
                return;
            }
        }
        supVoid();
        Destroy(Entity);
    }

    private void PlaceDecal(Vector3 at)
    {
        var template = decal[RandomInt];
        if (template.IsAlive()) Instantiate(template, at, template.Transform.Rotation);
    }

    /// <summary>The kill award: the combo goes on and the death score goes to the session.</summary>
    public void supVoid()
    {
        var sup = SuperviserClass.Instance().superviserMonobeh;
        if (sup is null) return;
        sup.RestartComboTimerVoid();
        sup._DeathScorePlus += DeathScore;
        sup.ScorePlus();
    }

    public void RandomizeInt() => RandomInt = Random.Range(0, decal.Count);

    /// <summary>Draws a fresh explosion delay; no game rule calls it.</summary>
    public void Randomazer() => ExpTim = Random.Range(MinTime, MaxTime);

    // The skin goes with the obstacle's entity, so its renderer is the one found at creation.
    public override void OnDestroyed()
    {
        if (_skinSprite is not null) _skinSprite.Color = standartCol * FlashFactor;
    }

    private SpriteRenderer? SkinSprite() => skin.IsAlive() ? skin!.GetComponent<SpriteRenderer>() : null;
}
