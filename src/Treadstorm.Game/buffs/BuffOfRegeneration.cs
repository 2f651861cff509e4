namespace Treadstorm.Game;

/// <summary>Heals the tank at once and then once every further second while it runs.</summary>
public sealed class BuffOfRegeneration : BuffGeneral
{
    /// <summary>Health added per heal.</summary>
    public float HealForTick;

    private float Tick;

    public override void OnCreate() => Begin();

    public override void OnTick()
    {
        if (!IsRunning) return;
        Tick -= Time.DeltaTime;
        TimeOfBuff -= Time.DeltaTime;
        // The frame the time runs out still heals if a heal is due; the entity goes after it.
        AttachBuff(stat!);
        if (TimeOfBuff <= 0) EndBuff();
    }

    public override void AttachBuff(Player_Tank_Stat stat)
    {
        if (stat is null || Tick >= 0) return;
        stat.CurrentHealth += HealForTick;
        Tick = 1;
    }

    // Healing is not taken back.
    public void RemoveBuff() { }
}
