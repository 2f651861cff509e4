using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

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
        var sup = World.FindWithTag(Tags.Session)?.GetComponent<SessionController>();
        if (sup is not null) sup.PlayerSpeed *= SpeedFactor;
    }

    public void RemoveBuff()
    {
        var sup = World.FindWithTag(Tags.Session)?.GetComponent<SessionController>();
        if (sup is not null && SpeedFactor != 0) sup.PlayerSpeed /= SpeedFactor;
    }

    protected override void EndEffect() => RemoveBuff();
}
