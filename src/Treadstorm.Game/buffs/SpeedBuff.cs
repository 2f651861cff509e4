using Treadstorm.Game.Player;

namespace Treadstorm.Game.Buffs;

/// <summary>A speed boost: both tank speeds sit above their base values while it runs.</summary>
public sealed class SpeedBuff : Buff
{
    public float PlusMinTankSpeed;
    public float PlusMaxTankSpeed;

    public override SpeedChange SpeedChange => SpeedChange.Boost(PlusMinTankSpeed, PlusMaxTankSpeed);

    public override void OnCreate() => Begin();

    public override void OnTick()
    {
        if (!IsRunning) return;
        if (CountDown(Time.DeltaTime)) return;
        AttachBuff(Tank!);
    }

    // The speeds are worked out afresh from the base values and every speed buff still running, so
    // no order of starts and ends can leave them off their base.
    public override void AttachBuff(PlayerTankStats stat) => Runner?.RefreshSpeeds();

    public void RemoveBuff() => Runner?.RefreshSpeeds();

    protected override void EndEffect() => RemoveBuff();
}
