using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Buffs;

/// <summary>
/// A patch of rubble that drags the tank back: rolling onto it without a shield starts the debris
/// drag, and the patch stays for as long as that drag lasts. Rolling onto it again restarts both.
/// </summary>
public sealed class RubblePatch : Component, ILooseThing, IRoadHazard
{
    /// <summary>Drag buff templates to draw from (a <see cref="RubbleDragBuff"/> each); the patch
    /// lasts as long as the one drawn.</summary>
    public List<Entity> ListBuff = new();
    public Transform? PlayerPosition;
    private float _destroyTime;
    private int _i;
    private bool _dest;
    public string NoticeBuffName = "";
    public float NoticeTimer;
    private Entity? _buff;

    public override void OnCreate()
    {
        _dest = false;
        if (ListBuff.Count == 0) return;
        _i = Random.Range(0, ListBuff.Count);
        _buff = ListBuff[_i];
    }

    public override void OnTriggerEnter(Collider other)
    {
        var runner = other.Entity.GetComponent<BuffRunner>();
        if (runner is null || !_buff.IsAlive()) return;
        var tank = other.Entity.GetComponent<TankStats>();
        if (tank is not null && tank.ShieldIsOn) return;
        PickupKit.Grant(runner, _buff);
        _destroyTime = _buff!.GetComponent<Buff>()?.TimeOfBuff ?? 0f;
        _dest = true;
        PickupKit.Notify(World, NoticeBuffName, NoticeTimer);
    }

    public override void OnTick()
    {
        if (!_dest) return;
        _destroyTime -= Time.DeltaTime;
        if (_destroyTime <= 0) Destroy(Entity);
    }
}
