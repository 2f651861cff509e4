using Treadstorm.Host;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Buffs;

/// <summary>
/// A good pickup on the road: touched by the tank it grants one of its buffs, floats a label and
/// plays a sound. Once the buff has its slot, a copy of the pickup flies to that slot and the slot
/// shows the icon when the copy arrives.
/// </summary>
/// <remarks>
/// The copy carries the very buff instance it was granted for and follows that instance's slot as the
/// slots pack down, so its icon always shows; a copy whose buff has ended goes at once.
/// </remarks>
public sealed class BuffPickup : Component, ILooseThing, IWorthPickingUp
{
    /// <summary>Seconds the pickup waits on the road (content/tuning.txt's pickups line).</summary>
    public float Lifetime;

    /// <summary>Seconds a flying copy lasts at most.</summary>
    public float CopyLifetime;

    /// <summary>The buff templates this pickup can grant; one is drawn when it appears.</summary>
    public List<Entity> BuffTemplates = new();
    public Entity? NotificationEntity;
    public float NotificationTimer;
    public float NotificationMoveSpeed;
    public string NotificationText = "";
    public float VectorPointZ;
    public float VectorPointX;
    private Entity? _notification;

    // Set on a flying copy: it is heading for a slot.
    private bool _flying;

    // On a flying copy: the slot's flight point.
    private Entity? _slotPoint;
    private BuffRunner? _buffRunner;

    /// <summary>Flight speed of the copy, units per second.</summary>
    public float FlightSpeed;
    private Entity? _player;
    public AudioSource? SoundPickUp;
    private AudioSource? _sound;

    /// <summary>The buff template granted; drawn from <see cref="BuffTemplates"/> when the pickup appears.
    /// Public although it is drawn at run time: the flying copy is made from the pickup itself and
    /// takes the drawn template with it.</summary>
    public Entity? Buff;

    // The slot the flying copy heads for.
    private int _slot;

    /// <summary>The buff has been drawn; a copy keeps the one it was granted for. Public for the same
    /// reason as <see cref="Buff"/>: the flying copy must not draw again.</summary>
    public bool Drawn;

    // On a flying copy: the running buff it flies to.
    private Buff? _granted;

    /// <summary>The sprite that shows the drawn buff's icon.</summary>
    public SpriteRenderer? Icon;

    /// <summary>The label made on pickup, if any.</summary>
    public Entity? Notification => _notification;

    /// <summary>This is a flying copy heading for its buff's slot.</summary>
    public bool IsFlying => _flying;

    /// <summary>The running buff the pickup granted (on a flying copy: the one it flies to).</summary>
    public Buff? Granted => _granted;

    public override void OnCreate()
    {
        _player = World.FindWithTag(Tags.Player);
        if (!Drawn && BuffTemplates.Count > 0)
        {
            Buff = BuffTemplates[Random.Range(0, BuffTemplates.Count)];
            Drawn = true;
        }
        // The slot shows the icon only when the flying copy gets there.
        if (Buff.IsAlive() && Buff!.GetComponent<Buff>() is { } b)
        {
            b.ShowBuff = false;
            if (Icon is not null) Icon.Sprite = b.Icon;
        }
    }

    public override void OnCollisionEnter(Collider other) => Touched(other);

    public override void OnTriggerEnter(Collider other) => Touched(other);

    private void Touched(Collider other)
    {
        // Collected once: a second touch while the buff waits for its slot grants nothing more.
        if (_flying || _buffRunner is not null) return;
        var runner = other.Entity.GetComponent<BuffRunner>();
        if (runner is null) return;
        _buffRunner = runner;
        _granted = PickupKit.Grant(runner, Buff);
        _notification = PickupKit.Label(World, NotificationEntity, Transform.Position, NotificationText,
            NotificationTimer, NotificationMoveSpeed, VectorPointX, VectorPointZ);
        _sound = PickupKit.Play(World, SoundPickUp);
        var own = GetComponent<Collider>();
        if (own is not null) own.Enabled = false;
    }

    public override void OnTick()
    {
        float dt = Time.DeltaTime;
        Destroy(Entity, Lifetime);

        if (_buffRunner is not null && !_flying)
        {
            if (_granted is null || !_granted.IsRunning)
            {
                Destroy(Entity);
                return;
            }
            int slot = _buffRunner.SlotOf(_granted);
            if (slot >= 0)
            {
                SendCopy(slot);
                return;
            }
        }

        if (!_flying)
        {
            PickupKit.Drift(Transform, dt);
            return;
        }

        FlyToSlot(dt);
        if (!IsDestroyed) Destroy(Entity, CopyLifetime);
    }

    private void SendCopy(int slot)
    {
        var flying = Instantiate(Entity, Transform.Position, Transform.Rotation);
        var copy = flying.GetComponent<BuffPickup>()!;
        if (flying.GetComponent<Collider>() is { } c) c.Enabled = false;
        copy._slotPoint = slot < _buffRunner!.PointMoveBuff.Count ? _buffRunner.PointMoveBuff[slot] : null;
        copy._slot = slot;
        copy._flying = true;
        copy._granted = _granted;
        Destroy(Entity);
    }

    private void FlyToSlot(float dt) =>
        SlotFlight.Step(this, _player, _granted, ref _slot, ref _slotPoint, FlightSpeed, dt);
}
