using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// A developer's aid for trying the guns without waiting for their loot boxes: keys 1, 2 and 3 mount
/// the double, machine and sonic guns, 0 goes back to the standard tower. Debug builds only.
/// </summary>
public sealed class WeaponSlotDebugKeys : Component
{
    public Player_Tank_WeaponSlot? slot;
    public Entity? doubleGun;
    public Entity? machineGun;
    public Entity? sonicGun;

#if DEBUG
    public override void OnTick()
    {
        if (!slot.IsAlive()) return;
        if (Input.KeyPressed(Key.Alpha1)) slot!.Tower = doubleGun;
        if (Input.KeyPressed(Key.Alpha2)) slot!.Tower = machineGun;
        if (Input.KeyPressed(Key.Alpha3)) slot!.Tower = sonicGun;
        if (Input.KeyPressed(Key.Alpha0)) slot!.ChangeToStandard();
    }
#endif
}
