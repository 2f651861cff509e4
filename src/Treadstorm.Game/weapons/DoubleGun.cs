using Treadstorm.Host;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Weapons;

/// <summary>
/// Two barrels side by side: every shot leaves both muzzles with the same template and push.
/// </summary>
public sealed class DoubleGun : ShellGun
{
    public override LifetimeCounter KillCounter => LifetimeCounter.DoubleCannonKills;

    public Transform? EmitterPoint2;

    protected override void ShootMuzzles()
    {
        Launch(EmitterPoint);
        Launch(EmitterPoint2);
    }
}
