using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Damage;

/// <summary>
/// Something on the road that can be shot down: bricks, houses, trees and the like. A hit makes it
/// flash; once its health is gone it goes off in a timed chain of explosions, leaves wreck decals,
/// and hands its death score to the score keeper as it disappears.
/// </summary>
public class Obstacle : Damageable
{
    /// <summary>How long a hit keeps the skin lit, and how bright it gets.</summary>
    public const float FlashTime = 0.025f;
    public const float FlashFactor = 10f;

    /// <summary>The sprite entity whose colour flashes on hits.</summary>
    public Entity? Skin;
    internal Color4 StandardCol;
    internal float Timer;
    public float DeathScore;

    /// <summary>The lifetime counter each frame of its dying raises (trees and houses have theirs); set by its kind.</summary>
    public LifetimeCounter KillCounter;
    public float CurrentHealth;
    public float Armor;
    internal float Damage;

    /// <summary>Where the death explosions go off, in list order.</summary>
    public List<Entity> ExplosionPoint = new();
    public Entity? ExplosionTemplate;
    internal int ListCount;
    internal float ExplosionTime;

    /// <summary>Bounds of the delay before each explosion, in seconds.</summary>
    public float MaxTime;
    public float MinTime;

    /// <summary>Wreck decals; one is drawn at random for every decal placed.</summary>
    public List<Entity> Decal = new();

    /// <summary>Seconds between the last explosion and the first decal.</summary>
    public float DecalDelay;
    internal float DecalDelayLeft;

    /// <summary>Where the wreck decals go, one each.</summary>
    public List<Entity> DestroyDecalPoint = new();
    internal int DecalListCount;
    internal int RandomInt;
    internal float ExplosionTimer;
    private SpriteRenderer? _skinSprite;

    public override void DealDamage(TankStats stat)
    {
        Damage = ArmourAdjusted(stat.Damage, stat.ArmPen, Armor);
        TakeHit();
    }

    public override void SonicDamage(TankStats stat, SonicHit hit)
    {
        // The wave loses a share of its strength at every target it has passed.
        float f = hit.Strength;
        Damage = ArmourBase / (Armor + ArmourBase - stat.ArmPen) * (f * stat.Damage);
        TakeHit();
    }

    // A dying obstacle keeps taking hits: its health only goes further down and the flash restarts.
    private void TakeHit()
    {
        CurrentHealth -= HealthLoss(Damage);
        Timer = FlashTime;
    }

    public override void OnCreate()
    {
        DecalDelayLeft = DecalDelay;
        _skinSprite = SkinSprite();
        if (_skinSprite is not null) StandardCol = _skinSprite.Color;
        ListCount = 0;
        ExplosionTime = Random.Range(MinTime, MaxTime);
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (CurrentHealth <= 0)
        {
            ExplosionTime -= dt;
            CountKill();
            if (ExplosionTime <= 0 && ListCount < ExplosionPoint.Count)
            {
                var at = ExplosionPoint[ListCount];
                if (ExplosionTemplate.IsAlive() && at.IsAlive())
                    Instantiate(ExplosionTemplate!, at.Transform.Position, ExplosionTemplate!.Transform.Rotation);
                ListCount += 1;
                ExplosionTime = Random.Range(MinTime, MaxTime);
            }
            if (ListCount == ExplosionPoint.Count) DestroyDecal();
        }
        FlashEffect();
        Timer -= dt;
    }

    // Trees and houses count toward the achievements in every frame of their dying, not once.
    private void CountKill()
    {
        var progress = AchievementProgress.Of(World);
        if (progress is null) return;
        progress.Count(KillCounter);
    }

    /// <summary>The skin is lit while the flash lasts and back to its own colour after.</summary>
    public void FlashEffect()
    {
        var sprite = _skinSprite.IsAlive() ? _skinSprite : SkinSprite();
        if (sprite is null) return;
        sprite.Color = Timer > 0 ? StandardCol * FlashFactor : StandardCol;
    }

    /// <summary>One wreck step: after the delay, one decal per frame at each decal point, then the
    /// award and the end of the obstacle.</summary>
    public void DestroyDecal()
    {
        DecalDelayLeft -= Time.DeltaTime;
        if (DecalDelayLeft > 0) return;
        if (Decal.Count > 0)
        {
            if (DestroyDecalPoint.Count == 0)
            {
                RandomizeInt();
                PlaceDecal(Transform.Position);
                NotifySession();
                Destroy(Entity);
                return;
            }
            if (DecalListCount < DestroyDecalPoint.Count)
            {
                RandomizeInt();
                var point = DestroyDecalPoint[DecalListCount];
                PlaceDecal(point.IsAlive() ? point.Transform.Position : Transform.Position);
                DecalListCount += 1;
                return;
            }
        }
        NotifySession();
        Destroy(Entity);
    }

    private void PlaceDecal(Vector3 at)
    {
        var template = Decal[RandomInt];
        if (template.IsAlive()) Instantiate(template, at, template.Transform.Rotation);
    }

    /// <summary>The kill award: the combo goes on and the death score goes to the session.</summary>
    public void NotifySession()
    {
        ScoreKeeper.Of(World)?.ScoreKill(DeathScore);
    }

    public void RandomizeInt() => RandomInt = Random.Range(0, Decal.Count);

    /// <summary>Draws a fresh explosion delay; no game rule calls it.</summary>
    public void Randomazer() => ExplosionTime = Random.Range(MinTime, MaxTime);

    // The skin goes with the obstacle's entity, so its renderer is the one found at creation.
    public override void OnDestroyed()
    {
        if (_skinSprite is not null) _skinSprite.Color = StandardCol * FlashFactor;
    }

    private SpriteRenderer? SkinSprite() => Skin.IsAlive() ? Skin!.GetComponent<SpriteRenderer>() : null;
}
