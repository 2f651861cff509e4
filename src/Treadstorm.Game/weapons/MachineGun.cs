using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// A rapid-fire gun. Its own values drive only its cadence and push; the hits count with the standard
/// tower's values, which it copies back into the tank when it starts.
/// </summary>
public sealed class MachineGun : ShellGun
{
    public override LifetimeCounter KillCounter => LifetimeCounter.MinigunKills;

    protected override void OnSkinChosen()
    {
        if (Tank.IsAlive()) Tank!.StandardStat();
    }
}
