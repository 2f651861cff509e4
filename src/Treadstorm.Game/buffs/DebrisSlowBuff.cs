using Treadstorm.Game.Player;

namespace Treadstorm.Game.Buffs;

/// <summary>Debris under the tracks: the steering speed drops by a factor. The session controller sets
/// that speed back every frame, so the change lasts until its next frame step.</summary>
public sealed class DebrisSlowBuff : Buff
{
    /// <summary>Speed factor; the content keeps it above 0.</summary>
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
        Log("DebrisBuff");
        var pace = Pace.Of(World);
        if (pace is not null) pace.TankSpeed *= SpeedFactor;
    }

    public void RemoveBuff()
    {
        var pace = Pace.Of(World);
        if (pace is not null && SpeedFactor != 0) pace.TankSpeed /= SpeedFactor;
    }

    protected override void EndEffect() => RemoveBuff();
}
