using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Damage;

/// <summary>
/// How an enemy unit takes hits: the armour-adjusted loss comes off the unit record's health and
/// the hull and tower flash. Once the health is gone, every frame of the dying hands out the kill
/// award (combo and death score) and lays one wreck decal, until the unit is gone.
/// </summary>
public class UnitDamage : Damageable
{
    public const float FlashTime = 0.025f;
    public const float FlashFactor = 10f;

    public Entity? Skin;
    public Entity? TowerSkin;
    private Color4 _standardTowerCol;
    private Color4 _standardCol;
    public float DeathScore;
    public EnemyUnit? Unit;
    public float Armor;
    public List<Entity> Decal = new();

    /// <summary>The clang of a hit that leaves the unit standing, on the unit itself.</summary>
    public AudioSource? SoundHit;

    /// <summary>Carried by the templates; the wreck starts in the first frame of the dying.</summary>
    public float DecalDelay;
    public List<Entity> DestroyDecalPoint = new();

    /// <summary>Seconds the hull and tower stay lit after the last hit.</summary>
    internal float FlashLeft { get; private set; }

    private float _decalDelayLeft;
    private int _decalsPlaced;
    private int _decalIndex;
    private SpriteRenderer? _skinSprite;
    private SpriteRenderer? _towerSprite;
    private ScoreKeeper? _score;

    public override void DealDamage(TankStats stat)
    {
        TakeHit(ArmourAdjusted(stat.Damage, stat.ArmPen, Armor));
    }

    public override void SonicDamage(TankStats stat, SonicHit hit)
    {
        float f = hit.Strength;
        TakeHit(ArmourBase / (Armor + ArmourBase - stat.ArmPen) * (f * stat.Damage));
    }

    // A dying unit keeps taking hits: its health only goes further down.
    private void TakeHit(float damage)
    {
        if (Unit is null) return;
        bool standing = Unit.CurrentHealth > 0;
        Unit.CurrentHealth -= HealthLoss(damage);
        FlashLeft = FlashTime;
        // One clang at a time per unit: a beam or a machine gun hits faster than a clang rings out.
        if (standing && Unit.CurrentHealth > 0 && SoundHit.IsAlive() && !SoundHit!.IsPlaying) SoundHit.Play();
    }

    public override void OnCreate()
    {
        _skinSprite = Skin.IsAlive() ? Skin!.GetComponent<SpriteRenderer>() : null;
        _towerSprite = TowerSkin.IsAlive() ? TowerSkin!.GetComponent<SpriteRenderer>() : null;
        if (_skinSprite is not null) _standardCol = _skinSprite.Color;
        if (_towerSprite is not null) _standardTowerCol = _towerSprite.Color;
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (Unit is not null && Unit.CurrentHealth <= 0)
        {
            _decalDelayLeft -= dt;
            Award();
            Wreck();
        }
        if (_skinSprite is not null) FlashEffect();
        FlashLeft -= dt;
    }

    private void Award()
    {
        _score ??= ScoreKeeper.Of(World);
        _score?.ScoreKill(DeathScore);
    }

    // One decal per frame at each decal point, then the unit goes.
    private void Wreck()
    {
        if (_decalDelayLeft > 0) return;
        if (Decal.Count == 0)
        {
            Destroy(Entity);
            return;
        }
        if (DestroyDecalPoint.Count == 0)
        {
            DrawDecal();
            PlaceDecal(Transform.Position);
            Destroy(Entity);
            return;
        }
        if (_decalsPlaced >= DestroyDecalPoint.Count)
        {
            Destroy(Entity);
            return;
        }
        DrawDecal();
        var point = DestroyDecalPoint[_decalsPlaced];
        PlaceDecal(point.IsAlive() ? point.Transform.Position : Transform.Position);
        _decalsPlaced += 1;
    }

    private void PlaceDecal(Vector3 at)
    {
        var template = Decal[_decalIndex];
        if (template.IsAlive()) Instantiate(template, at, template.Transform.Rotation);
    }

    public void DrawDecal() => _decalIndex = Random.Range(0, Decal.Count);

    /// <summary>The hull and tower are lit while the flash lasts and back to their own colours after.</summary>
    public void FlashEffect()
    {
        bool lit = FlashLeft > 0;
        if (_skinSprite is not null) _skinSprite.Color = lit ? _standardCol * FlashFactor : _standardCol;
        if (_towerSprite is not null) _towerSprite.Color = lit ? _standardTowerCol * FlashFactor : _standardTowerCol;
    }

    public override void OnDestroyed()
    {
        if (_skinSprite is null) return;
        _skinSprite.Color = _standardCol * FlashFactor;
        if (_towerSprite is not null) _towerSprite.Color = _standardTowerCol * FlashFactor;
    }
}
