using Treadstorm.Game.Player;

namespace Treadstorm.Game.Buffs;

/// <summary>Heals the tank at once and then once every further second while it runs.</summary>
public sealed class RepairBuff : Buff
{
    /// <summary>Health added per heal.</summary>
    public float HealForTick;

    private float _untilNextHeal;

    public override void OnCreate() => Begin();

    public override void OnTick()
    {
        if (!IsRunning) return;
        _untilNextHeal -= Time.DeltaTime;
        TimeOfBuff -= Time.DeltaTime;
        // The frame the time runs out still heals if a heal is due; the entity goes after it.
        AttachBuff(Tank!);
        if (TimeOfBuff <= 0) EndBuff();
    }

    public override void AttachBuff(PlayerTankStats stat)
    {
        if (stat is null || _untilNextHeal >= 0) return;
        stat.CurrentHealth += HealForTick;
        _untilNextHeal = 1;
    }

    // Healing is not taken back.
    public void RemoveBuff() { }
}
