using Treadstorm.Game.Player;

namespace Treadstorm.Game.Buffs;

/// <summary>The slowdown a mine leaves: both tank speeds scaled down while it runs. A running speed
/// boost overrides it.</summary>
public sealed class MineSlowBuff : Buff
{
    /// <summary>Speed factor; the content keeps it above 0.</summary>
    public float SpeedFactor;

    public override bool LeftByHazard => true;

    public override SpeedChange SpeedChange => SpeedChange.Slowdown(SpeedFactor);

    public override void OnCreate() => Begin();

    // An ended buff may still be ticked once before its entity goes.
    public override void OnTick()
    {
        if (IsRunning) CountDown(Time.DeltaTime);
    }

    public override void AttachBuff(PlayerTankStats stat) => Runner?.RefreshSpeeds();

    public void RemoveBuff() => Runner?.RefreshSpeeds();

    protected override void EndEffect() => RemoveBuff();
}
