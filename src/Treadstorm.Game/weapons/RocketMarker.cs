using Treadstorm.Host;
using Treadstorm.Game.Buffs;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// A rocket's target marker on the ground. It launches its rocket when it appears, drifts with the
/// ground, and when the rocket arrives it turns into a blast zone that makes a fresh pair of blast
/// spheres every physics step for as long as the zone lasts.
/// </summary>
/// <remarks>
/// The blast counts and spawns in physics steps, not drawn frames, so a blast hurts the same at 30
/// and at 144 frames per second.
/// </remarks>
public sealed class RocketMarker : Component
{
    /// <summary>How much shorter the blast zone is than one visible sphere's life.</summary>
    public const float BlastShortening = 0.5f;

    public RocketLauncher? Launcher;
    public Entity? VisualDamageSphere;
    public Entity? DamageSphere;
    public Entity? Bullet;
    private float _untilBlast;

    /// <summary>The muzzle the rocket starts from; the launcher writes it into the template, so it stays
    /// public: each marker takes it from there.</summary>
    public Transform? PointSpawn;

    /// <summary>The marker's own picture, hidden once the blast starts.</summary>
    public Entity? Mesh;

    /// <summary>Played once, when the blast starts.</summary>
    public AudioSource? SoundBlast;

    private bool _blasting;

    public override void OnCreate()
    {
        if (Bullet.IsAlive())
        {
            if (Bullet!.GetComponent<Rocket>() is { } move) move.Target = Transform;
            var from = PointSpawn.IsAlive() ? PointSpawn! : Transform;
            Instantiate(Bullet, from.Position, from.Rotation);
        }
        _untilBlast = Launcher.IsAlive() ? Launcher!.DamageDelay : 0f;
    }

    public override void OnPhysicsTick()
    {
        PickupKit.Drift(Transform, Time.DeltaTime);

        _untilBlast -= Time.DeltaTime;
        if (_untilBlast > 0) return;
        var p = Transform.Position;
        var r = Transform.Rotation;
        if (VisualDamageSphere.IsAlive()) Instantiate(VisualDamageSphere!, p, r);
        if (DamageSphere.IsAlive()) Instantiate(DamageSphere!, p, r);
        if (!_blasting)
        {
            _blasting = true;
            if (Mesh.IsAlive()) Mesh!.SetActive(false);
            PickupKit.Play(World, SoundBlast);
        }
        float life = Launcher.IsAlive() ? Launcher!.BlastLifeTime : 0f;
        Destroy(Entity, MathF.Max(0f, life - BlastShortening));
    }

    /// <summary>The blast has started.</summary>
    public bool Blasting => _blasting;
}
