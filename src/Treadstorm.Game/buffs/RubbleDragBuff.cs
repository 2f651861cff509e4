using Treadstorm.Game.Player;

namespace Treadstorm.Game.Buffs;

/// <summary>The debris drag: while it runs the steering is suspended and the ground carries the tank
/// backward.</summary>
public sealed class RubbleDragBuff : Buff
{
    public float SpeedFactor;

    public override bool LeftByHazard => true;

    public override void OnCreate() => Begin();

    // An ended buff may still be ticked once before its entity goes.
    public override void OnTick()
    {
        if (IsRunning) CountDown(Time.DeltaTime);
    }

    public override void AttachBuff(PlayerTankStats stat)
    {
        var pace = Pace.Of(World);
        if (pace is not null) pace.DebrisActive = true;
    }

    public void RemoveBuff()
    {
        var pace = Pace.Of(World);
        // Two drags side by side: the first to end leaves the second one's drag on.
        if (pace is not null) pace.DebrisActive = Runner?.AnyRunning<RubbleDragBuff>() == true;
    }

    protected override void EndEffect() => RemoveBuff();
}
