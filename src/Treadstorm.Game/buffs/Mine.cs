using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Session;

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
    public int ReportPlace => 80;

    /// <summary>Where successive explosions go off; once they are used up, at the mine itself.</summary>
    public List<Entity> ExplosionPoint = new();
    public Entity? ExplosionTemplate;

    /// <summary>On a flying copy: the slot's flight point.</summary>
    public Entity? Point;
    public string NoticeBuffName = "";
    public float NoticeTimer;
    private int _listCount;
    private BuffRunner? _buffRunner;

    /// <summary>Shield strength lost when the shield is up.</summary>
    public float ShieldDamage;

    /// <summary>Health lost when it is not.</summary>
    public float Damage;

    /// <summary>The slow buff granted.</summary>
    public Entity? Buff;
    private Entity? _self;
    public bool IfMove;
    private Entity? _player;

    /// <summary>Flight speed of the copy, units per second.</summary>
    public float LerpSpeed;

    /// <summary>The mine's look; hidden on the flying copy.</summary>
    public Entity? Texture;

    /// <summary>Shown only on the flying copy: the buff's icon.</summary>
    public Entity? CopyLook;
    private int _pp;

    /// <summary>On a flying copy: the running buff it flies to.</summary>
    public Buff? Granted;

    public override void OnCreate()
    {
        _player = World.FindWithTag(Tags.Player);
        _listCount = 0;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (IfMove) return;
        var runner = other.Entity.GetComponent<BuffRunner>();
        if (runner is null) return;
        _buffRunner = runner;
        var buff = Buff.IsAlive() ? Buff!.GetComponent<Buff>() : null;
        if (buff is not null) buff.Stat = runner.Stat;

        var tank = other.Entity.GetComponent<TankStats>();
        if (tank is not null && tank.ShieldIsOn)
        {
            tank.ShieldHP -= ShieldDamage;
            Destroy(Entity);
        }
        else
        {
            Granted = PickupKit.Grant(runner, Buff);
            var intake = other.Entity.GetComponent<PlayerDamage>();
            if (intake is not null)
            {
                intake.Timer = 0.025f;
                intake.VisualDamage = 0.1f;
            }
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
        if (_listCount == ExplosionPoint.Count)
        {
            Instantiate(ExplosionTemplate, Transform.Position, rotation);
            return;
        }
        var at = ExplosionPoint[_listCount];
        Instantiate(ExplosionTemplate, at.IsAlive() ? at.Transform.Position : Transform.Position, rotation);
        _listCount += 1;
    }

    public override void OnTick()
    {
        if (_buffRunner is not null && !IfMove && !Entity.IsDestroying)
        {
            if (Granted is null || !Granted.IsRunning)
            {
                // The slowdown is over before it ever got a slot: nothing to fly to.
                if (Granted is not null) Destroy(Entity);
            }
            else if (_buffRunner.SlotOf(Granted) is var slot and >= 0)
            {
                SendCopy(slot);
                return;
            }
        }
        if (!IfMove) return;
        FlyToSlot(Time.DeltaTime);
        if (!IsDestroyed) Destroy(Entity, CopyLifetime);
    }

    private void SendCopy(int slot)
    {
        _self = Instantiate(Entity, Transform.Position, Transform.Rotation);
        var copy = _self.GetComponent<Mine>()!;
        if (_self.GetComponent<Collider>() is { } c) c.Enabled = false;
        if (copy.Texture.IsAlive()) copy.Texture!.SetActive(false);
        if (copy.CopyLook.IsAlive()) copy.CopyLook!.SetActive(true);
        copy.Point = slot < _buffRunner!.PointMoveBuff.Count ? _buffRunner.PointMoveBuff[slot] : null;
        copy._pp = slot;
        copy.IfMove = true;
        copy.Granted = Granted;
        Destroy(Entity);
    }

    private void FlyToSlot(float dt)
    {
        var runner = _player.IsAlive() ? _player!.GetComponent<BuffRunner>() : null;
        if (runner is null || Granted is null || !Granted.IsRunning)
        {
            Destroy(Entity);
            return;
        }
        int slot = runner.SlotOf(Granted);
        if (slot >= 0 && slot < runner.PointMoveBuff.Count)
        {
            _pp = slot;
            Point = runner.PointMoveBuff[slot];
        }
        if (!Point.IsAlive()) return;
        var target = Point!.Transform.Position;
        Transform.Position = MathX.MoveTowards(Transform.Position, target, LerpSpeed * dt);
        if (Vector3.DistanceSquared(Transform.Position, target) <= 1e-10f && runner.SlotOf(Granted) == _pp)
        {
            Granted.ShowBuff = true;
            Destroy(Entity);
        }
    }
}
