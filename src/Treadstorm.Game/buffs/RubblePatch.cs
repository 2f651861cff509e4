using Treadstorm.Host;
using Treadstorm.Game.Names;
using Treadstorm.Game.Player;
using Treadstorm.Game.Roles;

namespace Treadstorm.Game.Buffs;

/// <summary>
/// A patch of rubble that drags the tank back: rolling onto it without a shield starts the debris
/// drag, and the patch stays for as long as that drag lasts. Rolling onto it again restarts both.
/// </summary>
public sealed class RubblePatch : Component, ILooseThing, IRoadHazard, ILifeTaker
{
    // The drag takes no health; a tank it carries behind the rear line was lost to the rubble, not
    // to the line, and the figures and the death screen say so.
    public string CauseName => "rubble";
    public int ReportPlace => 95;
    public string DeathWords => "Dragged behind the rear line by rubble";
    public string DeathPicture => Sprites.DragPatch;

    /// <summary>Drag buff templates to draw from (a <see cref="RubbleDragBuff"/> each); the patch
    /// lasts as long as the one drawn.</summary>
    public List<Entity> BuffTemplates = new();
    private float _timeLeft;
    private bool _dragging;
    public string NoticeBuffName = "";
    public float NoticeTimer;
    private Entity? _drawn;

    public override void OnCreate()
    {
        _dragging = false;
        if (BuffTemplates.Count == 0) return;
        _drawn = BuffTemplates[Random.Range(0, BuffTemplates.Count)];
    }

    public override void OnTriggerEnter(Collider other)
    {
        var runner = other.Entity.GetComponent<BuffRunner>();
        if (runner is null || !_drawn.IsAlive()) return;
        var tank = other.Entity.GetComponent<TankStats>();
        if (tank is not null && tank.ShieldIsOn) return;
        PickupKit.Grant(runner, _drawn);
        _timeLeft = _drawn!.GetComponent<Buff>()?.TimeOfBuff ?? 0f;
        _dragging = true;
        PickupKit.Notify(World, NoticeBuffName, NoticeTimer);
    }

    public override void OnTick()
    {
        if (!_dragging) return;
        _timeLeft -= Time.DeltaTime;
        if (_timeLeft <= 0) Destroy(Entity);
    }
}
