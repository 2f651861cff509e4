using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// A patch of rubble that drags the tank back: rolling onto it without a shield starts the debris
/// drag, and the patch stays for as long as that drag lasts. Rolling onto it again restarts both.
/// </summary>
public sealed class BuffOfSlowPickUp : Component
{
    /// <summary>Drag buff templates to draw from; each carries a <see cref="BuffOfSlow"/>.</summary>
    public List<Entity> ListBuff = new();
    public Transform? playerPos;
    private float DestroyTime;
    private int i;
    private bool _dest;
    public string NotifBuffName = "";
    public float NotifTimer;
    private Entity? Buff;

    public override void OnCreate()
    {
        _dest = false;
        if (ListBuff.Count == 0) return;
        i = Random.Range(0, ListBuff.Count);
        Buff = ListBuff[i];
    }

    public override void OnTriggerEnter(Collider other)
    {
        var runner = other.Entity.GetComponent<BuffRunner>();
        if (runner is null || !Buff.IsAlive()) return;
        var tank = other.Entity.GetComponent<Tank_Stat>();
        if (tank is not null && tank.ShieldIsOn) return;
        PickupKit.Grant(runner, Buff);
        DestroyTime = Buff!.GetComponent<BuffOfSlow>()?.TimeOfBuff ?? 0f;
        _dest = true;
        PickupKit.Notify(NotifBuffName, NotifTimer);
    }

    public override void OnTick()
    {
        if (!_dest) return;
        DestroyTime -= Time.DeltaTime;
        if (DestroyTime <= 0) Destroy(Entity);
    }
}
