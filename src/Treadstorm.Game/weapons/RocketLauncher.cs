using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// A loot tower that does not shoot straight: every <see cref="WeaponTower.FirePause"/> it marks a
/// random spot ahead, alternately right and left, and the marker sends a rocket there that blasts the
/// spot on arrival.
/// </summary>
public sealed class RocketLauncher : SkinnedTower
{
    // The next target goes to the left.
    private bool _nextOnLeft;

    /// <summary>The left muzzle; <see cref="WeaponTower.EmitterPoint"/> is the right one.</summary>
    public Transform? EmitterPoint2;
    public float MaxRangeDecalZ;
    public float MinRangeDecalZ;
    public float MaxRangeDecalX;
    public float MinRangeDecalX;

    /// <summary>The target marker.</summary>
    public Entity? Decal;

    /// <summary>Rocket flight time: seconds from marking to the blast. The content keeps it above 0.</summary>
    public float DamageDelay;

    /// <summary>Lifetime of one visible blast sphere; the blast zone lasts half a second less.</summary>
    public float BlastLifeTime;

    /// <summary>What makes a launcher unusable: no flight time (the rocket's speed divides by it), no
    /// interval (it would mark two targets every frame), or ranges upside down. Empty when it is fine.</summary>
    public IEnumerable<string> Problems()
    {
        if (!(DamageDelay > 0)) yield return $"DamageDelay is {DamageDelay}; a rocket needs a flight time above 0";
        if (!(FireTick > 0)) yield return $"FireTick is {FireTick}; the pause between targets must be above 0";
        if (MinRangeDecalX > MaxRangeDecalX || MinRangeDecalZ > MaxRangeDecalZ) yield return "a minimum range lies above its maximum";
        if (!Decal.IsAlive()) yield return "there is no target marker (Decal)";
    }

    public override void OnCreate()
    {
        _nextOnLeft = false;
        UntilBurst = FireTick;
    }

    // The marker template learns which muzzle the coming rocket leaves from.
    public override void OnTick()
    {
        if (Decal.IsAlive() && Decal!.GetComponent<RocketMarker>() is { } marker)
            marker.PointSpawn = _nextOnLeft ? EmitterPoint2 : EmitterPoint;
        FlashSkin();
    }

    public override void Fire()
    {
        UntilBurst -= Time.DeltaTime;
        if (!_nextOnLeft)
        {
            if (UntilBurst > 0) return;
            Mark(+1);
            UntilBurst = FirePause;
            _nextOnLeft = true;
        }
        if (UntilBurst > 0) return;
        Mark(-1);
        UntilBurst = FirePause;
        _nextOnLeft = false;
    }

    private void Mark(float side)
    {
        float offsetZ = Random.Range(MinRangeDecalZ, MaxRangeDecalZ);
        float offsetX = Random.Range(MinRangeDecalX, MaxRangeDecalX);
        if (!Decal.IsAlive()) return;
        if (Decal!.GetComponent<RocketMarker>() is { } marker)
            marker.PointSpawn = side > 0 ? EmitterPoint : EmitterPoint2;
        var p = Transform.Position;
        Instantiate(Decal, new Vector3(p.X + side * offsetX, p.Y, p.Z + offsetZ), Transform.Rotation);
    }
}
