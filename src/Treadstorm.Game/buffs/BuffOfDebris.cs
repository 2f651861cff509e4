using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Debris under the tracks: the steering speed drops by a factor. The session controller sets
/// that speed back every frame, so the change lasts until its next frame step.</summary>
public sealed class BuffOfDebris : BuffGeneral
{
    /// <summary>Speed factor; the content keeps it above 0.</summary>
    public float SlowPlayerX;

    public override void OnCreate() => Begin();

    // An ended buff may still be ticked once before its entity goes.
    public override void OnTick()
    {
        if (IsRunning) CountDown(Time.DeltaTime);
    }

    public override void AttachBuff(Player_Tank_Stat stat)
    {
        Log("DebrisBuff");
        var sup = World.FindWithTag(Tags.Superviser)?.GetComponent<Superviser>();
        if (sup is not null) sup.playerSpeed *= SlowPlayerX;
    }

    public void RemoveBuff()
    {
        var sup = World.FindWithTag(Tags.Superviser)?.GetComponent<Superviser>();
        if (sup is not null && SlowPlayerX != 0) sup.playerSpeed /= SlowPlayerX;
    }

    protected override void EndEffect() => RemoveBuff();
}
