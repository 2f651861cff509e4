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
    public float DeathScore;

    /// <summary>The lifetime counter each frame of its dying raises (trees and houses have theirs); set by its kind.</summary>
    public LifetimeCounter KillCounter;

    /// <summary>Health left. Hits take it down as the game runs, but its kind tunes it on the template
    /// and each copy must start with that, so it stays a field the copier hands over.</summary>
    public float CurrentHealth;
    public float Armor;

    /// <summary>Where the death explosions go off, in list order.</summary>
    public List<Entity> ExplosionPoint = new();
    public Entity? ExplosionTemplate;

    /// <summary>Bounds of the delay before each explosion, in seconds.</summary>
    public float MaxTime;
    public float MinTime;

    /// <summary>Wreck decals; one is drawn at random for every decal placed.</summary>
    public List<Entity> Decal = new();

    /// <summary>Seconds between the last explosion and the first decal.</summary>
    public float DecalDelay;

    /// <summary>Where the wreck decals go, one each.</summary>
    public List<Entity> DestroyDecalPoint = new();

    private Color4 _standardColour;
    private float _flashLeft;
    private int _explosionsDone;
    private float _explosionDelayLeft;
    private float _decalDelayLeft;
    private int _decalsPlaced;
    private int _decalIndex;
    private SpriteRenderer? _skinSprite;

    public override void DealDamage(TankStats stat)
    {
        TakeHit(ArmourAdjusted(stat.Damage, stat.ArmPen, Armor));
    }

    public override void SonicDamage(TankStats stat, SonicHit hit)
    {
        // The wave loses a share of its strength at every target it has passed.
        float f = hit.Strength;
        TakeHit(ArmourBase / (Armor + ArmourBase - stat.ArmPen) * (f * stat.Damage));
    }

    // A dying obstacle keeps taking hits: its health only goes further down and the flash restarts.
    private void TakeHit(float damage)
    {
        CurrentHealth -= HealthLoss(damage);
        _flashLeft = FlashTime;
        WakeTicks();
    }

    public override void OnCreate()
    {
        _decalDelayLeft = DecalDelay;
        _skinSprite = SkinSprite();
        if (_skinSprite is not null) _standardColour = _skinSprite.Color;
        _explosionsDone = 0;
        _explosionDelayLeft = Random.Range(MinTime, MaxTime);
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (CurrentHealth <= 0)
        {
            _explosionDelayLeft -= dt;
            CountKill();
            if (_explosionDelayLeft <= 0 && _explosionsDone < ExplosionPoint.Count)
            {
                var at = ExplosionPoint[_explosionsDone];
                if (ExplosionTemplate.IsAlive() && at.IsAlive())
                    Instantiate(ExplosionTemplate!, at.Transform.Position, ExplosionTemplate!.Transform.Rotation);
                _explosionsDone += 1;
                _explosionDelayLeft = Random.Range(MinTime, MaxTime);
            }
            if (_explosionsDone == ExplosionPoint.Count) DestroyDecal();
        }
        FlashEffect();
        // Whole, and the skin back to its own colour: nothing changes until the next hit wakes it,
        // and a road full of standing bricks and houses is then passed by without a look.
        if (CurrentHealth > 0 && _flashLeft <= 0) RestTicks();
        _flashLeft -= dt;
    }

    // A tree or a house counts toward its lifetime counter once, however long its dying lasts
    // (a house with three decal points used to count four times).
    private bool _killCounted;

    private void CountKill()
    {
        if (_killCounted) return;
        var progress = AchievementProgress.Of(World);
        if (progress is null) return;
        _killCounted = true;
        progress.Count(KillCounter);
    }

    /// <summary>The skin is lit while the flash lasts and back to its own colour after.</summary>
    public void FlashEffect()
    {
        var sprite = _skinSprite.IsAlive() ? _skinSprite : SkinSprite();
        if (sprite is null) return;
        sprite.Color = _flashLeft > 0 ? _standardColour * FlashFactor : _standardColour;
    }

    /// <summary>One wreck step: after the delay, one decal per frame at each decal point, then the
    /// award and the end of the obstacle.</summary>
    public void DestroyDecal()
    {
        _decalDelayLeft -= Time.DeltaTime;
        if (_decalDelayLeft > 0) return;
        if (Decal.Count > 0)
        {
            if (DestroyDecalPoint.Count == 0)
            {
                DrawDecal();
                PlaceDecal(Transform.Position);
                NotifySession();
                Destroy(Entity);
                return;
            }
            if (_decalsPlaced < DestroyDecalPoint.Count)
            {
                DrawDecal();
                var point = DestroyDecalPoint[_decalsPlaced];
                PlaceDecal(point.IsAlive() ? point.Transform.Position : Transform.Position);
                _decalsPlaced += 1;
                return;
            }
        }
        NotifySession();
        Destroy(Entity);
    }

    private void PlaceDecal(Vector3 at)
    {
        var template = Decal[_decalIndex];
        if (template.IsAlive()) Instantiate(template, at, template.Transform.Rotation);
    }

    /// <summary>The kill award: the combo goes on and the death score goes to the session.</summary>
    public void NotifySession()
    {
        ScoreKeeper.Of(World)?.ScoreKill(DeathScore);
    }

    public void DrawDecal() => _decalIndex = Random.Range(0, Decal.Count);

    /// <summary>Draws a fresh explosion delay; no game rule calls it.</summary>
    public void DrawExplosionDelay() => _explosionDelayLeft = Random.Range(MinTime, MaxTime);

    // The skin goes with the obstacle's entity, so its renderer is the one found at creation.
    public override void OnDestroyed()
    {
        if (_skinSprite is not null) _skinSprite.Color = _standardColour * FlashFactor;
    }

    private SpriteRenderer? SkinSprite() => Skin.IsAlive() ? Skin!.GetComponent<SpriteRenderer>() : null;
}
