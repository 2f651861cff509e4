using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// A box on the road holding one weapon tower, chosen when the box appears. The tank that drives
/// into it mounts that tower; a label names the pickup and a sound plays. Untouched, a box goes
/// <see cref="Lifetime"/> seconds after it appeared.
/// </summary>
public sealed class WeaponBox : Component, IWorthPickingUp
{
    /// <summary>Seconds an untouched box waits (content/tuning.txt's pickups line).</summary>
    public float Lifetime;

    /// <summary>The towers this box can hold; the content never leaves it empty.</summary>
    public List<Entity> Towers = new();
    private Entity? _weapon;
    public Entity? NotificationEntity;
    public float NotificationTimer;
    public float NotificationMoveSpeed;
    public string NotificationText = "";
    public float VectorPointZ;
    public float VectorPointX;
    private Entity? _notification;
    public AudioSource? SoundPickUp;
    private AudioSource? _sound;

    /// <summary>The tower this box holds.</summary>
    public Entity? Weapon => _weapon;

    public override void OnCreate()
    {
        if (Towers.Count > 0) _weapon = Towers[Random.Range(0, Towers.Count)];
    }

    public override void OnTick()
    {
        PickupKit.Drift(Transform, Time.DeltaTime);
        Destroy(Entity, Lifetime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (Entity.IsDestroying) return;
        var slot = other.Entity.GetComponent<PlayerWeaponSlot>();
        if (slot is null) return;
        if (_weapon.IsAlive()) slot.Tower = _weapon;
        _notification = PickupKit.Label(World, NotificationEntity, Transform.Position, NotificationText,
            NotificationTimer, NotificationMoveSpeed, VectorPointX, VectorPointZ);
        _sound = PickupKit.Play(World, SoundPickUp);
        Destroy(Entity);
    }
}
