using Treadstorm.Game.Player;

namespace Treadstorm.Game.Buffs;

/// <summary>A shield: it comes back within a frame when a hit breaks it, and goes down when the buff
/// ends.</summary>
public sealed class ShieldBuff : Buff
{
    /// <summary>Shield strength added when the buff starts.</summary>
    public float ShieldHp;

    public override void OnCreate() => Begin();

    public override void OnTick()
    {
        if (!IsRunning) return;
        if (Tank is not null) Tank.ShieldHP = 1;
        CountDown(Time.DeltaTime);
    }

    public override void AttachBuff(PlayerTankStats stat)
    {
        if (stat is not null) stat.ShieldHP += ShieldHp;
    }

    public void RemoveBuff()
    {
        if (Tank is null) return;
        // A second shield still running keeps it up; it puts it back next frame anyway.
        Tank.ShieldHP = Runner?.AnyRunning<ShieldBuff>() == true ? 1 : 0;
    }

    protected override void EndEffect() => RemoveBuff();
}
