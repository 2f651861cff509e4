using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Buffs;

/// <summary>
/// A mine on the road. The tank that rolls onto it loses health and is slowed by the mine's buff, or,
/// with its shield up, loses shield strength instead and the mine is gone. Every trigger sets off an
/// explosion. Like a buff pickup, a copy flies to the slow buff's slot once it has one.
/// </summary>
/// <remarks>
/// Only a tank with a buff runner is remembered, so a shot or a crate passing over the mine never
/// cancels the copy; and the copy follows its own buff instance, leaving when that buff has ended or
/// after its copy lifetime at most.
/// </remarks>
public sealed class Mine : Component, ILooseThing, IRoadHazard, ILifeTaker
{
    /// <summary>Seconds a flying copy lasts at most (content/tuning.txt's pickups line).</summary>
    public float CopyLifetime;

    public string CauseName => "mine";
    public string DeathWords => "Blown up by a mine";
    public string DeathPicture => Sprites.Mine;
    public int ReportPlace => 80;

    /// <summary>Where successive explosions go off; once they are used up, at the mine itself.</summary>
    public List<Entity> ExplosionPoint = new();
    public Entity? ExplosionTemplate;

    // On a flying copy: the slot's flight point.
    private Entity? _slotPoint;
    public string NoticeBuffName = "";
    public float NoticeTimer;
    private int _explosionsUsed;
    private BuffRunner? _buffRunner;

    /// <summary>Shield strength lost when the shield is up.</summary>
    public float ShieldDamage;

    /// <summary>Health lost when it is not.</summary>
    public float Damage;

    /// <summary>The slow buff granted.</summary>
    public Entity? Buff;

    // Set on a flying copy: it is heading for a slot.
    private bool _flying;
    private Entity? _player;

    /// <summary>Flight speed of the copy, units per second.</summary>
    public float FlightSpeed;

    /// <summary>The mine's look; hidden on the flying copy.</summary>
    public Entity? Texture;

    /// <summary>Shown only on the flying copy: the buff's icon.</summary>
    public Entity? CopyLook;

    // The slot the flying copy heads for.
    private int _slot;

    // The running slow buff this mine granted (on a flying copy: the one it flies to).
    private Buff? _granted;

    /// <summary>This is a flying copy heading for its buff's slot.</summary>
    public bool IsFlying => _flying;

    /// <summary>The running slow buff the mine granted (on a flying copy: the one it flies to).</summary>
    public Buff? Granted => _granted;

    /// <summary>Leaves a flying copy without a flight point, as when its slot is lost mid-flight.</summary>
    internal void LoseSlotPoint() => _slotPoint = null;

    public override void OnCreate()
    {
        _player = World.FindWithTag(Tags.Player);
        _explosionsUsed = 0;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (_flying) return;
        var runner = other.Entity.GetComponent<BuffRunner>();
        if (runner is null) return;
        _buffRunner = runner;
        var buff = Buff.IsAlive() ? Buff!.GetComponent<Buff>() : null;
        if (buff is not null) buff.Tank = runner.Tank;

        var tank = other.Entity.GetComponent<TankStats>();
        if (tank is not null && tank.ShieldIsOn)
        {
            tank.ShieldHP -= ShieldDamage;
            SessionSounds.Of(World)?.PlayShieldHit();
            Destroy(Entity);
        }
        else
        {
            _granted = PickupKit.Grant(runner, Buff);
            var intake = other.Entity.GetComponent<PlayerDamage>();
            intake?.ShowHit();
            if (tank is not null)
            {
                tank.CurrentHealth -= Damage;
                if (tank is PlayerTankStats player) player.LastLossBy = CauseName;
            }
            PickupKit.Notify(World, NoticeBuffName, NoticeTimer);
        }
        Explode();
    }

    private void Explode()
    {
        if (!ExplosionTemplate.IsAlive()) return;
        var rotation = ExplosionTemplate!.Transform.Rotation;
        if (_explosionsUsed == ExplosionPoint.Count)
        {
            Instantiate(ExplosionTemplate, Transform.Position, rotation);
            return;
        }
        var at = ExplosionPoint[_explosionsUsed];
        Instantiate(ExplosionTemplate, at.IsAlive() ? at.Transform.Position : Transform.Position, rotation);
        _explosionsUsed += 1;
    }

    public override void OnTick()
    {
        if (_buffRunner is not null && !_flying && !Entity.IsDestroying)
        {
            if (_granted is null || !_granted.IsRunning)
            {
                // The slowdown is over before it ever got a slot: nothing to fly to.
                if (_granted is not null) Destroy(Entity);
            }
            else if (_buffRunner.SlotOf(_granted) is var slot and >= 0)
            {
                SendCopy(slot);
                return;
            }
        }
        if (!_flying) return;
        FlyToSlot(Time.DeltaTime);
        if (!IsDestroyed) Destroy(Entity, CopyLifetime);
    }

    private void SendCopy(int slot)
    {
        var flying = Instantiate(Entity, Transform.Position, Transform.Rotation);
        var copy = flying.GetComponent<Mine>()!;
        if (flying.GetComponent<Collider>() is { } c) c.Enabled = false;
        if (copy.Texture.IsAlive()) copy.Texture!.SetActive(false);
        if (copy.CopyLook.IsAlive()) copy.CopyLook!.SetActive(true);
        copy._slotPoint = slot < _buffRunner!.PointMoveBuff.Count ? _buffRunner.PointMoveBuff[slot] : null;
        copy._slot = slot;
        copy._flying = true;
        copy._granted = _granted;
        Destroy(Entity);
    }

    private void FlyToSlot(float dt) =>
        SlotFlight.Step(this, _player, _granted, ref _slot, ref _slotPoint, FlightSpeed, dt);
}
