using Treadstorm.Game.Session;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// Fires a slow piercing wave that weakens with every target it passes.
/// </summary>
public sealed class SonicGun : ShellGun
{
    public override LifetimeCounter KillCounter => LifetimeCounter.SonicGunKills;
}
