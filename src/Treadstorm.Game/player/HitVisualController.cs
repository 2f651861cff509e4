using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>Decides when the player's health counts as low enough for the damage overlay.</summary>
public sealed class HitVisualController : Component
{
    /// <summary>Low-health threshold in percent of the maximum health.</summary>
    public float NeedPercHp;
    private float NeedHp;

    public float ThresholdHp => NeedHp;

    public override void OnTick()
    {
        var sup = SuperviserClass.Instance().superviserMonobeh;
        if (sup is null || !sup.Player.IsAlive()) return;
        var stat = sup.Player!.GetComponent<Player_Tank_Stat>();
        if (stat is null) return;
        NeedHp = stat.MaxHealth / 100f * NeedPercHp;
        sup.IsVisualDamageEnable = stat.CurrentHealth <= NeedHp;
    }
}
