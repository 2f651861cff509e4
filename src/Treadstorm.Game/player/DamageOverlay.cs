using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Player;

/// <summary>Decides when the player's health counts as low enough for the damage overlay.</summary>
public sealed class DamageOverlay : Component
{
    /// <summary>Low-health threshold in percent of the maximum health.</summary>
    public float NeedPercHp;
    private float _thresholdHp;

    public float ThresholdHp => _thresholdHp;

    public override void OnTick()
    {
        var sup = SessionController.Of(World);
        if (sup is null || !sup.Player.IsAlive()) return;
        var stat = sup.Player!.GetComponent<PlayerTankStats>();
        if (stat is null) return;
        _thresholdHp = stat.MaxHealth / 100f * NeedPercHp;
        SessionScreens.Of(World)!.IsVisualDamageEnable = stat.CurrentHealth <= _thresholdHp;
    }
}
