using System.Numerics;
using Treadstorm.Host;

namespace Treadstorm.Game.Buffs;

/// <summary>The flight of a pickup's copy to the buff slot its buff took. Pickups and mines fly the
/// same way, so the step lives here once; each keeps its own slot and slot point.</summary>
internal static class SlotFlight
{
    /// <summary>Moves the copy one step towards its slot. The buff may change slot while the copy
    /// flies, so the slot is looked up again each step; when the copy lands on the slot it still
    /// owns, the buff is shown and the copy goes. A buff that ended, or a tank that is gone, ends
    /// the flight at once.</summary>
    public static void Step(Component copy, Entity? player, Buff? granted, ref int slot,
        ref Entity? slotPoint, float speed, float dt)
    {
        var runner = player.IsAlive() ? player!.GetComponent<BuffRunner>() : null;
        if (runner is null || granted is null || !granted.IsRunning)
        {
            copy.World.Destroy(copy.Entity);
            return;
        }
        int now = runner.SlotOf(granted);
        if (now >= 0 && now < runner.PointMoveBuff.Count)
        {
            slot = now;
            slotPoint = runner.PointMoveBuff[now];
        }
        if (!slotPoint.IsAlive()) return;
        var target = slotPoint!.Transform.Position;
        copy.Transform.Position = MathX.MoveTowards(copy.Transform.Position, target, speed * dt);
        if (Vector3.DistanceSquared(copy.Transform.Position, target) <= 1e-10f && runner.SlotOf(granted) == slot)
        {
            granted.ShowBuff = true;
            copy.World.Destroy(copy.Entity);
        }
    }
}
