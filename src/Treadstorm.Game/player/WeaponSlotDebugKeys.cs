using Treadstorm.Host;

namespace Treadstorm.Game.Player;

/// <summary>
/// A developer's aid for trying the guns without waiting for their loot boxes: keys 1, 2 and 3 mount
/// the double, machine and sonic guns, 0 goes back to the standard tower. Debug builds only.
/// </summary>
public sealed class WeaponSlotDebugKeys : Component
{
    public PlayerWeaponSlot? Slot;
    public Entity? DoubleGun;
    public Entity? MachineGun;
    public Entity? SonicGun;

#if DEBUG
    public override void OnTick()
    {
        if (!Slot.IsAlive()) return;
        if (Input.KeyPressed(Key.Alpha1)) Slot!.Tower = DoubleGun;
        if (Input.KeyPressed(Key.Alpha2)) Slot!.Tower = MachineGun;
        if (Input.KeyPressed(Key.Alpha3)) Slot!.Tower = SonicGun;
        if (Input.KeyPressed(Key.Alpha0)) Slot!.ChangeToStandard();
    }
#endif
}
